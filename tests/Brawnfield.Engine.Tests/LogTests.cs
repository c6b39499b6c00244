/*
 * Checks how EngineLog writes its file: rotation by size, both while writing and on opening, and
 * the escaping of control characters. The test framework makes a new instance per test, so each
 * test works in a directory of its own, which Dispose removes afterwards.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bf-log-tests", Guid.NewGuid().ToString("N"));

    private string File0 => Path.Combine(dir, "brawnfield.log");

    public void Dispose()
    {
        // A missing directory also raises an IOException, so a test that failed before creating it
        // still ends quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_is_rotated_by_size_and_two_older_files_are_kept()
    {
        using (var log = new EngineLog { MaxFileBytes = 2_000 })
        {
            log.OpenFile(File0);
            // Each message is 49 characters, so 200 of them exceed 9,800 bytes. That is more than
            // three files of 2,000 can hold, which forces the oldest lines out.
            for (var i = 0; i < 200; i++) log.Info($"line {i:000} " + new string('x', 40));
        }
        Assert.True(File.Exists(File0));
        Assert.True(File.Exists(File0 + ".1"));
        Assert.True(File.Exists(File0 + ".2"));
        Assert.False(File.Exists(File0 + ".3"));
        // The 100 bytes above the limit leave room for a file to end slightly past it.
        foreach (var f in new[] { File0, File0 + ".1", File0 + ".2" }) Assert.InRange(new FileInfo(f).Length, 1, 2_100);
        // Newest last: the file in use ends with the last line, the oldest kept file holds older ones.
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(File0)[^1]);
        Assert.True(string.CompareOrdinal(File.ReadAllLines(File0 + ".2")[0], File.ReadAllLines(File0 + ".1")[0]) < 0);
    }

    [Fact]
    public void A_file_already_past_the_size_is_rotated_when_it_is_opened()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File0, new string('o', 3_000) + "\n");
        using var log = new EngineLog { MaxFileBytes = 2_000 };
        log.OpenFile(File0);
        log.Info("fresh");
        // 3,000 letters and the newline: the old content moved over whole, and the new line went
        // to a fresh file.
        Assert.Equal(3_001, new FileInfo(File0 + ".1").Length);
        Assert.Single(File.ReadAllLines(File0));
    }

    /// <summary>
    /// Pairs of message and expected text. A backslash is doubled only where it stands before a u,
    /// as in the last row, so literal text cannot be confused with an escape; the path in the first
    /// row stays as it is.
    /// </summary>
    public static TheoryData<string, string> Messages => new()
    {
        { "plain text, paths like C:\\\\games\\\\bf", "plain text, paths like C:\\\\games\\\\bf" },
        { "red \u001b[31malert", "red \\u001b[31malert" },
        { "two\r\nlines", "two\\u000d\\u000alines" },
        { "tab\tand \\u0007 as text\a", "tab\\u0009and \\\\u0007 as text\\u0007" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Control_characters_are_written_as_escapes_on_every_way_out(string message, string written)
    {
        using var log = new EngineLog();
        log.OpenFile(File0);
        log.Warning(message);
        // Closes the file before it is read. The messages in memory remain readable, and the using
        // statement disposes the log a second time.
        log.Dispose();
        Assert.Equal(written, log.Messages().Single());
        var line = Assert.Single(File.ReadAllLines(File0));
        Assert.EndsWith("[Warning] " + written, line);
    }
}
