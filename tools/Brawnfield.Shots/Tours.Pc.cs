/*
 * Scripts tours of the desktop side of the game: quitting, the on-screen touch controls, the level
 * bar and the settings. The quit and touch tours start at the main menu and play into an
 * unfinished tutorial, while the other two store it as done and load the club directly. The quit
 * tour swaps in a LinkOpener handler that returns false, so that the link notice appears, and must
 * set it back to null afterwards because the handler outlives the step that sets it. Rebinding in
 * the settings tour takes two steps in order: click the action's key button, then tap the new key.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

public static partial class Tours
{
    /// <summary>
    /// Shot names are not unique to one tour: "pause-panel" is also taken by PauseTour, and
    /// "tutorial-1-walk" by TutorialTour.
    /// </summary>
    private static readonly (string Name, Func<Tour, Tour> Make)[] PcTours =
    {
        ("pc-quit", QuitTour),
        ("pc-touch", TouchTour),
        ("pc-xp", XpTour),
        ("pc-settings", PcSettingsTour),
    };

    /// <summary>
    /// Looks a button up by its object's name, so renaming the object breaks the tour. A missing
    /// object and an object without a Button both end in the same exception.
    /// </summary>
    private static Button ButtonNamed(GameEngine e, string name) =>
        e.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}'");

    /// <summary>QUIT on the menu, Esc's question there, and QUIT on the pause panel during the tutorial.</summary>
    private static Tour QuitTour(Tour t) => t
        .Do(e => e.Options.InternetReachable = false)
        .WaitFor(1.2f)
        .Screenshot("menu")
        .Tap(Key.Escape)
        .WaitFor(0.3f)
        .Screenshot("desktop-quit-menu")
        .Tap(Key.Escape)
        .WaitFor(0.3f)
        .Do(e => LinkOpener.Handler = _ => false)
        .Do(e => e.UI.Click(ButtonNamed(e, "MoreGamesButton")))
        .WaitFor(0.3f)
        .Screenshot("desktop-link-notice")
        .Do(e => LinkOpener.Handler = null)
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .Until(InClub)
        .WaitFor(1.2f)
        .Tap(Key.Escape)
        .WaitFor(0.4f)
        .Screenshot("pause-panel")
        .Do(e => e.UI.Click(ButtonNamed(e, "QuitButton")))
        .WaitFor(0.3f)
        .Screenshot("desktop-quit-tutorial");

    /// <summary>The tutorial's first steps without touch controls, then the same HUD with them switched on.</summary>
    private static Tour TouchTour(Tour t) => t
        .Do(e => e.Options.InternetReachable = false)
        .WaitFor(0.5f)
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .Until(InClub)
        .WaitFor(1.2f)
        .Screenshot("tutorial-1-walk")
        .Hold(Key.W, e => e.Prefs.GetInt(TutorialManager.FirsStepOfTutorial) == 1, 8f)
        .WaitFor(0.6f)
        .Screenshot("tutorial-2-look")
        .Hold(Key.Left, e => e.Prefs.GetInt(TutorialManager.SecondStepOfTutorial) == 1, 8f)
        .WaitFor(0.6f)
        .Screenshot("desktop-touch-controls-off")
        .Do(e => DesktopSettings.For(e).TouchControls = true)
        .WaitFor(0.3f)
        .Screenshot("desktop-touch-controls-on");

    /// <summary>The level panel with its bar empty, half full and nearly full, against a bright wall.</summary>
    private static Tour XpTour(Tour t) => t
        .Do(e =>
        {
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            // The XP figures below only suit this level; choosing another means working them out
            // again.
            e.Prefs.SetInt(LevelManager.LevelKey, 4);
            // The starting point for the empty bar. Later steps add 60 and then 50 through
            // LevelManager. For the shots to fit their names, 60 must be about half the bar, so a
            // bar of 120 would stand at 110/120, or 92 per cent, at the end, just short of full.
            e.Prefs.SetInt(LevelManager.XPKey, 1340);
            e.Prefs.SetInt(LevelManager.TotalXpKey, 0);
            // Comes last so the club starts from the level and XP written above.
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(1.2f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .Screenshot("desktop-xp-empty")
        .Do(_ => LevelManager.Instance.AddXP(60))
        .WaitFor(0.3f)
        .Screenshot("desktop-xp-half")
        .Do(_ => LevelManager.Instance.AddXP(50))
        .WaitFor(0.3f)
        .Screenshot("desktop-xp-nearly-full");

    /// <summary>The settings with interruptive ads off, and the pause panel's controls after a key was rebound over it.</summary>
    private static Tour PcSettingsTour(Tour t) => t
        .Do(e => { e.Options.InternetReachable = false; e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.2f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .Tap(Key.Escape)
        .WaitFor(0.4f)
        .Do(e => e.UI.Click(ButtonNamed(e, "SettingsButton")))
        .WaitFor(0.3f)
        .Do(e => e.UI.Click(Settings(e).Toggles[(int)SettingsPanel.Toggle.InterruptiveAds]))
        .Do(e => e.UI.Click(Settings(e).KeyButtons[(int)InputAction.MoveForward]))
        .WaitFor(0.2f)
        .Tap(Key.I)
        .WaitFor(0.3f)
        .Screenshot("desktop-settings-ads-off")
        .Do(e => e.UI.Click(Settings(e).CloseBtn))
        .WaitFor(0.3f)
        .Screenshot("desktop-pause-rebound");
}
