namespace Brawnfield.Engine;

/// <summary>
/// A loaded full-screen ad of the stand-in SDK: it can be shown once, then it is spent. Its events come from the
/// SDK's delivery thread (see <see cref="AdsOptions.Delivery"/>); a destroyed ad raises nothing more.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdsSdk sdk;

    internal FullScreenAd(AdsSdk sdk, AdFormat format, string adUnitId)
    {
        this.sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    /// <summary>Served to one of the SDK's test units.</summary>
    public bool IsTestAd => AdsSdk.IsTestUnit(AdUnitId);
    public bool IsDestroyed { get; private set; }
    internal bool Shown { get; set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    public bool CanShowAd() => !IsDestroyed && !Shown;

    public void Destroy() => IsDestroyed = true;

    protected void ShowAd(Action<Reward>? onReward) => sdk.Show(this, onReward);

    internal void RaiseOpened() { if (!IsDestroyed) OnAdFullScreenContentOpened?.Invoke(); }
    internal void RaiseClosed() { if (!IsDestroyed) OnAdFullScreenContentClosed?.Invoke(); }
    internal void RaiseImpression() { if (!IsDestroyed) OnAdImpressionRecorded?.Invoke(); }
    internal void RaiseClicked() { if (!IsDestroyed) OnAdClicked?.Invoke(); }
    internal void RaiseFailed(AdError error) { if (!IsDestroyed) OnAdFullScreenContentFailed?.Invoke(error); }
    internal void RaisePaid(AdValue value) { if (!IsDestroyed) OnAdPaid?.Invoke(value); }
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdsSdk sdk, string adUnitId) : base(sdk, AdFormat.Interstitial, adUnitId) { }

    public void Show() => ShowAd(null);
}

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdsSdk sdk, string adUnitId) : base(sdk, AdFormat.Rewarded, adUnitId) { }

    /// <summary>Shows the ad; <paramref name="onReward"/> is called if the user watches it to the end.</summary>
    public void Show(Action<Reward> onReward) => ShowAd(onReward ?? throw new ArgumentNullException(nameof(onReward)));
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    internal RewardedInterstitialAd(AdsSdk sdk, string adUnitId) : base(sdk, AdFormat.RewardedInterstitial, adUnitId) { }

    public void Show(Action<Reward> onReward) => ShowAd(onReward ?? throw new ArgumentNullException(nameof(onReward)));
}

public sealed class AppOpenAd : FullScreenAd
{
    internal AppOpenAd(AdsSdk sdk, string adUnitId, ScreenOrientation orientation) : base(sdk, AdFormat.AppOpen, adUnitId) =>
        Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public void Show() => ShowAd(null);
}
