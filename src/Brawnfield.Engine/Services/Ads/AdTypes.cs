namespace Brawnfield.Engine;

public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

public enum TagForChildDirectedTreatment { Unspecified, True, False }

public enum AppState { Foreground, Background }

public enum ScreenOrientation { Portrait, Landscape }

public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Settings for every request of the run.</summary>
public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;
    public List<string> TestDeviceIds { get; set; } = new();
}

/// <summary>One ad request: the keywords that target it.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

public class AdError
{
    public AdError(string message) => Message = message;
    public string Message { get; }
    public override string ToString() => Message;
}

public sealed class LoadAdError : AdError
{
    public LoadAdError(string message) : base(message) { }
}

/// <summary>What an impression earned; <see cref="Value"/> in micros of the currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

public readonly record struct Reward(string Type, double Amount);

public readonly record struct InitializationStatus(bool Ready);
