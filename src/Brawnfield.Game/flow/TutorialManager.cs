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

    // Leaving the club (or closing the game) before the first customer is accepted forgets the whole visit.
    protected override void OnDisable() => WipeUnfinishedTutorial();

    protected override void OnDestroy() => WipeUnfinishedTutorial();

    private static void WipeUnfinishedTutorial()
    {
        if (PlayerPrefs.GetInt(Tutorial) != 1) PlayerPrefs.DeleteAll();
    }
}
