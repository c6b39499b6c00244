using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// The real game, headless, on a data folder of its own. A second host on the same folder is a restart.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool ownsFolder;

    public GameHost(string? dataDir = null, int? memoryMB = 8192, int seed = 7)
    {
        ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "bf-game-tests", Guid.NewGuid().ToString("N"));
        Audio = new SilentAudioBackend();
        Host = new HeadlessHost(new EngineOptions
        {
            DataDir = DataDir,
            Seed = seed,
            LogToFile = false,
            SystemMemoryMB = memoryMB,
            InternetReachable = false,
            AudioBackend = Audio,
        });
        Host.SetBuildOrder(GameScenes.BuildOrder());
    }

    public HeadlessHost Host { get; }
    public Engine.Engine Engine => Host.Engine;
    public string DataDir { get; }
    public SilentAudioBackend Audio { get; }
    public EngineLog Log => Host.Log;
    public string SceneName => Engine.Scenes.ActiveScene.Name;

    public void LoadMenu() => Host.LoadScene(MainMenuScene.Name);

    /// <summary>Opens the club straight away (no menu, so no sound board unless one survives).</summary>
    public void LoadClub() => Host.LoadScene(ClubScene.Name);

    /// <summary>Opens the club with the run's services (analytics, ads) already there, as after the menu.</summary>
    public void LoadClubWithServices()
    {
        GameServices.Build();
        Step();
        LoadClub();
    }

    /// <summary>How many log lines so far contain the text.</summary>
    public int LogCount(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Menu first, then Play, then the loading screen into the club, as a player gets there.</summary>
    public void PlayFromMenu()
    {
        LoadMenu();
        Step();
        Click(Engine.FindObjectOfType<MainMenuHandler>()!._PlayBtn);
        if (!Host.AdvanceUntil(() => SceneName == ClubScene.Name, 10f))
            throw new InvalidOperationException("The club did not open after Play.");
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Click(Button button) => Engine.UI.Click(button);

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public int Pref(string key) => Engine.Prefs.GetInt(key);

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A data folder that outlives one host, for restarts; deleted at the end of the test.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bf-game-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, true); } catch (IOException) { }
    }
}
