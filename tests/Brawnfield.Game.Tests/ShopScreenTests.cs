/*
 * Drives the shop page of the club's computer by pressing its widgets, then checks the labels,
 * stock, cash and remembered selection that follow. A test starts a club, writes prefs and
 * catalogue stock, opens the page through ShopDriver and presses tiles, arrows, plus, minus or
 * buy. Stock and unlock flags are written before the page opens, so the page is built from them.
 * The scroll row and the purchase take game time, which tests let pass with Advance before reading
 * the result. ShopDriver holds the shared steps: owning a vending machine, opening the page and
 * finding buttons in the widget tree.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// xUnit runs the tests of one class one after another, so lookups through UIManager.Instance and
/// GameManager.Instance here are not shared by two clubs of this class at once.
/// </summary>
public class ShopScreenTests
{
    [Fact]
    public void First_opening_shows_the_drinks_on_tile_zero_with_an_empty_cart_and_nothing_to_buy()
    {
        using var g = ComputerDriver.Club();
        var shop = ShopDriver.Open(g);
        var first = g.Find<ComputerHandler>().beverages[0];

        Assert.Equal(0, shop.LastClickedTopButtons);
        Assert.True(shop._TopButtons[0].GameObject.ActiveSelf);
        // A negated "or" demands that both other markers are off, so a page that lights two tabs
        // at once fails here.
        Assert.False(shop._TopButtons[1].GameObject.ActiveSelf || shop._TopButtons[2].GameObject.ActiveSelf);
        Assert.True(shop.ShopScrollHandler[0].ActiveSelf);
        Assert.False(shop.ShopScrollHandler[1].ActiveSelf || shop.ShopScrollHandler[2].ActiveSelf);
        Assert.Equal(0, shop.beveragButtonNo);
        ShopDriver.AssertSelected(shop.beverageItems, 0);
        Assert.Equal(first.productName, shop.productNameText.Value);
        Assert.Equal(first.machineDescription, shop.productDescriptionText.Value);
        Assert.Same(first.product_Img, shop.productImage.Sprite);
        Assert.Equal(new System.Numerics.Vector2(256f, 256f), shop.productImage.RectTransform.Size);
        // The text is compared raw, with the sprite tag still in it; changing the spacing after
        // the tag breaks this and the buy label checks.
        Assert.Equal("<sprite=0> " + first.buyPrice + " per unit", shop.priceText.Value);
        Assert.True(shop.Cart.ActiveSelf);
        Assert.Equal("0", shop.CartText.Value);
        Assert.Equal("Buy <sprite=0> 0", shop.buyText.Value);
        // The cart is visible but empty, so buy is shown and disabled. The next check goes through
        // the UI as well: Click has to report that nothing took the press.
        Assert.False(shop.buyButton.Interactable);
        Assert.False(g.Engine.UI.Click(shop.buyButton));
        Assert.All(shop.beverageItems, t => Assert.False(t.UnSelectedLock.ActiveSelf || t.SelectedLock.ActiveSelf));
        Assert.All(shop.UnlockText, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, g.Pref(Shop_Panel.LastShopSelectedTopButton));
    }

    /// <summary>
    /// Stock 4 plus 3 in the cart is announced as 7, while the product itself stays at 4 until buy
    /// is pressed. The second host on the same folder has a fresh catalogue, so its 7 has to come
    /// from stored data.
    /// </summary>
    [Fact]
    public void Three_units_of_a_drink_with_stock_four_show_seven_after_buying_cost_three_times_the_price_and_survive_a_restart()
    {
        using var temp = new TempDataDir();
        // Declared outside both blocks because the second club needs the price after the first one
        // is disposed.
        int price;
        using (var g = ShopDriver.Club(temp.Path, cash: 1000))
        {
            var catalogue = g.Find<ComputerHandler>();
            var drink = catalogue.beverages[1];
            // Set before the page opens, so that the tile and the count after buying both start
            // from four.
            drink.productsWeCanUse = 4;
            price = drink.buyPrice;
            var shop = ShopDriver.Open(g);
            ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 1));
            for (var i = 0; i < 3; i++) ComputerDriver.Press(g, shop.Increment_Btn);

            // The tile keeps the stock the machine holds now; the cart says what it will hold.
            Assert.Equal("4", shop.beverageItems[1].UnselectedText.Value);
            Assert.Equal("4", shop.beverageItems[1].SelectedText.Value);
            Assert.True(shop.beverageItems[1].SelectedText.GameObject.ActiveSelf);
            Assert.Equal("In stock after buying: 7", shop.AfterBuyingText!.Value);
            Assert.True(shop.AfterBuyingText.GameObject.ActiveSelf);
            Assert.Equal("0", shop.beverageItems[0].SelectedText.Value);
            Assert.Equal("3", shop.CartText.Value);
            Assert.Equal("Buy <sprite=0> " + 3 * price, shop.buyText.Value);
            Assert.Equal(4, drink.productsWeCanUse);
            // The two counters run one apart: with a stock of 4 and 3 in the cart, 7 against 6.
            Assert.Equal(shop.productCount, shop.productToBuy + 1);

            ComputerDriver.Press(g, shop.buyButton);
            Assert.Equal(7, drink.productsWeCanUse);
            Assert.Equal(0, shop.counter);
            Assert.Equal("0", shop.CartText.Value);
            Assert.Equal("7", shop.beverageItems[1].SelectedText.Value);
            Assert.False(shop.AfterBuyingText.GameObject.ActiveSelf);
            // Holds only while three units cost at most the 1000 in hand, a price of 333 or less;
            // a dearer drink would be refused and leave the cash untouched.
            Assert.Equal(1000 - 3 * price, g.Pref(ConstantManager.totalCash));
            // Leaves out index 1 and demands zero elsewhere, which catches a purchase credited to
            // the wrong drink.
            Assert.All(catalogue.beverages.Where((_, i) => i != 1), p => Assert.Equal(0, p.productsWeCanUse));
        }
        // Club writes the cash pref itself, so the balance left by the first visit is passed in
        // again. This block therefore proves that stock and selection persist, not that cash does.
        using (var g = ShopDriver.Club(temp.Path, cash: 1000 - 3 * price))
        {
            Assert.Equal(7, g.Find<ComputerHandler>().beverages[1].productsWeCanUse);
            var shop = ShopDriver.Open(g);
            // Tile 1 is selected without a press, so the choice made in the first club was stored
            // and read back.
            Assert.Equal(1, shop.beveragButtonNo);
            Assert.Equal("7", shop.beverageItems[1].SelectedText.Value);
        }
    }

    /// <summary>
    /// Covers the lower bound of the cart twice, once from a fresh page and once after units have
    /// been added and removed. The stock of 2 makes it visible if minus ever eats into goods
    /// already owned.
    /// </summary>
    [Fact]
    public void Minus_takes_units_out_of_the_cart_and_does_nothing_on_an_empty_one()
    {
        using var g = ComputerDriver.Club();
        g.Find<ComputerHandler>().beverages[0].productsWeCanUse = 2;
        var shop = ShopDriver.Open(g);

        ComputerDriver.Press(g, shop.Decrement_Btn);
        Assert.Equal(0, shop.counter);
        // productCount is stock plus cart, here 2 + 0. An unguarded minus would bring it to 1 and
        // the counter to -1.
        Assert.Equal(2, shop.productCount);
        Assert.Equal("0", shop.CartText.Value);
        Assert.Equal("2", shop.beverageItems[0].SelectedText.Value);
        Assert.False(shop.buyButton.Interactable);

        // Two up and one down leave 1 in the cart, so productCount is 2 + 1 = 3 and productToBuy
        // is 2.
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, shop.Decrement_Btn);
        Assert.Equal(1, shop.counter);
        Assert.Equal(3, shop.productCount);
        Assert.Equal(shop.productCount, shop.productToBuy + 1);
        Assert.Equal("2", shop.beverageItems[0].SelectedText.Value);
        Assert.Equal("In stock after buying: 3", shop.AfterBuyingText!.Value);
        Assert.True(shop.buyButton.Interactable);

        // One unit is left and minus is pressed twice: the first press empties the cart, the
        // second has to be ignored and keep the counter at 0.
        ComputerDriver.Press(g, shop.Decrement_Btn);
        ComputerDriver.Press(g, shop.Decrement_Btn);
        Assert.Equal(0, shop.counter);
        Assert.Equal(2, shop.productCount);
        Assert.Equal("2", shop.beverageItems[0].SelectedText.Value);
        Assert.Equal("Buy <sprite=0> 0", shop.buyText.Value);
        Assert.False(shop.buyButton.Interactable);
    }

    /// <summary>
    /// The spare amount is added to the cost of four units. With 0 the cash equals the total and
    /// ends at 0; with -1 it is one short and everything must stay as it was. Together the rows pin
    /// the comparison to "at least the total".
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_cart_is_bought_with_exactly_its_total_and_refused_with_one_less(int spare, bool bought)
    {
        using var g = ComputerDriver.Club(cash: 0);
        ShopDriver.OwnVendingMachine(g);
        var drink = g.Find<ComputerHandler>().beverages[3];
        var total = 4 * drink.buyPrice;
        // The price is known only once the club and its catalogue are loaded, so the club starts
        // with 0 and the exact sum is written afterwards, before the page opens.
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, total + spare);
        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 3));
        for (var i = 0; i < 4; i++) ComputerDriver.Press(g, shop.Increment_Btn);

        ComputerDriver.Press(g, shop.buyButton);
        // The out-of-cash alert must be the exact opposite of a purchase: hidden when bought,
        // shown when refused.
        Assert.Equal(bought, !UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
        if (bought)
        {
            Assert.Equal(0, g.Pref(ConstantManager.totalCash));
            Assert.Equal(4, drink.productsWeCanUse);
            Assert.Equal(0, shop.counter);
        }
        else
        {
            Assert.Equal(total - 1, g.Pref(ConstantManager.totalCash));
            Assert.Equal(0, drink.productsWeCanUse);
            // A refusal keeps the four units in the cart, so the player does not have to pick them
            // again.
            Assert.Equal(4, shop.counter);
            Assert.Equal("4", shop.CartText.Value);
            // Nothing was added: the tile still has none, and says so.
            Assert.Equal("0", shop.beverageItems[3].SelectedText.Value);
            Assert.True(shop.beverageItems[3].SoldOut!.ActiveSelf);
            Assert.True(UIManager.Instance.computer_Panel.GameObject.ActiveSelf);
            Assert.False(GameManager.Instance.CutSceneCameraForMachines.ActiveSelf);
        }
    }

    /// <summary>
    /// The one difference from a purchase that works is that OwnVendingMachine is not called, so
    /// the page opens and fills a cart but buy is stopped.
    /// </summary>
    [Fact]
    public void Buying_before_any_vending_machine_is_owned_shows_the_message_and_charges_nothing()
    {
        using var g = ComputerDriver.Club(cash: 500);
        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, shop.Increment_Btn);

        ComputerDriver.Press(g, shop.buyButton);
        var alert = UIManager.Instance._AlertPanel;
        Assert.True(alert.GameObject.ActiveSelf);
        Assert.Equal("Buy Vending Machine first to purchase these items.", alert.LockedItemsText.Value);
        Assert.Equal(500, g.Pref(ConstantManager.totalCash));
        Assert.Equal(0, g.Find<ComputerHandler>().beverages[0].productsWeCanUse);
        // The message has to be about the missing machine; an out-of-cash alert here would mean
        // the refusal came from the wrong check.
        Assert.False(UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
        Assert.False(GameManager.Instance.CutSceneCameraForMachines.ActiveSelf);
        Assert.True(UIManager.Instance.computer_Panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Runs the same steps with the standard category closed and open. Tab and tile respond in both
    /// cases, and selection, name and stored index are checked before the branch; only colours,
    /// padlocks, unlock text and cart depend on the flag.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shakes_are_locked_with_padlocks_and_Level_3_until_the_standard_category_opens(int unlocked)
    {
        using var g = ComputerDriver.Club();
        g.Engine.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, unlocked);
        ShopDriver.OwnVendingMachine(g);
        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, ShopDriver.Tab(shop, 1));
        ComputerDriver.Press(g, ShopDriver.Tile(shop.snacksItems, 2));
        var shake = g.Find<ComputerHandler>().snacks[2];

        Assert.True(shop.ShopScrollHandler[1].ActiveSelf);
        // A locked shake can still be selected and remembered; the lock stops buying, not looking.
        Assert.Equal(2, shop.shakeButtonNo);
        Assert.Equal(2, g.Pref(Shop_Panel.shakesSelected));
        ShopDriver.AssertSelected(shop.snacksItems, 2);
        Assert.Equal(shake.productName, shop.productNameText.Value);
        if (unlocked == 0)
        {
            Assert.All(shop.snacksItems, t => Assert.Equal(shop.Transparent, t.buttonImage.Color));
            // Each tile has two padlocks, one per look. Tile 2 is selected and wears SelectedLock,
            // the others wear UnSelectedLock, and no tile may show both.
            Assert.All(shop.snacksItems.Where((_, i) => i != 2), t => Assert.True(t.UnSelectedLock.ActiveSelf && !t.SelectedLock.ActiveSelf));
            Assert.True(shop.snacksItems[2].SelectedLock.ActiveSelf);
            Assert.False(shop.snacksItems[2].UnSelectedLock.ActiveSelf);
            Assert.All(shop.UnlockText, c => Assert.True(c.GameObject.ActiveSelf));
            Assert.Equal("Level 3", shop.UnlockText[1].Value);
            Assert.False(shop.Cart.ActiveSelf);
            // With the cart hidden, neither plus nor buy may take a click, so a locked shake
            // cannot be put in the cart through the UI.
            Assert.False(g.Engine.UI.Click(shop.Increment_Btn));
            Assert.False(g.Engine.UI.Click(shop.buyButton));
        }
        else
        {
            Assert.All(shop.snacksItems, t => Assert.Equal(shop.Original, t.buttonImage.Color));
            Assert.All(shop.snacksItems, t => Assert.False(t.UnSelectedLock.ActiveSelf || t.SelectedLock.ActiveSelf));
            Assert.All(shop.UnlockText, c => Assert.False(c.GameObject.ActiveSelf));
            Assert.True(shop.Cart.ActiveSelf);
            // Counts on the club's default cash covering one shake; otherwise the purchase would
            // be refused and the stock stay at 0.
            ComputerDriver.Press(g, shop.Increment_Btn);
            ComputerDriver.Press(g, shop.buyButton);
            Assert.Equal(1, shake.productsWeCanUse);
        }
    }

    /// <summary>
    /// Index 5 is the sixth tile, beyond the part of the row visible at the start. The pref is
    /// written before the page opens, so opening itself has to select the tile and start the
    /// scroll.
    /// </summary>
    [Fact]
    public void A_remembered_drink_past_the_fifth_scrolls_the_row_to_its_end_and_keeps_the_selection()
    {
        using var g = ComputerDriver.Club(prefs: p => p.SetInt(Shop_Panel.beverageSelected, 5));
        var shop = ShopDriver.Open(g);
        var row = shop.beverageScrollRect;

        Assert.Equal(5, shop.beveragButtonNo);
        ShopDriver.AssertSelected(shop.beverageItems, 5);
        // The flag is up while the row has yet to settle, and the position is still near the left
        // end: 0 is the start of the row, 1 its end.
        Assert.True(shop.HaveToSetButtons);
        Assert.InRange(row.HorizontalNormalizedPosition, 0f, 0.2f);
        // A press before the scroll settles only scrolls.
        ComputerDriver.Press(g, ShopDriver.Arrow(shop, 0, right: false));
        Assert.Equal(5, shop.beveragButtonNo);

        // The extra 0.05 lets the scroll finish even if the frames do not add up exactly to
        // ScrollTime. After it the row must stand at exactly 1 and the flag be down.
        g.Advance(Shop_Panel.ScrollTime + 0.05f);
        Assert.Equal(1f, row.HorizontalNormalizedPosition);
        Assert.False(shop.HaveToSetButtons);
        Assert.Equal(5, shop.beveragButtonNo);
        // Neither the scroll nor the swallowed arrow press may overwrite the stored choice.
        Assert.Equal(5, g.Pref(Shop_Panel.beverageSelected));
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 5));
    }

    /// <summary>
    /// Coming back from a purchase raises HaveToSetButtons again. While it is up an arrow press
    /// leaves the selection at 1; once SetButtonsDelay has passed, the same press moves it to 2.
    /// </summary>
    [Fact]
    public void After_a_purchase_the_first_arrow_press_only_scrolls_and_the_next_moves_on()
    {
        using var g = ComputerDriver.Club(cash: 500);
        ShopDriver.OwnVendingMachine(g);
        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 1));
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, shop.buyButton);
        // Waits until the computer panel is showing, failing if that does not happen within the
        // limit. The extra step gives the page one frame before its flag is read.
        Assert.True(g.Host.AdvanceUntil(() => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 4f));
        g.Step();

        Assert.True(shop.HaveToSetButtons);
        ComputerDriver.Press(g, ShopDriver.Arrow(shop, 0, right: true));
        Assert.Equal(1, shop.beveragButtonNo);
        g.Advance(Shop_Panel.SetButtonsDelay + 0.05f);
        Assert.False(shop.HaveToSetButtons);
        ComputerDriver.Press(g, ShopDriver.Arrow(shop, 0, right: true));
        Assert.Equal(2, shop.beveragButtonNo);
    }

    /// <summary>
    /// Each row gives the tab, the starting tile, the arrow, the expected tile and the expected
    /// scroll position. Left from 0 wraps to 5 and right from 5 wraps to 0. Going from 3 to 4 keeps
    /// the row at 0, while 4 to 5 sends it to 1, so the sixth tile is the one that needs the far
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 5, 1f)]
    [InlineData(0, 5, true, 0, 0f)]
    [InlineData(0, 3, true, 4, 0f)]
    [InlineData(0, 4, true, 5, 1f)]
    [InlineData(1, 0, false, 5, 1f)]
    [InlineData(1, 5, true, 0, 0f)]
    public void Row_arrows_step_the_selection_wrapping_at_both_ends_and_scroll_it_into_view(int tab, int from, bool right, int to, float scroll)
    {
        // Seeding the prefs makes the page open on the wanted tab and tile without presses. The
        // standard category is unlocked so that the shake rows run on an open tab.
        using var g = ComputerDriver.Club(prefs: p =>
        {
            p.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
            p.SetInt(Shop_Panel.LastShopSelectedTopButton, tab);
            p.SetInt(tab == 0 ? Shop_Panel.beverageSelected : Shop_Panel.shakesSelected, from);
        });
        var shop = ShopDriver.Open(g);
        // A press during the opening scroll would not move the selection, so that scroll has to
        // end before the arrow is tried.
        g.Advance(Shop_Panel.ScrollTime + 0.05f);

        var row = tab == 0 ? shop.beverageScrollRect : shop.shakesScrollRect;
        var before = row.HorizontalNormalizedPosition;
        ComputerDriver.Press(g, ShopDriver.Arrow(shop, tab, right));
        var items = tab == 0 ? shop.beverageItems : shop.snacksItems;
        Assert.Equal(to, tab == 0 ? shop.beveragButtonNo : shop.shakeButtonNo);
        ShopDriver.AssertSelected(items, to);
        // The check that follows is skipped when the row already stands at its target, as going
        // from 3 to 4 with target 0 should leave it; there is no travel to catch half way.
        g.Advance(Shop_Panel.ScrollTime / 2f);
        // Half way through a change of end the row is on its way, not there yet.
        if (before != scroll) Assert.InRange(row.HorizontalNormalizedPosition, 0.2f, 0.8f);
        // Completes the scroll time with a little slack. The equality is exact, so the row must
        // land on 0 or 1 and not merely come close.
        g.Advance(Shop_Panel.ScrollTime / 2f + 0.05f);
        Assert.Equal(scroll, row.HorizontalNormalizedPosition);
        ComputerDriver.Press(g, ShopDriver.Tile(items, to));
    }

    /// <summary>
    /// The protein tab only displays goods. The test carries a filled drink cart into it, because
    /// that is the state in which a purchase could slip through.
    /// </summary>
    [Fact]
    public void The_protein_tab_shows_its_tubs_without_cart_or_buy_and_never_charges()
    {
        using var g = ComputerDriver.Club(cash: 500);
        ShopDriver.OwnVendingMachine(g);
        var catalogue = g.Find<ComputerHandler>();
        var shop = ShopDriver.Open(g);
        // A drink cart left behind when the tab changes must not be paid for from the protein tab.
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, shop.Increment_Btn);
        ComputerDriver.Press(g, ShopDriver.Tab(shop, 2));
        ComputerDriver.Press(g, ShopDriver.Tile(shop.proteinItems, 2));

        Assert.True(shop.ShopScrollHandler[2].ActiveSelf);
        Assert.True(shop._TopButtons[2].GameObject.ActiveSelf);
        Assert.Equal(2, shop.protienButtonNo);
        Assert.Equal(2, g.Pref(Shop_Panel.proteinSelected));
        ShopDriver.AssertSelected(shop.proteinItems, 2);
        // Names and descriptions of tubs come from lists on the page itself, and the picture from
        // the tile, not from the catalogue that feeds drinks and shakes.
        Assert.Equal(shop.proteinNames[2], shop.productNameText.Value);
        Assert.Equal(shop.proteinDescriptions[2], shop.productDescriptionText.Value);
        Assert.Same(shop.proteinItems[2].buttonImage.Sprite, shop.productImage.Sprite);
        Assert.False(shop.Cart.ActiveSelf);
        Assert.False(shop.buyButton.GameObject.ActiveSelf);
        Assert.False(g.Engine.UI.Click(shop.Increment_Btn));
        Assert.False(g.Engine.UI.Click(shop.buyButton));

        // Called directly because the hidden button cannot be clicked. A vending machine is owned,
        // 500 is in hand and two drinks were put in the cart, so the open tab is what has to stop
        // the purchase.
        shop.buyProduct();
        // Leaves time for anything delayed to happen before cash, stock and camera are checked.
        g.Advance(0.5f);
        Assert.Equal(500, g.Pref(ConstantManager.totalCash));
        Assert.All(catalogue.beverages.Concat(catalogue.snacks), p => Assert.Equal(0, p.productsWeCanUse));
        Assert.False(GameManager.Instance.CutSceneCameraForMachines.ActiveSelf);

        // The tab and the tub are remembered for the next visit; back on drinks the cart is there again.
        ComputerDriver.Press(g, UIManager.Instance.computer_Panel.backBtns[0]);
        ComputerDriver.OpenComputer(g);
        Assert.Equal(2, shop.LastClickedTopButtons);
        ShopDriver.AssertSelected(shop.proteinItems, 2);
        ComputerDriver.Press(g, ShopDriver.Tab(shop, 0));
        Assert.True(shop.Cart.ActiveSelf);
        Assert.True(shop.buyButton.GameObject.ActiveSelf);
        // The two drinks picked before the tab change must not come back with the cart.
        Assert.Equal(0, shop.counter);
    }

    /// <summary>
    /// Tiles and products are matched by index, so a list of another length must stop the build
    /// with an error instead of giving a page with wrong tiles.
    /// </summary>
    [Fact]
    public void The_shop_refuses_a_catalogue_whose_product_lists_do_not_match_its_rows()
    {
        using var g = new GameHost();
        var owner = new GameObject("Catalogue");
        var catalogue = owner.AddComponent<ComputerHandler>();
        // The drinks get the right number on purpose: with the shakes alone one short, the message
        // has to name 'snacks'.
        catalogue.beverages.AddRange(Enumerable.Range(0, ShopScreen.DrinkTiles).Select(_ => new ShopProducts()));
        catalogue.snacks.AddRange(Enumerable.Range(0, ShopScreen.ShakeTiles - 1).Select(_ => new ShopProducts()));
        var e = Assert.Throws<InvalidOperationException>(() => ShopScreen.Build(new GameObject("Page"), catalogue));
        Assert.Contains("'snacks'", e.Message);
    }

    /// <summary>
    /// Drink 1 gets 3 units and shake 5 gets 2, so those indexes are missing from the expected
    /// lists "0 2 3 4 5" and "0 1 2 3 4". Having no stock is not enough for a ribbon: the goods
    /// must also be sellable, which takes an owned vending machine and, for shakes, the unlocked
    /// category.
    /// </summary>
    [Theory]
    // a vending machine owned, shakes on sale, the tab opened; which tiles wear the sold-out ribbon
    [InlineData(true, false, 0, "0 2 3 4 5")]
    [InlineData(true, false, 1, "")]
    [InlineData(true, true, 1, "0 1 2 3 4")]
    [InlineData(false, true, 0, "")]
    public void A_product_the_machine_has_run_out_of_is_flagged_on_its_tile_once_it_can_be_sold(bool vending, bool shakes, int tab, string flagged)
    {
        using var g = ComputerDriver.Club(cash: 1000, prefs: p => p.SetInt(Computer_Panel.standardMachinesUnlocked, shakes ? 1 : 0));
        if (vending) ShopDriver.OwnVendingMachine(g);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.beverages[1].productsWeCanUse = 3;
        catalogue.snacks[5].productsWeCanUse = 2;
        var shop = ShopDriver.Open(g);
        ComputerDriver.Press(g, ShopDriver.Tab(shop, tab));

        var items = tab == 0 ? shop.beverageItems : shop.snacksItems;
        // Turns the expected indexes into a set of numbers. RemoveEmptyEntries matters for a row
        // that lists none, since int.Parse would throw on an empty piece.
        var expected = flagged.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        for (var i = 0; i < items.Length; i++)
        {
            // Compares for equality on every tile, so a missing ribbon and a superfluous one both
            // fail.
            Assert.Equal(expected.Contains(i), items[i].SoldOut!.ActiveSelf);
            Assert.Equal(expected.Contains(i) ? Color.Hex("#ff6b6b") : Color.Hex(ClubComputer.MutedHex), items[i].StockCaption!.Color);
        }
    }

    [Fact]
    public void The_sixth_tile_of_a_row_is_reached_by_its_arrow_shown_in_full_and_then_clicked()
    {
        using var g = ComputerDriver.Club(cash: 1000);
        ShopDriver.OwnVendingMachine(g);
        var shop = ShopDriver.Open(g);
        var row = shop.beverageScrollRect;
        // Proves the starting point: the sixth tile cannot be clicked yet, so the arrow is needed
        // to get there.
        Assert.False(g.Engine.UI.IsReachable(ShopDriver.Tile(shop.beverageItems, 5)));

        // Left from tile 0 wraps to tile 5, one press instead of five.
        ComputerDriver.Press(g, ShopDriver.Arrow(shop, 0, right: false));
        g.Advance(Shop_Panel.ScrollTime + 0.1f);
        ShopDriver.AssertSelected(shop.beverageItems, 5);
        Assert.Equal(1f, row.HorizontalNormalizedPosition);
        var view = row.Viewport.Rect;
        var tile = shop.beverageItems[5].SelectedImage.RectTransform.Rect;
        // Both edges of the selected frame have to lie within the viewport, with 7 units of
        // tolerance on each side.
        Assert.True(tile.X >= view.X - 7f && tile.Right <= view.Right + 7f, $"tile {tile} outside {view}");

        // In view, its neighbour and itself take clicks like any tile.
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 4));
        // Pressing tile 4 first moves the selection away, so the final check cannot pass on what
        // the arrow had selected.
        ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 5));
        ShopDriver.AssertSelected(shop.beverageItems, 5);
    }

    /// <summary>
    /// Guards the cost against 32-bit overflow. At a price of 2, 1073741824 units cost 2147483648,
    /// one more than an int holds; wrapped, the cost would turn negative, and subtracting it would
    /// add cash. The total has to stop at int.MaxValue instead.
    /// </summary>
    [Fact]
    public void A_cart_too_big_for_the_cash_range_costs_the_most_cash_can_hold_and_never_pays_out()
    {
        using var g = ComputerDriver.Club(cash: 1000);
        ShopDriver.OwnVendingMachine(g);
        var shop = ShopDriver.Open(g);
        // As if the plus had been held for a very long time.
        shop.counter = int.MaxValue / 2;
        // The press raises the counter from 1073741823 to 1073741824 and makes the page work out
        // the label again. The capped label expects a price of at least 2, as a price of 1 would
        // still fit.
        ComputerDriver.Press(g, shop.Increment_Btn);
        Assert.Equal("Buy <sprite=0> " + int.MaxValue, shop.buyText.Value);

        ComputerDriver.Press(g, shop.buyButton);
        // 1000 is far below the capped cost, so the purchase is refused and the balance stays put.
        Assert.Equal(1000, g.Pref(ConstantManager.totalCash));
        Assert.True(UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
    }
}

/// <summary>Gets to the shop page and finds its widgets the way a player sees them.</summary>
internal static class ShopDriver
{
    /// <summary>The club past its tutorial on the given data folder, so a second one on it is a restart.</summary>
    public static GameHost Club(string dataDir, int cash)
    {
        var g = new GameHost(dataDir);
        // Prefs go in before the club loads, so it starts from them. StartupTests sees
        // GamePlayStarted become 1 together with the seeded starting cash; writing it here along
        // with totalCash stands for a game already under way.
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash);
        g.LoadClubWithServices();
        // Past the unlock defaults, which StartupTests expects between 0.35 and 0.45 seconds, and
        // past the loading cover, which it expects gone by about 0.55.
        g.Advance(0.6f);
        OwnVendingMachine(g);
        return g;
    }

    /// <summary>
    /// Marks the first accessory as bought without spending cash, then has the catalogue re-check
    /// what is unlocked. Needs a loaded club, since the catalogue is looked up in it; tests call it
    /// before opening the page.
    /// </summary>
    public static void OwnVendingMachine(GameHost g)
    {
        var catalogue = g.Find<ComputerHandler>();
        catalogue.Accessories[0].isPurchased = true;
        catalogue.Accessories[0].onSale = false;
        catalogue.CheckMachinesUnlocked();
    }

    /// <summary>
    /// Opens the computer and then its page number 2. The null-forgiving mark only silences the
    /// compiler: if that page had no Shop_Panel, the caller would get null.
    /// </summary>
    public static Shop_Panel Open(GameHost g)
    {
        ComputerDriver.OpenComputer(g);
        return ComputerDriver.OpenPage(g, 2).GetComponent<Shop_Panel>()!;
    }

    /// <summary>
    /// The array holds the marker shown on the open tab, while the Button sits on its parent. Going
    /// up from the marker finds the button even for a tab whose marker is hidden.
    /// </summary>
    public static Button Tab(Shop_Panel shop, int tab) => shop._TopButtons[tab].Transform.Parent!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Same route as for tabs: the unselected image is only a look, hidden while the tile is
    /// selected, and the clickable Button is its parent.
    /// </summary>
    public static Button Tile(ShopItems[] items, int i) => items[i].UnSelectedImage.Transform.Parent!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Finds the arrow by child name under the scroll area of the tab, so renaming either object
    /// breaks this lookup.
    /// </summary>
    public static Button Arrow(Shop_Panel shop, int tab, bool right) =>
        shop.ShopScrollHandler[tab].Transform.Find(right ? "RightArrow" : "LeftArrow")!.GameObject.GetComponent<Button>()!;

    /// <summary>Tile <paramref name="selected"/> alone wears the selected look, with its stock in the selected text.</summary>
    public static void AssertSelected(ShopItems[] items, int selected)
    {
        // Checks every tile, not just the chosen one, so two tiles selected at once fail. Image
        // and text each come as a pair of which exactly one may be active.
        for (var i = 0; i < items.Length; i++)
        {
            var on = i == selected;
            Assert.Equal(on, items[i].SelectedImage.GameObject.ActiveSelf);
            Assert.Equal(!on, items[i].UnSelectedImage.GameObject.ActiveSelf);
            Assert.Equal(on, items[i].SelectedText.GameObject.ActiveSelf);
            Assert.Equal(!on, items[i].UnselectedText.GameObject.ActiveSelf);
        }
    }
}
