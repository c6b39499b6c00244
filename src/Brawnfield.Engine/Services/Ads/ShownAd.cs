namespace Brawnfield.Engine;

/// <summary>
/// The full-screen ad on screen right now, as the window draws it: which format, how long it still runs, and
/// the close button's action. Headless, it closes by itself once it has run (<see cref="AdsOptions.AutoClose"/>).
/// </summary>
public sealed class ShownAd
{
    private readonly AdsSdk sdk;

    internal ShownAd(AdsSdk sdk, FullScreenAd ad, Action<Reward>? onReward, float seconds)
    {
        this.sdk = sdk;
        Ad = ad;
        OnReward = onReward;
        Duration = seconds;
    }

    internal FullScreenAd Ad { get; }
    internal Action<Reward>? OnReward { get; }

    public AdFormat Format => Ad.Format;
    public bool IsTestAd => Ad.IsTestAd;
    /// <summary>Whether closing it now earns a reward (rewarded formats only).</summary>
    public bool IsRewarded => OnReward != null;
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public float TimeLeft => MathF.Max(0f, Duration - Elapsed);
    /// <summary>The ad has run its time: the close button is offered.</summary>
    public bool CanClose => Elapsed >= Duration;
    public bool IsOpen { get; internal set; } = true;

    /// <summary>Closes the ad; a rewarded ad closed before it has run earns nothing.</summary>
    public void Close() => sdk.Close(this);

    /// <summary>The player taps the ad itself.</summary>
    public void Click()
    {
        if (IsOpen) sdk.Deliver(Ad.RaiseClicked);
    }
}
