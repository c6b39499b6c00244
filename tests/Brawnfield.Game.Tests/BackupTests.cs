using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>Each club start keeps a copy of the good database; an unreadable one is replaced by the newest good copy, and the player is told.</summary>
public class BackupTests
{
    [Fact]
    public void Each_club_start_keeps_a_backup_and_only_the_newest_three_stay()
    {
        using var data = new TempDataDir();
        for (var visit = 1; visit <= 5; visit++)
        {
            using var g = new GameHost(data.Path);
            g.Engine.Prefs.SetInt(ConstantManager.totalCash, visit * 100);
            g.LoadClub();
            g.Step();
            Assert.Equal(Math.Min(visit, GameDatabase.BackupsKept), g.Engine.Database.Backups().Count);
        }
        using var last = new GameHost(data.Path);
        var backups = last.Engine.Database.Backups();
        Assert.Equal(GameDatabase.BackupsKept, backups.Count);
        Assert.True(backups[0].MadeAt >= backups[1].MadeAt && backups[1].MadeAt >= backups[2].MadeAt);
        // Each is a database of its own, holding the club as it stood at that start.
        Assert.Equal("500", ClubFile.Read(Path.GetDirectoryName(Copied(backups[0].Path))!).Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void An_unreadable_database_is_moved_aside_the_newest_good_backup_restored_and_the_player_told_when_it_was_made()
    {
        using var data = new TempDataDir();
        using (var g = new GameHost(data.Path))
        {
            g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
            g.Engine.Prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
            g.Engine.Prefs.SetInt(ConstantManager.totalCash, 1234);
            g.LoadClubWithServices();
            g.Step();
        }
        var folder = Path.Combine(data.Path, GameDatabase.BackupFolderName);
        var good = Directory.GetFiles(folder).Single();
        // A newer backup that is itself damaged is passed over.
        var damaged = Path.Combine(folder, "brawnfield-" + DateTime.Now.AddMinutes(1).ToString("yyyyMMdd-HHmmss-fff") + ".db");
        File.WriteAllText(damaged, "not a database");
        var file = Path.Combine(data.Path, "brawnfield.db");
        File.WriteAllBytes(file, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        File.Delete(file + "-wal");

        using var again = new GameHost(data.Path);
        again.PlayFromMenu();
        var db = again.Engine.Database;
        Assert.NotNull(db.MovedAsidePath);
        Assert.Equal(good, db.Restored!.Value.Path);
        Assert.Equal(1234, again.Pref(ConstantManager.totalCash));
        Assert.Equal(1, again.Pref(TutorialManager.Tutorial));
        var error = Assert.Single(again.Log.Messages(LogLevel.Error), e => e.Contains("restored the backup"));
        Assert.Contains(db.MovedAsidePath!, error);

        var notice = again.Engine.FindObjectOfType<SaveNotice>()!;
        Assert.True(notice.Banner.ActiveSelf);
        Assert.Equal(SaveNotice.RestoredTitle, notice.Title.Value);
        Assert.Contains(db.Restored.Value.MadeAt.ToString("d MMMM yyyy 'at' HH:mm", System.Globalization.CultureInfo.InvariantCulture), notice.Reason.Value);
        // It can be clicked away, and goes by itself after a while.
        again.Click(notice.Banner.GetComponent<Button>()!);
        Assert.False(notice.Banner.ActiveSelf);
    }

    // Backups stand alone; read one through a folder of its own, as a fresh program would.
    private static string Copied(string backup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bf-backup-read", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var copy = Path.Combine(dir, "brawnfield.db");
        File.Copy(backup, copy);
        return copy;
    }
}
