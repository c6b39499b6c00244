namespace Brawnfield.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, DateTime At)
{
    public override string ToString() => $"{At:HH:mm:ss.fff} [{Level}] {Message}";
}

/// <summary>
/// The engine log: info, warning and error lines to the console, a log file in the data folder and an
/// in-memory sink that tests read. Safe to call from any thread. Control characters in a message (which only
/// outside input brings) are written as escapes, so no answer from elsewhere can forge a line or drive the
/// terminal. The file is rotated by size, keeping two older files; a file that cannot be written is given up
/// with one warning, and the game goes on.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;
    public const int OldFilesKept = 2;

    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private readonly int memoryLimit;
    private StreamWriter? file;
    private string? filePath;
    private long fileBytes;

    public EngineLog(bool toConsole = false, int memoryLimit = 10_000)
    {
        ToConsole = toConsole;
        this.memoryLimit = memoryLimit;
    }

    public bool ToConsole { get; set; }

    /// <summary>The size at which the file is rotated: brawnfield.log becomes .log.1, .log.1 becomes .log.2.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>Starts writing lines to a file (appending); a file that cannot be opened leaves the log in memory and on the console.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                OpenStream();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                GiveUpFile("opened", ex);
            }
        }
    }

    private void OpenStream()
    {
        var stream = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
        if (fileBytes >= MaxFileBytes) Rotate();
    }

    // brawnfield.log.2 is dropped, .log.1 becomes .log.2, the full file becomes .log.1, and a new one starts.
    private void Rotate()
    {
        file?.Dispose();
        file = null;
        var path = filePath!;
        for (var n = OldFilesKept; n >= 1; n--)
        {
            var from = n == 1 ? path : $"{path}.{n - 1}";
            var to = $"{path}.{n}";
            if (!File.Exists(from)) continue;
            File.Move(from, to, overwrite: true);
        }
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    // One warning, in memory and on the console, and the log goes on without its file.
    private void GiveUpFile(string what, Exception ex)
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
        var line = new LogLine(LogLevel.Warning, Escape($"Log file '{filePath}' could not be {what} ({ex.Message}); the log goes on without it."), DateTime.Now);
        Keep(line);
        Echo(line);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception's stack to the file only; the one-line error goes through <see cref="Error"/>.</summary>
    public void Exception(Exception ex)
    {
        lock (gate) ToFile(ex.ToString());
    }

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, Escape(message), DateTime.Now);
        lock (gate)
        {
            Keep(line);
            ToFile(line.ToString());
            Echo(line);
        }
        LineWritten?.Invoke(line);
    }

    private void Keep(LogLine line)
    {
        if (lines.Count >= memoryLimit) lines.RemoveRange(0, memoryLimit / 10);
        lines.Add(line);
    }

    private void ToFile(string text)
    {
        if (file == null) return;
        try
        {
            // Roughly the bytes the line takes; exact enough to keep the file near its limit.
            var bytes = text.Length + 1L;
            if (fileBytes + bytes > MaxFileBytes && fileBytes > 0) Rotate();
            file!.WriteLine(text);
            fileBytes += bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUpFile("written", ex);
        }
    }

    private void Echo(LogLine line)
    {
        if (!ToConsole) return;
        try
        {
            if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.ToString());
            else Console.WriteLine(line.ToString());
        }
        catch (IOException)
        {
            // A console that went away is no reason to stop the game.
        }
    }

    /// <summary>
    /// The message with every control character written as \uXXXX; in such a message a backslash is doubled
    /// too, so an escape read back is never mistaken for one the text already had. Clean text is returned as is.
    /// </summary>
    public static string Escape(string message)
    {
        if (!HasControl(message)) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        foreach (var c in message)
        {
            if (c == '\\') sb.Append("\\\\");
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool HasControl(string message)
    {
        foreach (var c in message)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>A copy of the lines kept in memory.</summary>
    public List<LogLine> Lines
    {
        get { lock (gate) return new List<LogLine>(lines); }
    }

    public List<string> Messages(LogLevel? level = null)
    {
        lock (gate)
        {
            var result = new List<string>();
            foreach (var l in lines)
                if (level == null || l.Level == level) result.Add(l.Message);
            return result;
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var l in lines)
                if ((level == null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void ClearMemory()
    {
        lock (gate) lines.Clear();
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
