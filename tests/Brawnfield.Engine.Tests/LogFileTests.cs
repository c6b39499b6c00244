/*
 * Runs two engines in turn on one data directory and checks that the log file is appended to, with
 * the configured first line opening each run's part. Each engine is disposed at the end of its
 * loop pass, before the next one opens the same file.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class LogFileTests
{
    // The first line of each run names the build that wrote what follows, also when the file already holds earlier runs.
    [Fact]
    public void Each_run_starts_its_part_of_the_log_with_the_first_line_it_was_given()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bf-engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            for (var run = 1; run <= 2; run++)
            {
                using var engine = new Engine(new EngineOptions { DataDir = dir, Seed = 1, FirstLogLine = $"Build {run} starting." });
                engine.Log.Info("something else");
                // Lines starts empty for each engine, so index 0 belongs to this run even though
                // the file holds more.
                Assert.Equal($"Build {run} starting.", engine.Log.Lines[0].Message);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "brawnfield.log"));
            // Two runs of two lines each.
            Assert.Equal(4, lines.Length);
            Assert.EndsWith("[Info] Build 1 starting.", lines[0]);
            Assert.EndsWith("[Info] something else", lines[1]);
            Assert.EndsWith("[Info] Build 2 starting.", lines[2]);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
