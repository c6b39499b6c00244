/*
 * Checks how cash and experience changes are stored, announced by a flying badge and counted up or
 * down on the HUD. A change made through EconomyManager is in the preferences at once, while the
 * badge takes about two seconds to land and the HUD number follows only then. The tests therefore
 * advance the host to chosen moments around the landing and compare the stored amount, the badge,
 * the sounds and the text. ClubWithCash gives most of them a club with a known balance; the others
 * cover the starting cash, the counter's cash pile and the popup's colour and path.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class EconomyTests
{
    /// <summary>A club past its first play, with the sound board of the menu and a known amount of cash.</summary>
    private static GameHost ClubWithCash(int cash)
    {
        // The preferences go in before the menu is played: an unfinished tutorial would make the
        // menu wipe them, and a first play would bring the starting cash in place of the given
        // amount.
        var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash);
        g.PlayFromMenu();
        g.Advance(1f);
        return g;
    }

    [Fact]
    public void Cash_gain_stores_at_once_then_flies_the_badge_and_counts_up()
    {
        using var g = ClubWithCash(1000);
        var ui = UIManager.Instance;
        var badge = ui._AnimatedCashParent;
        var home = badge.Transform.Position;
        // Empties the record of sounds, so a coin found later can only belong to this gain.
        g.Audio.ClearPlayed();

        EconomyManager.Instance.addCash(120);
        Assert.Equal(1120, g.Pref(ConstantManager.totalCash));
        Assert.True(badge.ActiveSelf);
        Assert.Equal("+120", ui.cashText.Value);

        // These two waits bracket the landing: at 1.9 s the badge is still out and silent, at 2.03
        // s it is home, the coin has sounded and the HUD has yet to change.
        g.Advance(1.9f);
        Assert.True(badge.ActiveSelf);
        Assert.DoesNotContain(g.Audio.Played, p => p.ClipName == SoundLibrary.Coin.Name);
        g.Advance(0.13f);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(home, badge.Transform.Position);
        Assert.Contains(g.Audio.Played, p => p.ClipName == SoundLibrary.Coin.Name);
        Assert.Equal("1000", ui.Cash_Text.Value);

        // Keeps a text only when it differs from the one before, so thirty steps shrink to the
        // sequence seen. The count jumps five past the target, 1120 + 5 = 1125, and then settles.
        var shown = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            g.Step();
            if (shown.Count == 0 || shown[^1] != ui.Cash_Text.Value) shown.Add(ui.Cash_Text.Value);
        }
        Assert.Equal(new[] { "1125", "1120" }, shown);
    }

    [Fact]
    public void Cash_spend_counts_down_from_five_below()
    {
        using var g = ClubWithCash(1000);
        var ui = UIManager.Instance;
        EconomyManager.Instance.SubstractCash(300);
        Assert.Equal(700, g.Pref(ConstantManager.totalCash));
        Assert.Equal("-300", ui.cashText.Value);
        g.Advance(2.02f);
        var shown = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            g.Step();
            if (shown.Count == 0 || shown[^1] != ui.Cash_Text.Value) shown.Add(ui.Cash_Text.Value);
        }
        // The old 1000 is still up on the first recorded step, then comes 700 - 5 = 695 and the
        // final 700.
        Assert.Equal(new[] { "1000", "695", "700" }, shown);
    }

    [Fact]
    public void Level_up_path_shows_no_badge_and_clears_its_flag()
    {
        using var g = ClubWithCash(1000);
        g.Audio.ClearPlayed();
        var economy = EconomyManager.Instance;
        // The flag serves a single payment: addCash skips the badge and the coin, then resets it,
        // and the HUD catches up within 0.2 s.
        economy.setLevelUp = true;
        economy.addCash(100);
        Assert.False(UIManager.Instance._AnimatedCashParent.ActiveSelf);
        Assert.False(economy.setLevelUp);
        g.Advance(0.2f);
        Assert.Equal("1100", UIManager.Instance.Cash_Text.Value);
        Assert.DoesNotContain(g.Audio.Played, p => p.ClipName == SoundLibrary.Coin.Name);
    }

    /// <summary>Gains and charges that start while another badge is on its way: every badge comes home to the same rest.</summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void A_badge_that_starts_while_another_flies_still_comes_home(float secondAt)
    {
        using var g = ClubWithCash(1000);
        var badge = UIManager.Instance._AnimatedCashParent;
        var home = badge.Transform.Position;
        var economy = EconomyManager.Instance;

        economy.addCash(100);
        g.Advance(secondAt);
        economy.SubstractCash(40);
        g.Advance(0.7f);
        economy.addCash(25);
        // The second badge is seen flying, not hidden by the first one's landing.
        g.Advance(1.5f - 0.7f + 0.3f);
        Assert.True(badge.ActiveSelf);
        g.Advance(4f);

        Assert.False(badge.ActiveSelf);
        Assert.Equal(home, badge.Transform.Position);
        // 1000 + 100 - 40 + 25 = 1085, so no overlapping change was lost. The extra gain below
        // then checks that a fresh badge sets off from the same home position.
        Assert.Equal("1085", UIManager.Instance.Cash_Text.Value);
        economy.addCash(10);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(home, badge.Transform.Position);
    }

    /// <summary>Cash near the ends of its 32-bit range stops there: no gain turns into a debt, the count still ends.</summary>
    [Theory]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    [InlineData(-5, 100, 95)]
    public void Cash_saturates_at_the_ends_of_its_range_and_the_books_hear_what_was_added(int stored, int change, int after)
    {
        using var g = ClubWithCash(stored);
        var moved = new List<int>();
        // Subscribed once the club is set up, so the list holds only what the tested change
        // reports.
        ConstantManager.Instance.CashMoved += moved.Add;
        if (change >= 0) EconomyManager.Instance.addCash(change);
        else EconomyManager.Instance.SubstractCash(-change);

        Assert.Equal(after, g.Pref(ConstantManager.totalCash));
        // Listeners get the amount that really moved, not the amount asked for: 50 of the 100 in
        // the first case and -10 of the -100 in the third. The event is raised even when nothing
        // fits, as a single 0 in the second case.
        Assert.Equal(new[] { (int)((long)after - stored) }, moved);
        g.Advance(3f);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), UIManager.Instance.Cash_Text.Value);
    }

    [Fact]
    public void A_pile_past_the_int_range_pays_the_most_cash_can_hold_never_a_charge()
    {
        using var g = ClubWithCash(1000);
        var pile = UIManager.Instance.CounterCashAddition;
        pile.GameObject.SetActive(true);
        // Three billion lies beyond int.MaxValue, 2,147,483,647, so the payout has to be capped
        // before it becomes an int; a plain cast of such a float has no defined result.
        pile.setCashStack(3e9f);
        pile.GiveTotalCash();
        Assert.Equal(int.MaxValue, g.Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void Badges_run_on_real_time_while_the_game_is_paused()
    {
        using var g = ClubWithCash(1000);
        g.Engine.Time.TimeScale = 0f;
        EconomyManager.Instance.addCash(50);
        g.Advance(2.5f);
        Assert.False(UIManager.Instance._AnimatedCashParent.ActiveSelf);
        Assert.Equal("1050", UIManager.Instance.Cash_Text.Value);
    }

    [Fact]
    public void First_play_seed_is_granted_once()
    {
        // GamePlayStarted is left unset here, unlike in ClubWithCash, so this counts as a first
        // play. The second trip through the menu must not add the grant again.
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.PlayFromMenu();
        Assert.Equal(ClubBalance.StartingCash, g.Pref(ConstantManager.totalCash));
        Assert.Equal(ClubBalance.StartingCash.ToString(), UIManager.Instance.Cash_Text.Value);
        g.LoadMenu();
        g.Step();
        g.PlayFromMenu();
        Assert.Equal(ClubBalance.StartingCash, g.Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void Counter_pile_shows_a_stack_per_deposit_and_pays_out_whole_when_the_player_walks_in()
    {
        using var g = ClubWithCash(1000);
        var pile = UIManager.Instance.CounterCashAddition;
        // Leaves fewer models than the three deposits that follow, so the last deposit has no
        // model to switch on but must still count: 70 + 120 + 150 = 340.
        pile.cashStacks.RemoveRange(2, pile.cashStacks.Count - 2); // a pile with two stack models
        pile.GameObject.SetActive(true);
        pile.setCashStack(70);
        pile.setCashStack(120);
        pile.setCashStack(150);
        Assert.Equal(340f, pile.totalCash);
        Assert.All(pile.cashStacks, s => Assert.True(s.ActiveSelf));

        var player = g.Engine.Find("Player")!;
        // Places the player at the pile instead of walking there; the steps that follow give the
        // game time to notice and pay out.
        player.Transform.Position = pile.Transform.Position + new Vector3(0f, -1.1f, -0.7f);
        g.Step(3);
        Assert.Equal(1340, g.Pref(ConstantManager.totalCash));
        Assert.Equal(0f, pile.totalCash);
        Assert.False(pile.GameObject.ActiveSelf);
        Assert.All(pile.cashStacks, s => Assert.False(s.ActiveSelf));
    }

    [Theory]
    // what happens, the popup that tells it, its colour
    [InlineData("cash gain", "+40", "#7ee07e")]
    [InlineData("cash charge", "-300", "#ff6b6b")]
    [InlineData("xp gain", "+10", "#7ee07e")]
    [InlineData("xp loss", "-10", "#ff6b6b")]
    public void A_popup_reads_green_for_a_gain_and_red_for_a_charge_and_never_touches_the_hud(string change, string text, string hex)
    {
        using var g = ClubWithCash(1000);
        var ui = UIManager.Instance;
        // Puts the instruction banner up, so that it is among the panels the popup has to avoid;
        // an assertion below confirms that it was collected.
        InstructionManager.Instance.ShowInstruction(11);
        var economy = EconomyManager.Instance;
        switch (change)
        {
            case "cash gain": economy.addCash(40); break;
            case "cash charge": economy.SubstractCash(300); break;
            case "xp gain": economy.addXp(10); break;
            default: economy.SubstractXp(10); break;
        }
        var (badge, label) = change.StartsWith("cash") ? (ui._AnimatedCashParent, ui.cashText)
            : change == "xp gain" ? (ui._AnimatedPlusXpParent, ui.plusXpText) : (ui._AnimatedMinusXpParent, ui.minusXpText);
        Assert.Equal(text, label.Value);
        Assert.Equal(Color.Hex(hex), label.Color);

        // The HUD's panels, buttons and banner, as drawn: the popup keeps clear of them all the way.
        var hud = ui.Cash_Text.Transform;
        while (hud.Parent != null) hud = hud.Parent;
        // Gathers from the topmost parent downwards, leaving out faint images and those 1900 or
        // wider, since a popup could not help lying over a full-screen backdrop.
        var panels = hud.GameObject.GetComponentsInChildren<Image>()
            .Where(i => i.DrawColor.A >= 0.5f && i.RectTransform.Rect.Width < 1900f).ToList();
        Assert.Contains(panels, p => p.GameObject == InstructionManager.Instance._InstructionParent);
        // Samples the flight every 0.05 s and rechecks which panels are showing each time. The 2.2
        // s cap keeps a badge that never lands from looping forever, and the assertion after the
        // loop then fails.
        for (var t = 0f; t < 2.2f && badge.ActiveSelf; t += 0.05f)
        {
            var rect = badge.GetComponent<Image>()!.Rect;
            foreach (var panel in panels.Where(p => p.GameObject.ActiveInHierarchy))
                Assert.False(rect.Overlaps(panel.RectTransform.Rect), $"the popup at {rect} lies over {panel.Name} at {t:0.00} s");
            g.Advance(0.05f);
        }
        Assert.False(badge.ActiveSelf);
    }
}
