using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The one place gameplay names its moments worth counting. Nothing it is given leaves the device: the name is
/// only written to the log. It also starts the analytics service, and once that is ready asks for the country.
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

    public const float InitDelay = 2f;

    public bool isAnalyticsInitialized;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        // A later visit to the menu brings a new reporter: it takes over, and the old one goes.
        var previous = Instance;
        if (previous.Exists() && previous != this) GameObject.Destroy(previous!.GameObject);
        Instance = this;
        Invoke(nameof(InitAnalytics), InitDelay);
    }

    public void ReportEvent(string eventString) => Log.Info("Event " + eventString);

    public void ReportTrieData()
    {
        if (Locating.Instance.Exists()) Locating.Instance.GetCountryData();
    }

    public void InitAnalytics()
    {
        var dispatcher = Engine.Dispatcher;
        // The check completes on the service's own thread; its follow-up belongs on the main thread.
        Engine.Analytics.CheckAndFixDependenciesAsync().ContinueWith(check => dispatcher.Post(() =>
        {
            if (!this.Exists()) return;
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                isAnalyticsInitialized = true;
                ReportTrieData();
            }
            else
            {
                Log.Error("Could not resolve all analytics dependencies: " + status);
            }
        }), TaskScheduler.Default);
    }
}
