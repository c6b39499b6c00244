using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The first-play tutorial and the keys that remember how far it got.</summary>
public class TutorialManager : Singleton<TutorialManager>
{
    public static string Tutorial = "Tutorial";
    public static string FirsStepOfTutorial = "FirstStepTutorial";
    public static string SecondStepOfTutorial = "SecondStepTutorial";
    public static string ThirdStepOfTutorial = "ThirdStepOfTutorial";
    public static string FourthStepOfTutorial = "FourthStepOfTutorial";
    public static string FifthStepOfTutorial = "FifthStepOfTutorial";
    public static string SixthStepOfTutorial = "SixthStepOfTutorial";

    /// <summary>The hand hint on the interact button and the highlight around it.</summary>
    public GameObject? HandBtn;
    public GameObject? HandButtonBG;

    /// <summary>The player picked the equipment entry of the computer's side bar.</summary>
    public void StopFourthStep()
    {
        PlayerPrefs.SetInt(FourthStepOfTutorial, 1);
        AnalyticsManager.Instance?.ReportEvent("Select_Gym_Equipment");
    }

    /// <summary>The player bought the first machine.</summary>
    public void StopFifthStep()
    {
        PlayerPrefs.SetInt(FifthStepOfTutorial, 1);
        AnalyticsManager.Instance?.ReportEvent("Buy_Equipment");
    }

    // Leaving the club (or closing the game) before the first customer is accepted forgets the whole visit.
    protected override void OnDisable() => WipeUnfinishedTutorial();

    protected override void OnDestroy() => WipeUnfinishedTutorial();

    private static void WipeUnfinishedTutorial()
    {
        if (PlayerPrefs.GetInt(Tutorial) != 1) PlayerPrefs.DeleteAll();
    }
}
