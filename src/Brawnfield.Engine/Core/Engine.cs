namespace Brawnfield.Engine;

/// <summary>
/// One engine: the clock, the scenes and their objects, and every system that a frame steps.
/// The window and the headless host run the same <see cref="Step"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private int nextObjectId;
    private GameDatabase? database;
    private PreferenceStore? prefs;
    private SaveStore? saves;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        DataDir = Path.GetFullPath(Options.DataDir ?? DataFolders.Default);
        Log = new EngineLog(Options.LogToConsole);
        if (Options.LogToFile) Log.OpenFile(Path.Combine(DataDir, "brawnfield.log"));
        if (!string.IsNullOrEmpty(Options.FirstLogLine)) Log.Info(Options.FirstLogLine);
        Time = new GameClock();
        Random = new GameRandom(Options.Seed);
        Dispatcher = new MainThreadDispatcher(Log);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Resources = new ResourceStore(Log);
        Input = new InputSource();
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this, Options.AudioBackend ?? new SilentAudioBackend());
        UI = new UISystem(this);
        Device = new DeviceInfo(Options);
        Ads = new AdsSdk(this);
        Analytics = new AnalyticsSdk(this);
    }

    /// <summary>The engine of this thread: the last one created or stepped on it.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine has been created on this thread.");

    public static bool HasCurrent => current != null;

    public EngineOptions Options { get; }
    public string DataDir { get; }
    public EngineLog Log { get; }
    public GameClock Time { get; }
    public GameRandom Random { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public ResourceStore Resources { get; }
    public InputSource Input { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    public DeviceInfo Device { get; }
    /// <summary>The stand-in advertising SDK of this engine.</summary>
    public AdsSdk Ads { get; }
    /// <summary>The stand-in analytics SDK of this engine.</summary>
    public AnalyticsSdk Analytics { get; }

    /// <summary>The SQLite database in the data folder that holds both stores; opened on first use.</summary>
    public GameDatabase Database => database ??= new GameDatabase(Path.Combine(DataDir, "brawnfield.db"), Log);
    public PreferenceStore Prefs => prefs ??= new PreferenceStore(Database);
    public SaveStore Saves => saves ??= new SaveStore(Database, this);

    /// <summary>The game asked to close, as closing the window does; the host ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame (the host then disposes the engine, which saves).</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested by the game.");
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; internal set; }

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// One frame: posted actions, clock, widget input, start steps, Update, routines, delayed calls, tweens,
    /// physics, navigation, LateUpdate, animation and the IK pass, sound, end-of-frame routines, scene switches.
    /// </summary>
    public void Step(float realSeconds)
    {
        if (InFrame) throw new InvalidOperationException("Step cannot be called from inside a frame.");
        current = this;
        InFrame = true;
        try
        {
            Dispatcher.RunPending();
            Time.Advance(realSeconds);
            Ads.Step();
            Analytics.Step();
            Scenes.StepBackgroundLoads();
            Lifecycle.RunStarts();
            UI.ProcessInput();
            Lifecycle.RunUpdates();
            Routines.Step();
            DelayedCalls.Step();
            Tweens.Step();
            Physics.Step();
            Navigation.Step();
            Lifecycle.RunLateUpdates();
            Animation.Step();
            Animation.RunIKPass();
            Audio.Step();
            Routines.StepEndOfFrame();
            Input.EndFrame();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.FinishFrameLoads();
        Lifecycle.Compact();
        Routines.Compact();
        DelayedCalls.Compact();
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float step = 1f / 60f)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++) Step(step);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Lifecycle.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Lifecycle.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public GameObject? Find(string name)
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.SurvivorScene })
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Closing the game: every scene object is hidden and destroyed (their last steps run), then the stores close.</summary>
    public void Dispose()
    {
        current = this;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.SurvivorScene })
        {
            foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
            foreach (var root in scene.GetRootGameObjects()) GameObject.Destroy(root);
        }
        Audio.Dispose();
        Analytics.Dispose();
        database?.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
