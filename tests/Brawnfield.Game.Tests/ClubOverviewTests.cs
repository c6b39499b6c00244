/*
 * Sets up clubs in different states of purchase and stock, opens the computer and checks what its
 * first page, the ClubOverview, displays. One test follows the suggested next step to the page its
 * button opens, the other compares the figures on show with the catalogue. In both, the catalogue
 * is changed before the computer is opened.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ClubOverviewTests
{
    /// <summary>
    /// The order matters: the set-up compares with &gt;=, so WithVending, OneSoldOut and Stocked
    /// each include what the earlier purchases gave. A new state has to go where those comparisons
    /// hold for it.
    /// </summary>
    public enum Club { Empty, OneBasic, StandardOpen, WithVending, OneSoldOut, Stocked }

    [Theory]
    [InlineData(Club.Empty, 1, "first")]
    [InlineData(Club.OneBasic, 3, "vending machine")]
    [InlineData(Club.StandardOpen, 1, "Standard members")]
    [InlineData(Club.WithVending, 2, "restock")]
    [InlineData(Club.OneSoldOut, 2, "Iced Tea</color> is sold out")]
    [InlineData(Club.Stocked, 1, "Upgrade")]
    public void The_overview_suggests_what_the_club_needs_next_and_its_button_opens_that_page(Club club, int page, string hint)
    {
        using var g = ComputerDriver.Club(cash: 5000, prefs: p =>
        {
            if (club == Club.StandardOpen) p.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
        });
        var catalogue = g.Find<ComputerHandler>();
        // Each state other than Empty owns a basic machine, so Empty alone gets the hint about a
        // first one.
        if (club != Club.Empty) catalogue.basicMachines[0].isPurchased = true;
        if (club >= Club.WithVending) catalogue.Accessories[0].isPurchased = true;
        // Every drink stocked but, for one club, the fourth.
        if (club >= Club.OneSoldOut) foreach (var drink in catalogue.beverages) drink.productsWeCanUse = 6;
        // Comes after the loop, which would otherwise refill this drink; index 3 is the one the
        // expected hint names.
        if (club == Club.OneSoldOut) catalogue.beverages[3].productsWeCanUse = 0;

        ComputerDriver.OpenComputer(g);
        var view = UIManager.Instance.computer_Panel.sideBars[0].Panel.GetComponent<ClubOverview>()!;

        Assert.Contains(hint, view.HintText.Value);
        Assert.Equal(page, view.hintPage);
        ComputerDriver.Press(g, view.HintButton);
        // Pages are indexed as in sideBars, with the overview at 0; following the hint shows the
        // target page and hides the overview.
        Assert.True(UIManager.Instance.computer_Panel.sideBars[page].Panel.ActiveSelf);
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_overview_shows_cash_level_machines_owned_locks_and_stock()
    {
        using var g = ComputerDriver.Club(cash: 1234);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.basicMachines[0].isPurchased = true;
        catalogue.basicMachines[2].isPurchased = true;
        catalogue.Accessories[0].isPurchased = true;
        catalogue.beverages[0].productsWeCanUse = 4;
        catalogue.beverages[3].productsWeCanUse = 5;

        ComputerDriver.OpenComputer(g);
        var view = UIManager.Instance.computer_Panel.sideBars[0].Panel.GetComponent<ClubOverview>()!;

        Assert.Equal("1234", view.CashText.Value);
        Assert.Equal("Level 1", view.LevelText.Value);
        Assert.Equal("2 / 4 owned", view.OwnedTexts[0].Value);
        // The bar is the owned share: 2 of 4 machines give 0.5.
        Assert.Equal(0.5f, view.OwnedBars[0].FillAmount, 3);
        Assert.Equal("0 / 6 owned", view.OwnedTexts[2].Value);
        // One badge per category, in the order Basic, Standard, Premium: at level 1 only Basic is
        // open.
        Assert.Equal(new[] { false, true, true }, view.LockBadges.Select(b => b.ActiveSelf));
        Assert.Equal("1 / 3 owned", view.VendingText.Value);
        // Four drinks are gone and flagged; shakes are not on sale yet, so theirs are not.
        Assert.Equal("Drinks in stock: 9 <color=#ff6b6b>(4 sold out)</color>", view.DrinksText.Value);
        Assert.Equal("Shakes in stock: 0", view.ShakesText.Value);
    }
}
