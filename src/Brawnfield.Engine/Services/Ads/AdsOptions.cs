namespace Brawnfield.Engine;

/// <summary>Where the stand-in advertising SDK delivers its answers and events.</summary>
public enum AdsDelivery
{
    /// <summary>On the engine's thread, in the frame the answer is due.</summary>
    MainThread,
    /// <summary>From a worker thread, as a real network SDK may.</summary>
    WorkerThread,
}

/// <summary>The order in which a watched rewarded ad reports its reward and its closing.</summary>
public enum RewardOrder { EarnedThenClosed, ClosedThenEarned }

/// <summary>
/// How the stand-in advertising SDK behaves. Read live, so a test can change a value between two requests.
/// The defaults suit headless runs: quick answers, and a shown ad that closes by itself.
/// </summary>
public sealed class AdsOptions
{
    /// <summary>Seconds (real time) from a request to its answer; infinity never answers.</summary>
    public float AnswerSeconds { get; set; } = 0.1f;
    /// <summary>When set, every load answers with this error message.</summary>
    public string? LoadError { get; set; }
    /// <summary>Loads answer with neither an ad nor an error (the network had nothing to give).</summary>
    public bool NoFill { get; set; }
    public AdsDelivery Delivery { get; set; } = AdsDelivery.MainThread;
    /// <summary>Seconds a full-screen ad runs before it can be closed (and before a rewarded one earns its reward).</summary>
    public float ShowSeconds { get; set; } = 0.25f;
    /// <summary>Closes a shown ad by itself once it has run; the window turns this off and offers a close button.</summary>
    public bool AutoClose { get; set; } = true;
    public RewardOrder RewardOrder { get; set; } = RewardOrder.EarnedThenClosed;
    public int RewardAmount { get; set; } = 1;
    /// <summary>The consent form has been answered before (ads may be requested without asking).</summary>
    public bool ConsentKnown { get; set; }
    /// <summary>Ads may be requested once consent has been gathered.</summary>
    public bool ConsentGranted { get; set; } = true;
    /// <summary>When set, gathering consent answers with this error text.</summary>
    public string? ConsentError { get; set; }
    /// <summary>When set, the ad inspector closes with this error text.</summary>
    public string? InspectorError { get; set; }
}
