using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>Uses the club computer like a person: walk up to it, press the hand, wait for the login, pick a page.</summary>
internal static class ComputerDriver
{
    /// <summary>A club past its tutorial (unless told otherwise), with the run's services and the cash given.</summary>
    public static GameHost Club(int tutorial = 1, int cash = 1000, Action<PreferenceStore>? prefs = null)
    {
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, tutorial);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash);
        prefs?.Invoke(g.Engine.Prefs);
        g.LoadClubWithServices();
        // Let the unlock defaults land before anything reads them.
        g.Advance(0.6f);
        return g;
    }

    /// <summary>Stands in front of the office desk, presses the hand and waits out the connecting screen.</summary>
    public static Computer_Panel OpenComputer(GameHost g)
    {
        var computer = UIManager.Instance.ComputerRef;
        DeskDriver.Look(g, computer.Transform.Position + new Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        DeskDriver.PressAction(g);
        if (!UIManager.Instance._ConnectingPanel.GameObject.ActiveSelf) throw new InvalidOperationException("The computer did not start connecting.");
        g.Advance(ConnectingPanel.DotTime * 4f + 0.1f);
        var panel = UIManager.Instance.computer_Panel;
        if (!panel.GameObject.ActiveSelf) throw new InvalidOperationException("The computer menu did not open.");
        return panel;
    }

    /// <summary>Presses side-bar entry <paramref name="page"/> (0 overview, 1 equipment, 2 shop, 3 vending machines).</summary>
    public static GameObject OpenPage(GameHost g, int page)
    {
        var panel = UIManager.Instance.computer_Panel;
        if (!g.Engine.UI.Click(panel.buttonsList[page])) throw new InvalidOperationException($"Side-bar entry {page} could not be pressed.");
        g.Step();
        return panel.sideBars[page].Panel;
    }

    /// <summary>Presses a button and fails the test if it could not be pressed (hidden, covered or disabled).</summary>
    public static void Press(GameHost g, Button button)
    {
        if (!g.Engine.UI.Click(button)) throw new InvalidOperationException($"'{button.Name}' could not be pressed.");
        g.Step();
    }
}
