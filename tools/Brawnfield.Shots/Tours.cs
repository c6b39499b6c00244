using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

/// <summary>The tours, by name. Each starts from a fresh data folder.</summary>
public static class Tours
{
    public static readonly (string Name, Func<Tour, Tour> Make)[] All =
    {
        ("start", Start),
        ("economy", Economy),
    };

    private static T Find<T>(GameEngine engine) where T : class =>
        engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    private static bool InClub(GameEngine engine) => engine.Scenes.ActiveScene.Name == ClubScene.Name;

    /// <summary>Menu, loading screen, and the club from a few spots.</summary>
    private static Tour Start(Tour t) => t
        .WaitFor(1.5f)
        .Screenshot("menu")
        .Do(e => e.UI.Click(Find<MainMenuHandler>(e)._PlayBtn))
        .WaitFor(2.1f)
        .Screenshot("loading")
        .Until(InClub)
        .WaitFor(1f)
        .Screenshot("club-start")
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .WaitFor(0.3f)
        .Screenshot("club-machine-floor")
        .StandAt(new Vector3(1.5f, 0f, -1.5f), yaw: 75f, pitch: -6f)
        .WaitFor(0.3f)
        .Screenshot("club-desk")
        .StandAt(new Vector3(6.5f, 0f, -4.5f), yaw: -95f, pitch: -5f)
        .WaitFor(0.3f)
        .Screenshot("club-changing-rooms");

    /// <summary>Cash and XP badges in flight, the level-up screen, and the desk's cash pile with its stacks.</summary>
    private static Tour Economy(Tour t) => t
        .Do(e => { e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.5f)
        .StandAt(new Vector3(-6.2f, 0f, -8.6f), yaw: 180f, pitch: -20f)
        .Do(e =>
        {
            var pile = UIManager.Instance.CounterCashAddition;
            pile.GameObject.SetActive(true);
            pile.setCashStack(70);
            pile.setCashStack(120);
            pile.setCashStack(150);
            EconomyManager.Instance.addCash(250);
            EconomyManager.Instance.addXp(10);
        })
        .WaitFor(1.5f)
        .Screenshot("economy-badges-flying")
        .WaitFor(1.2f)
        .Screenshot("counter-cash-pile")
        .Do(e => LevelManager.Instance.AddXP(ClubBalance.LevelList[0]))
        .WaitFor(0.5f)
        .Screenshot("level-up");
}
