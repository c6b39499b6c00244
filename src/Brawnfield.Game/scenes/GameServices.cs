using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The services that live for the whole run: the analytics reporter, the ad network manager and the ad policy.</summary>
public static class GameServices
{
    public static void Build()
    {
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new GameObject("OrvantaAdManage").AddComponent<OrvantaAdManage>();
        new GameObject("AdsRespnseHandle").AddComponent<AdsRespnseHandle>();
    }
}
