using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>When the game shows interstitials, and the reward of a watched rewarded ad.</summary>
public class AdsRespnseHandle : Behaviour
{
    [ThreadStatic] private static AdsRespnseHandle? instance;

    public static AdsRespnseHandle? Instance
    {
        get => instance.Exists() && instance!.Engine == Brawnfield.Engine.Engine.Current ? instance : null;
        private set => instance = value;
    }

    protected override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>A decision point: shows an interstitial if the policy allows one now.</summary>
    public void ShowAd()
    {
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists()) ads!.ShowInterstitialAd();
    }

    public void ShowRewardedAd()
    {
        var ads = OrvantaAdManage.Instance;
        if (ads.Exists()) ads!.ShowRewardedAd();
    }
}
