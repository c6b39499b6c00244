namespace Brawnfield.Engine;

/// <summary>
/// One running game per data folder: an exclusive lock on brawnfield.lock in the folder, held for the whole run
/// and let go by the system when the process ends, however it ends. Two copies on one folder would each save
/// over the other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brawnfield.lock";

    private FileStream? stream;

    private DataFolderLock(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>False while the folder could not hold a lock file (missing, read-only); <see cref="TryTake"/> tries again.</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another copy holds it, having
    /// changed nothing; a folder that cannot hold a lock file gives a lock that is not yet held.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var taken = new DataFolderLock(Path.GetFullPath(folder));
        if (taken.TryTake() == LockAnswer.InUse) throw new DataFolderInUseException(taken.Folder);
        return taken;
    }

    /// <summary>Tries again to hold the lock (after the folder became usable).</summary>
    public LockAnswer TryTake()
    {
        var path = Path.Combine(Folder, FileName);
        if (stream != null)
        {
            if (File.Exists(path)) return LockAnswer.Held;
            // The folder was deleted under us: our lock went with it, so take the new folder's.
            stream.Dispose();
            stream = null;
        }
        // The system's exclusive lock goes with the open file: another copy's open fails at once.
        var answer = Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        // A read-only folder still lets us hold a lock file that is already there.
        if (answer == LockAnswer.Unavailable && File.Exists(path)) answer = Open(path, FileMode.Open, FileAccess.Read);
        return answer;
    }

    private LockAnswer Open(string path, FileMode mode, FileAccess access)
    {
        try
        {
            stream = new FileStream(path, mode, access, FileShare.None);
            return LockAnswer.Held;
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            return LockAnswer.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return LockAnswer.Unavailable;
        }
    }

    // EWOULDBLOCK from the lock on Unix; ERROR_SHARING_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException ex) => ex.HResult == 11 || (ex.HResult & 0xFFFF) == 32;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

public enum LockAnswer { Held, InUse, Unavailable }

/// <summary>Another copy of the game is running on this data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"Brawnfield is already running with the data folder '{folder}'. Close that copy first, or start this one with another folder (--data-dir).")
{
    public string Folder { get; } = folder;
}
