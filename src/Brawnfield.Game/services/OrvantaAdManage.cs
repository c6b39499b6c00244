using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The game's gateway to the advertising network.</summary>
public class OrvantaAdManage : Behaviour
{
    [ThreadStatic] private static OrvantaAdManage? instance;

    public static OrvantaAdManage? Instance
    {
        get => instance.Exists() && instance!.Engine == Brawnfield.Engine.Engine.Current ? instance : null;
        private set => instance = value;
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void ShowInterstitialAd() => Log.Info("Interstitial ad is not ready yet.");

    public void ShowInterstitialAdFixed() => Log.Info("Interstitial ad is not ready yet.");

    public void ShowRewardedAd() { }
}
