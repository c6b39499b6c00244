using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Shots;

public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] AdTours =
    {
        ("ads-interstitial", AdsInterstitial),
        ("ads-rewarded", AdsRewarded),
    };

    /// <summary>Play on the menu: the loading bar, then the interstitial card with its countdown and close button, closed with Esc, then the club.</summary>
    private static Tour AdsInterstitial(Tour t) => t
        .Do(e => e.Options.InternetReachable = true)
        .Until(e => OrvantaAdManage.Instance?.CheckIsIntersitalLoaded() == true)
        .WaitFor(0.5f)
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .Until(e => e.Ads.Showing != null, 6f)
        .WaitFor(1.2f)
        .Screenshot("ads-interstitial")
        .Until(e => e.Ads.Showing?.CanClose == true, 6f)
        .WaitFor(0.2f)
        .Screenshot("ads-interstitial-close")
        // Esc closes a card whose countdown has run.
        .Tap(Key.Escape)
        .Until(e => e.Ads.Showing == null, 2f)
        .Until(InClub)
        .WaitFor(1f)
        .Screenshot("ads-club-after-interstitial");

    /// <summary>Short of cash at the computer: the alert's ad button, the rewarded card, and the HUD paying out 500.</summary>
    private static Tour AdsRewarded(Tour t) => t
        .Do(e =>
        {
            e.Options.InternetReachable = true;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt("GamePlayStarted", 1);
            e.Prefs.SetInt(ConstantManager.totalCash, 40);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .Until(e => OrvantaAdManage.Instance?.RewardAdsLoadedStatus() == true)
        .WaitFor(1f)
        .Do(_ => UIManager.Instance._OutOfCashAlert.GameObject.SetActive(true))
        .WaitFor(0.4f)
        .Screenshot("ads-out-of-cash")
        .Do(e => e.UI.Click(UIManager.Instance._OutOfCashAlert.AdBtn!))
        .WaitFor(1.2f)
        .Screenshot("ads-rewarded")
        .Until(e => e.Ads.Showing?.CanClose == true, 6f)
        .WaitFor(0.2f)
        .Screenshot("ads-rewarded-close")
        .Do(e => e.Ads.Showing!.Close())
        .WaitFor(0.6f)
        .Screenshot("ads-reward-paying")
        .WaitFor(2.6f)
        .Screenshot("ads-hud-plus-500");
}
