namespace Brawnfield.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, DateTime At)
{
    public override string ToString() => $"{At:HH:mm:ss.fff} [{Level}] {Message}";
}

/// <summary>
/// The engine log: info, warning and error lines to the console, a log file in the data folder and an
/// in-memory sink that tests read. Safe to call from any thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private readonly int memoryLimit;
    private StreamWriter? file;

    public EngineLog(bool toConsole = false, int memoryLimit = 10_000)
    {
        ToConsole = toConsole;
        this.memoryLimit = memoryLimit;
    }

    public bool ToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>Starts writing lines to a file (appending); a file that cannot be opened leaves the log in memory and on the console.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                Write(LogLevel.Warning, $"Log file '{path}' could not be opened: {ex.Message}");
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception's stack to the file only; the one-line error goes through <see cref="Error"/>.</summary>
    public void Exception(Exception ex)
    {
        lock (gate) file?.WriteLine(ex.ToString());
    }

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, DateTime.Now);
        lock (gate)
        {
            if (lines.Count >= memoryLimit) lines.RemoveRange(0, memoryLimit / 10);
            lines.Add(line);
            file?.WriteLine(line.ToString());
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line.ToString());
                else Console.WriteLine(line.ToString());
            }
        }
        LineWritten?.Invoke(line);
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
