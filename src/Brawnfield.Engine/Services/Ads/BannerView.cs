namespace Brawnfield.Engine;

/// <summary>A banner of the stand-in SDK: once loaded it stays on screen (the window draws it) until hidden or destroyed.</summary>
public sealed class BannerView
{
    private readonly AdsSdk sdk;

    internal BannerView(AdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsTestAd => AdsSdk.IsTestUnit(AdUnitId);
    /// <summary>Loaded, shown and not destroyed: what the window draws.</summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public void LoadAd(AdRequest request) => sdk.LoadBanner(this, request);

    public void Show() => IsHidden = false;

    public void Hide() => IsHidden = true;

    public void Destroy() => IsDestroyed = true;

    /// <summary>The player taps the banner: its landing page opens and closes at once (nothing leaves the machine).</summary>
    public void Click()
    {
        if (!IsVisible) return;
        sdk.Deliver(() =>
        {
            if (IsDestroyed) return;
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    internal void Answer(LoadAdError? error)
    {
        if (IsDestroyed) return;
        if (error != null)
        {
            OnBannerAdLoadFailed?.Invoke(error);
            return;
        }
        IsLoaded = true;
        OnBannerAdLoaded?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(AdsSdk.StandInValue);
    }
}
