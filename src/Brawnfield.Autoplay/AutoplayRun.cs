/*
 * Plays the game without a window and reports the outcome as an AutoplaySummary. Run prepares the
 * data folder and the host, Play wires up the observers and drives the frames, and WatchTheStores
 * follows the database's writes. The observers are subscribed before the first scene loads, so
 * they see everything from the menu on. A fault inside the frame loop ends the run but is returned
 * in the summary, not thrown.
 */
using System.Diagnostics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>
/// One seeded autoplay run: the real game headless from the main menu, the bot acting before every frame and
/// the invariant checker after it, until the game hours are played or the first fault.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>
    /// One forced save in this many frames, when SaveStorm is on.
    /// </summary>
    private const int SaveStormFrames = 2;

    // The run is offline on purpose (no ads to close, no lookups leaving the machine); the ad manager and the
    // country lookup report an unreachable network as errors by design, so those two lines are no fault.
    private static readonly string[] OfflineReports = { "Error. Check internet connection!", "DD--Error : " };

    private readonly AutoplayOptions options;

    public AutoplayRun(AutoplayOptions options) => this.options = options;

    public AutoplaySummary Run()
    {
        // Only a folder made here is deleted at the end; one given by the caller is left in place,
        // with its stores and logs.
        var ownsFolder = options.DataDir == null;
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "bf-autoplay", Guid.NewGuid().ToString("N"));
        var summary = new AutoplaySummary { Seed = options.Seed };
        var watch = Stopwatch.StartNew();
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it writes to.
            using var host = new HeadlessHost(new EngineOptions
            {
                DataDir = dataDir,
                Seed = options.Seed,
                LogToFile = true,
                FirstLogLine = GameVersion.LogLine,
                InternetReachable = false,
                AudioBackend = new SilentAudioBackend(),
            });
            Play(host, summary);
        }
        finally
        {
            // Taken after the host is disposed, so start-up and shutdown count as well as play.
            summary.WallSeconds = watch.Elapsed.TotalSeconds;
            if (ownsFolder)
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { }
            }
        }
        return summary;
    }

    /// <summary>
    /// Each pass lets the bot act, steps the host, looks for a logged error and then checks the
    /// invariants. The totals are read after the loop, while the engine is still alive, and so are
    /// filled in after a fault too.
    /// </summary>
    private void Play(HeadlessHost host, AutoplaySummary summary)
    {
        var engine = host.Engine;
        var ledger = new CashLedger();
        var checker = new InvariantChecker(engine, ledger);
        var bot = new Bot(engine, options.Seed, summary) { Trace = options.Trace };
        string? firstError = null;
        // The handler only remembers the first error, and the loop raises it once the step has
        // returned. Later errors are often consequences of the first, so they do not replace it.
        engine.Log.LineWritten += line =>
        {
            options.Log?.WriteLine(line.ToString());
            if (line.Level == LogLevel.Error && !OfflineReports.Any(r => line.Message.StartsWith(r, StringComparison.Ordinal)))
                firstError ??= line.Message;
        };
        var visits = 0;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != ClubScene.Name) return;
            // The first club load passes false and each later one true, because visits is compared
            // before it is raised.
            ledger.Attach(ConstantManager.Instance, carriesOver: visits++ > 0);
        };
        // The club scene being active is not enough to check it: the bot must also have reported
        // it open. Leaving the club clears the flag, so each return waits for a new report.
        var clubReady = false;
        bot.ClubOpened += () =>
        {
            checker.ClubOpened();
            clubReady = true;
        };
        WatchTheStores(engine, summary);

        host.SetBuildOrder(GameScenes.BuildOrder());
        host.LoadScene(MainMenuScene.Name);
        var end = options.GameHours * 3600.0;
        long frame = 0;
        try
        {
            // Game time ends the run, not a frame count: 0.5 hours is 1800 game seconds.
            while (engine.Time.TimeAsDouble < end)
            {
                var club = engine.Scenes.ActiveScene.Name == ClubScene.Name;
                if (!club) clubReady = false;
                bot.BeforeFrame();
                host.Step();
                frame++;
                if (firstError != null) throw new AutoplayFault($"the engine logged an error: {firstError}");
                // The scene is asked for again because the step may have left the club since the
                // test above.
                if (clubReady && engine.Scenes.ActiveScene.Name == ClubScene.Name)
                {
                    checker.Check();
                    // Comes after the check, so a state that breaks an invariant stops the run
                    // before this save.
                    if (options.SaveStorm && frame % SaveStormFrames == 0) NPCManager.Instance._ComputerHandler.SaveData();
                }
            }
        }
        catch (AutoplayFault fault)
        {
            // Caught ahead of the general handler so that the message stands alone, without the
            // "escaped the frame" wording.
            summary.Fault = fault.Message;
            summary.FaultActivity = bot.Activity;
        }
        catch (Exception ex)
        {
            summary.Fault = $"{ex.GetType().Name} escaped the frame: {ex.Message}";
            summary.FaultActivity = bot.Activity;
        }
        finally
        {
            ledger.Detach();
        }
        summary.Frames = frame;
        summary.GameHours = engine.Time.TimeAsDouble / 3600.0;
        summary.TutorialFinished = engine.Prefs.GetInt(TutorialManager.Tutorial) == 1;
        summary.Level = engine.Prefs.GetInt(LevelManager.LevelKey);
        summary.CashEarned = ledger.Earned;
        summary.CashSpent = ledger.Spent;
        summary.PeakCustomers = checker.PeakCustomers;
        summary.PeakComponents = checker.PeakComponents;
    }

    // Counts the saves that reached the disk and, for the crash test, journals every write and its commit.
    private void WatchTheStores(Engine.Engine engine, AutoplaySummary summary)
    {
        var journal = options.Journal;
        // Set by a write to "saves" and cleared at every transaction end, so several such writes
        // in one transaction count as one save, and a rolled-back one does not leak into the next.
        var saving = false;
        engine.Database.Writing += (store, key, value) =>
        {
            // Must come before the journal test, since saves are counted even when nothing is
            // journalled.
            if (store == "saves") saving = true;
            if (journal == null) return;
            // A saved text is shortened to its fingerprint; other stores' values are written out
            // whole.
            journal.WriteLine($"writing {store} {key} {(store == "saves" ? Fingerprint(value) : value)}");
        };
        engine.Database.TransactionEnded += committed =>
        {
            if (committed && saving) summary.SavesMade++;
            saving = false;
            if (journal == null) return;
            journal.WriteLine(committed ? "committed" : "rolled back");
            // Pushes the lines out of the writer's buffer, so that a process stopped later does
            // not take this transaction's record with it.
            journal.Flush();
        };
    }

    /// <summary>A short stable fingerprint of a saved text (FNV-1a over its UTF-16 units), empty for a deletion.</summary>
    public static string Fingerprint(string text)
    {
        // A deletion arrives as an empty text and stays empty, so it cannot be confused with the
        // hash of a real one.
        if (text.Length == 0) return "";
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= c;
            // The product is meant to wrap at 32 bits.
            hash *= 16777619u;
        }
        // Eight hex digits, a colon and the length: "a" gives "e40c292c:1". Unlike
        // string.GetHashCode, the result is the same in every process, so journals from different
        // runs can be compared.
        return hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ":" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
