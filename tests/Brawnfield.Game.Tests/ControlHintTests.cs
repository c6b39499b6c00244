/*
 * Checks when control hints are shown, held back and replaced, by covering the hint line with the
 * computer panel and by offering trash to sweep.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ControlHintTests
{
    [Fact]
    public void A_hint_under_a_panel_waits_and_is_on_screen_for_its_whole_time_once_the_panel_is_gone()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Advance(0.7f);
        var hints = g.Find<ControlHints>();
        Assert.Equal(ControlHints.Move, hints.Current);

        // The computer opens over the line a second in and stays open well past the line's time.
        g.Advance(1f);
        var menu = UIManager.Instance.computer_Panel;
        menu.GameObject.SetActive(true);
        g.Step();
        Assert.False(hints.HintLine.ActiveSelf);
        // Twice the line's time passes while it is covered, and it is still current, so covered
        // time does not count.
        g.Advance(ControlHints.ShowSeconds * 2f);
        Assert.Equal(ControlHints.Move, hints.Current);
        Assert.False(hints.HintLine.ActiveSelf);

        menu.TurnOffPanel();
        g.Step();
        Assert.True(hints.HintLine.ActiveSelf);
        // The second shown before the panel opened does count: 1 + (ShowSeconds - 1.5) falls half
        // a second short, and one more second passes the limit.
        g.Advance(ControlHints.ShowSeconds - 1.5f);
        Assert.Equal(ControlHints.Move, hints.Current);
        g.Advance(1f);
        Assert.NotEqual(ControlHints.Move, hints.Current);
    }

    [Fact]
    public void The_swipe_is_told_as_soon_as_flat_trash_is_offered_ahead_of_waiting_hints_and_before_the_mop_comes_out()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.7f);
        var hints = g.Find<ControlHints>();
        Assert.Equal(ControlHints.Move, hints.Current);
        var waste = WasteManager.Instance;
        // With all other trash switched off, the chosen item alone can bring up the sweeper
        // button.
        foreach (var item in waste._WasteGameObjectsList) item.SetActive(false);
        var flat = waste._WasteGameObjectsList.First(i => i.GetComponent<Waste>() != null);
        flat.SetActive(true);

        DeskDriver.Look(g, flat.Transform.Position + new Vector3(0f, 0f, 1.3f), yaw: 0f, pitch: -51f);
        g.Step(2);
        Assert.True(waste.SweeperBtn.GameObject.ActiveSelf);
        Assert.False(RaycastModule.Instance._RayCast);
        // Swipe takes over from Move at once, without waiting for that hint's time to run out.
        Assert.Equal(ControlHints.Swipe, hints.Current);
        Assert.True(hints.HintLine.ActiveSelf);
        Assert.Contains("<color=#ffc602>E</color>", hints.HintText.Value);
        Assert.Contains("drag", hints.HintText.Value);
    }
}
