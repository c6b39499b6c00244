using Brawnfield.Engine;

namespace Brawnfield.Desktop.Tests;

/// <summary>
/// One copy per data folder: a second copy on a folder another holds refuses, naming the folder, in its window
/// or on stderr, exits with its own code and leaves every file of the folder as it was.
/// </summary>
public class SecondCopyTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public SecondCopyTests(XServer x) => this.x = x;

    [Fact]
    public void Headless_a_second_copy_refuses_on_stderr_and_touches_nothing()
    {
        var dir = HeldFolder(out var held);
        using (held)
        {
            var before = Snapshot(dir);
            var run = ProgramRunner.Run(null, "--headless", "--autoplay", "--game-hours", "0.01", "--data-dir", dir);
            Assert.True(run.ExitCode == Program.FolderInUse, run.Describe());
            Assert.Contains($"already running with the data folder '{dir}'", run.StdErr);
            Assert.Equal(before, Snapshot(dir));
        }
        // Once the first copy is gone the folder is free again.
        var again = ProgramRunner.Run(null, "--headless", "--autoplay", "--game-hours", "0.01", "--data-dir", dir);
        Assert.True(again.ExitCode == 0, again.Describe());
    }

    [WindowFact]
    public void In_a_window_a_second_copy_shows_why_it_refuses_and_touches_nothing()
    {
        var dir = HeldFolder(out var held);
        var shot = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N") + ".png");
        using (held)
        {
            var before = Snapshot(dir);
            var run = ProgramRunner.Run(x.Environment(), "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--mute");
            Assert.True(run.ExitCode == Program.FolderInUse, run.Describe());
            Assert.Contains(dir, run.StdErr);
            Assert.Equal(before, Snapshot(dir));
        }
        var png = Png.Read(shot);
        var (distinct, _) = png.ColourStats();
        Assert.True(distinct >= 20, $"only {distinct} colours: the refusal did not draw its card and text");
    }

    // A folder with a game's files in it, its lock held here as another copy would hold it.
    private static string HeldFolder(out IDisposable held)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var engine = new Engine.Engine(new EngineOptions { DataDir = dir, LogToFile = true }))
            engine.Prefs.SetInt("totalCash", 5);
        held = DataFolderLock.Take(dir);
        return dir;
    }

    private static string Snapshot(string dir) => string.Join("\n", Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order().Select(f =>
    {
        var info = new FileInfo(f);
        // The lock file cannot be read while it is held (it is empty anyway).
        var hash = Path.GetFileName(f) == DataFolderLock.FileName ? "" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return $"{Path.GetFileName(f)} {info.Length} {info.LastWriteTimeUtc:O} {hash}";
    }));
}
