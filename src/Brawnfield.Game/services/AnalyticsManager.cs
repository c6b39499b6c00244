using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The one place gameplay names its moments worth counting. Nothing it is given leaves the device: the name is
/// only written to the log.
/// </summary>
public class AnalyticsManager : Behaviour
{
    // Per thread, like the managers: each thread drives its own engine.
    [ThreadStatic] private static AnalyticsManager? instance;

    /// <summary>The reporter, once it has started; null outside a run that came through the main menu.</summary>
    public static AnalyticsManager? Instance
    {
        get => instance.Exists() && instance!.Engine == Brawnfield.Engine.Engine.Current ? instance : null;
        private set => instance = value;
    }

    public bool isAnalyticsInitialized;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start() => Instance = this;

    public void ReportEvent(string eventString) => Log.Info("Event " + eventString);
}
