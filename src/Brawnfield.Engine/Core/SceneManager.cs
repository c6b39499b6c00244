namespace Brawnfield.Engine;

/// <summary>
/// The build order of scenes and the loaded ones. One scene is active at a time; objects marked to survive
/// live in a separate scene that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<SceneDefinition> buildOrder = new();
    private readonly List<SceneLoadOperation> backgroundLoads = new();
    private SceneDefinition? pendingLoad;
    private Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        SurvivorScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Empty", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene SurvivorScene { get; }
    public int SceneCountInBuildSettings => buildOrder.Count;
    public IReadOnlyList<SceneDefinition> BuildOrder => buildOrder;

    /// <summary>Raised after a scene has been built and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void SetBuildOrder(params SceneDefinition[] scenes)
    {
        buildOrder.Clear();
        buildOrder.AddRange(scenes);
    }

    public int IndexOf(string name) => buildOrder.FindIndex(d => d.Name == name);

    /// <summary>
    /// Loads a scene by name: the old scene's objects are hidden and destroyed, survivors stay.
    /// Called from inside a frame, the switch happens at the end of that frame.
    /// </summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' in the build order.", nameof(name));
        LoadScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        var def = Definition(buildIndex);
        if (engine.InFrame) pendingLoad = def;
        else Switch(def);
    }

    /// <summary>Loads a scene in the background. Progress reaches 0.9 when it is ready; it becomes active once activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(Definition(buildIndex));
        backgroundLoads.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' in the build order.", nameof(name));
        return LoadSceneAsync(index);
    }

    private SceneDefinition Definition(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene index {buildIndex} is outside the build order of {buildOrder.Count}.");
        return buildOrder[buildIndex];
    }

    /// <summary>Advances background loads; called once a frame.</summary>
    internal void StepBackgroundLoads()
    {
        for (var i = 0; i < backgroundLoads.Count; i++)
        {
            var op = backgroundLoads[i];
            // Preparing a code-built scene is quick; spread it over a few frames so progress can be watched.
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
        }
    }

    /// <summary>Runs loads that were asked for during the frame; called at the end of each frame.</summary>
    internal void FinishFrameLoads()
    {
        for (var i = 0; i < backgroundLoads.Count; i++)
        {
            var op = backgroundLoads[i];
            if (op.Progress < 0.9f || !op.AllowSceneActivation) continue;
            backgroundLoads.RemoveAt(i);
            pendingLoad = null;
            Switch(op.Definition);
            op.Progress = 1f;
            op.IsDone = true;
            return;
        }
        if (pendingLoad != null)
        {
            var def = pendingLoad;
            pendingLoad = null;
            Switch(def);
        }
    }

    private void Switch(SceneDefinition def)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        foreach (var root in old.GetRootGameObjects()) root.SetActive(false);
        foreach (var root in old.GetRootGameObjects()) GameObject.Destroy(root);

        var scene = new Scene(def.Name, IndexOf(def.Name));
        ActiveScene = scene;
        Build(scene, def.Build);
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    private void Build(Scene scene, Action<Scene> builder)
    {
        var outer = building;
        building = scene;
        scene.IsBuilding = true;
        engine.Lifecycle.Suspend();
        try
        {
            builder(scene);
        }
        finally
        {
            scene.IsBuilding = false;
            building = outer;
            engine.Lifecycle.Resume(scene.GetRootGameObjects());
        }
    }
}

/// <summary>A background scene load: watch <see cref="Progress"/>, allow activation, wait for <see cref="IsDone"/>.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }
    public string SceneName => Definition.Name;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    bool IRoutineWait.KeepWaiting => !IsDone;
}
