/*
 * Plays a saved club while its data folder or database refuses writes, then checks the database's
 * state, the on-screen notice, the log and what ClubFile reads back from disk. SavedClub prepares
 * the folder and its running game, and Cause starts a failure that ends when the returned object
 * is disposed. Folder tests use ReadOnlyFolder instead, through an attribute that skips them where
 * a probe shows it cannot work. Changes made during a failure exist only in memory, so finding
 * them on disk afterwards proves that a later save carried them.
 */
using System.Diagnostics;
using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Game.Tests;

/// <summary>
/// Whenever progress cannot be saved the game goes on, the window says so for as long as it lasts and why, and
/// the first save that can land writes the whole club.
/// </summary>
public class NotSavingTests
{
    private const int Cash = 2500;

    /// <summary>
    /// The first string picks the branch in Cause; the second is a fragment the reported reason
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "disk full", "the disk is full" },
        { "locked", "is locked by another program" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_during_play_shows_a_lasting_notice_and_the_next_save_writes_everything(string failure, string reason)
    {
        using var data = new TempDataDir();
        // Declared after the data folder, so the game is disposed before the folder is.
        using var g = SavedClub(data.Path);
        var db = g.Engine.Database;
        var notice = g.Engine.FindObjectOfType<SaveNotice>()!;
        Assert.False(notice.Banner.ActiveSelf);

        using var trouble = Cause(failure, g, data.Path);
        var catalogue = g.Find<ComputerHandler>();
        EconomyManager.Instance.SubstractCash(300);
        // Machine 2 is one SavedClub leaves unbought, so it can reach the file only through a save
        // made after the failure.
        catalogue.basicMachines[2].isPurchased = true;
        catalogue.SaveData();
        g.Advance(0.5f);

        Assert.False(db.IsSaving);
        Assert.True(db.NotSavingReason?.Contains(reason), db.NotSavingReason);
        Assert.True(notice.Banner.ActiveSelf);
        Assert.Equal(SaveNotice.NotSavingTitle, notice.Title.Value);
        // Case is ignored for the notice only; the database's own reason was matched exactly
        // above.
        Assert.Contains(reason, notice.Reason.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Single(g.Log.Messages(LogLevel.Warning), w => w.Contains("Progress is not being saved"));
        Assert.Empty(Errors(g));

        // It lasts: more play, more failed saves, the notice stays and nothing more is said.
        EconomyManager.Instance.addCash(50);
        // Two whole retry periods pass with the fault in place, and the log must still hold just
        // one warning.
        g.Advance(SaveNotice.RetrySeconds * 2f);
        Assert.True(notice.Banner.ActiveSelf);
        Assert.Single(g.Log.Messages(LogLevel.Warning), w => w.Contains("not being saved"));
        trouble.Dispose();
        // The test asks for no save here: the game's own retry, due within one period, has to do
        // it.
        g.Advance(SaveNotice.RetrySeconds + 0.5f);
        Assert.True(db.IsSaving);
        Assert.False(notice.Banner.ActiveSelf);
        var file = ClubFile.Read(data.Path);
        // 2500 - 300 + 50 = 2250: both the spending and the later gain, made while nothing could
        // be saved.
        Assert.Equal((Cash - 300 + 50).ToString(), file.Pref(ConstantManager.totalCash));
        Assert.Equal("true", file.Field(CatalogueSave.BasicKey, 2, nameof(Machines.isPurchased)));
        // Set before the trouble began, so the older progress must be in the file beside the new.
        Assert.Equal("1", file.Pref(TutorialManager.Tutorial));
    }

    [Fact]
    public void A_data_folder_deleted_during_play_is_noticed_and_made_again_with_the_whole_club_at_the_next_save()
    {
        using var data = new TempDataDir();
        using var g = SavedClub(data.Path);
        var notice = g.Engine.FindObjectOfType<SaveNotice>()!;
        // The game is still running on this folder when it goes.
        Directory.Delete(data.Path, true);
        EconomyManager.Instance.SubstractCash(300);
        g.Step();
        Assert.False(g.Engine.Database.IsSaving);
        Assert.Contains("was deleted", notice.Reason.Value);
        Assert.True(notice.Banner.ActiveSelf);

        g.Advance(SaveNotice.RetrySeconds + 0.5f);
        Assert.True(g.Engine.Database.IsSaving);
        Assert.False(notice.Banner.ActiveSelf);
        var file = ClubFile.Read(data.Path);
        Assert.Equal((Cash - 300).ToString(), file.Pref(ConstantManager.totalCash));
        // Machine 1 was bought before the deletion and not touched since. Its presence shows that
        // the new file holds the whole club, not just the cash that changed.
        Assert.Equal("true", file.Field(CatalogueSave.BasicKey, 1, nameof(Machines.isPurchased)));
        Assert.Empty(Errors(g));
    }

    [ReadOnlyFolderFact]
    public void A_read_only_folder_still_loads_the_saved_club_and_saves_it_once_the_folder_can_be_written()
    {
        using var data = new TempDataDir();
        // Disposed at once: a complete save has to be on disk before the folder turns read-only.
        SavedClub(data.Path).Dispose();
        // The inner using ends first, so the game closes while the folder is still read-only and
        // gets no chance to write on its way out.
        using (ReadOnlyFolder.Make(data.Path))
        using (var g = new GameHost(data.Path))
        {
            g.PlayFromMenu();
            g.Advance(0.6f);
            Assert.Equal(Cash, g.Pref(ConstantManager.totalCash));
            Assert.True(g.Find<ComputerHandler>().basicMachines[1].isPurchased);
            Assert.Equal(1, g.Pref(TutorialManager.Tutorial));
            var notice = g.Engine.FindObjectOfType<SaveNotice>()!;
            Assert.True(notice.Banner.ActiveSelf);
            Assert.Contains("is read-only", notice.Reason.Value);
            Assert.Empty(Errors(g));
            // Cash is now 2510 in memory only; the file must still say 2500 at the end.
            EconomyManager.Instance.addCash(10);
            g.Advance(SaveNotice.RetrySeconds * 2f + 0.5f);
            Assert.True(notice.Banner.ActiveSelf);
        }
        // The saved club is as it was: a run that could not write never wrote half of anything.
        Assert.Equal(Cash.ToString(), ClubFile.Read(data.Path).Pref(ConstantManager.totalCash));
    }

    [ReadOnlyFolderFact]
    public void A_folder_that_becomes_writable_during_play_takes_the_whole_club()
    {
        using var data = new TempDataDir();
        SavedClub(data.Path).Dispose();
        // Kept out of a using because the folder has to become writable halfway through, with the
        // game still running.
        var readOnly = ReadOnlyFolder.Make(data.Path);
        using var g = new GameHost(data.Path);
        g.PlayFromMenu();
        EconomyManager.Instance.addCash(10);
        readOnly.Dispose();
        g.Advance(SaveNotice.RetrySeconds * 2f + 0.5f);
        Assert.True(g.Engine.Database.IsSaving, g.Engine.Database.NotSavingReason + string.Join("\n", g.Log.Lines));
        Assert.False(g.Engine.FindObjectOfType<SaveNotice>()!.Banner.ActiveSelf);
        // 2500 + 10 = 2510, although the 10 was earned while the folder was read-only.
        Assert.Equal((Cash + 10).ToString(), ClubFile.Read(data.Path).Pref(ConstantManager.totalCash));
        Assert.Contains(g.Log.Messages(LogLevel.Info), m => m.StartsWith("Saving again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_starts_a_club_that_says_it_is_not_saved()
    {
        using var data = new TempDataDir();
        Directory.CreateDirectory(Path.GetDirectoryName(data.Path)!);
        // A file now occupies the path where the folder should be, so the folder cannot be
        // created. Only its parent is made beforehand.
        File.WriteAllText(data.Path, "not a folder");
        var g = new GameHost(data.Path);
        try
        {
            g.PlayFromMenu();
            g.Advance(1f);
            var notice = g.Engine.FindObjectOfType<SaveNotice>()!;
            Assert.True(notice.Banner.ActiveSelf);
            Assert.Contains("is a file", notice.Reason.Value);
            Assert.Empty(Errors(g));
            // The file in the way must survive unchanged; the game may not replace it with a
            // folder or write into it.
            Assert.Equal("not a folder", File.ReadAllText(data.Path));
        }
        finally
        {
            // The game is closed before the file is deleted, and both happen even when an
            // assertion fails.
            g.Dispose();
            File.Delete(data.Path);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_costs_one_warning_and_the_game_starts()
    {
        // Where the device does not exist the test passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var data = new TempDataDir();
        Directory.CreateDirectory(data.Path);
        // Every write to /dev/full fails as on a full disk.
        File.CreateSymbolicLink(Path.Combine(data.Path, "brawnfield.log"), "/dev/full");
        // LogToFile is on and DataDir holds the link made above, so the log's writes end up at the
        // full device.
        using var host = new HeadlessHost(new EngineOptions { DataDir = data.Path, LogToFile = true, InternetReachable = false, AudioBackend = new SilentAudioBackend() });
        host.SetBuildOrder(GameScenes.BuildOrder());
        host.LoadScene(MainMenuScene.Name);
        host.Advance(1f);
        // Single both demands exactly one such warning and returns it for the next check.
        var warning = Assert.Single(host.Log.Messages(LogLevel.Warning), w => w.Contains("brawnfield.log"));
        Assert.Contains("goes on without it", warning);
        host.Log.Info("still logging");
        Assert.Contains("still logging", host.Log.Messages());
    }

    /// <summary>
    /// Starts the named failure and hands back an object whose Dispose ends it. An unknown name
    /// throws, so a new row in Failures needs a branch here.
    /// </summary>
    private static IDisposable Cause(string failure, GameHost g, string dir)
    {
        switch (failure)
        {
            case "disk full":
                // SQLite's result code 13 is its "full" error, so the database meets the same
                // exception type and code as on a full disk. It stays set until Undo clears it.
                g.Engine.Database.InjectedFault = new SqliteException("database or disk is full", 13);
                return new Undo(() => g.Engine.Database.InjectedFault = null);
            case "locked":
            {
                // With pooling off, disposing really closes the connection, and its lock goes too,
                // instead of handing it to a pool.
                var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "brawnfield.db"), Pooling = false }.ToString());
                other.Open();
                using (var cmd = other.CreateCommand())
                {
                    // IMMEDIATE takes SQLite's write lock at once, without waiting for a first
                    // write. Nothing commits it, so other writers stay shut out until the
                    // connection closes.
                    cmd.CommandText = "BEGIN IMMEDIATE";
                    cmd.ExecuteNonQuery();
                }
                // The lock belongs to the connection, so it outlives the command disposed above.
                return new Undo(other.Dispose);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(failure));
        }
    }

    /// <summary>
    /// Runs its action on the first Dispose only. The play test needs that: it disposes the trouble
    /// by hand midway, and its using disposes it again at the end.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }

    /// <summary>
    /// Returns a running club with 2500 cash, the tutorial done and machines 0 and 1 bought and
    /// saved. Preferences are set before the scene loads, so the club starts from them. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static GameHost SavedClub(string dir)
    {
        var g = new GameHost(dir);
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, Cash);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.basicMachines[0].isPurchased = true;
        catalogue.basicMachines[1].isPurchased = true;
        catalogue.SaveData();
        return g;
    }

    /// <summary>
    /// Leaves out two kinds of error line, recognised by how they begin; any other error fails the
    /// tests that expect none.
    /// </summary>
    private static List<string> Errors(GameHost g) =>
        g.Log.Messages(LogLevel.Error).Where(m => !m.StartsWith("DD--Error", StringComparison.Ordinal) && !m.StartsWith("Error. Check internet", StringComparison.Ordinal)).ToList();
}

/// <summary>A folder made read-only for the length of a test: a read-only bind mount as root (who writes anywhere), else permissions.</summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string path;
    /// <summary>
    /// Records which way Make took, since Dispose must undo that same one.
    /// </summary>
    private readonly bool mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        this.path = path;
        this.mounted = mounted;
    }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Permission bits do not stop root, hence the mount for root and plain permissions for others.
    /// Throws InvalidOperationException when a mount step fails; the caller must dispose the result
    /// to make the folder writable again.
    /// </summary>
    public static ReadOnlyFolder Make(string path)
    {
        if (!IsRoot)
        {
            // Without write permission, entries cannot be created or removed in the folder; read
            // and execute still let it be listed and entered.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(path, false);
        }
        // Binding the folder onto itself makes it a mount of its own, so the remount below can
        // make it read-only without touching the rest of the file system.
        if (!Run("mount", "--bind", path, path)) throw new InvalidOperationException("bind mount failed");
        if (!Run("mount", "-o", "remount,ro,bind", path))
        {
            // Takes the first mount off again, or the folder would stay mounted with nobody to
            // undo it.
            Run("umount", path);
            throw new InvalidOperationException("read-only remount failed");
        }
        return new ReadOnlyFolder(path, true);
    }

    /// <summary>Why a read-only folder cannot be had here, or null.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "read-only folders are made the Linux way";
        var probe = Path.Combine(Path.GetTempPath(), "bf-readonly-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            // Leaving this block, by return or otherwise, undoes the read-only state before the
            // outer finally deletes the probe.
            using (Make(probe))
            {
                try
                {
                    // The write is meant to fail. Only the caught failure leads on to the null
                    // that means read-only folders work here.
                    File.WriteAllText(Path.Combine(probe, "x"), "");
                    return "a folder made read-only could still be written";
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return "no read-only folder can be made here: " + ex.Message;
        }
        finally
        {
            try { Directory.Delete(probe, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// True only when the program ran and exited with 0; a program that cannot be started counts as
    /// false, not as an exception.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Each argument is passed separately, so a path with spaces needs no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives the owner full access in the permissions case, whatever the mode was before, so the
    /// folder can be written and deleted again.
    /// </summary>
    public void Dispose()
    {
        // Lazily: the game may still hold a file open through the read-only mount.
        if (mounted) Run("umount", "-l", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

/// <summary>A test that needs a read-only folder; skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy and static, so the probe with its mounts runs once and every attribute instance shares
    /// the answer.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(ReadOnlyFolder.Unavailable);

    public ReadOnlyFolderFactAttribute()
    {
        // A null reason does not match the pattern, which leaves Skip unset and lets the test run.
        if (Reason.Value is string reason) Skip = reason;
    }
}
