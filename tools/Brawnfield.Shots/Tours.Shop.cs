using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] ShopTours =
    {
        ("shop", Shop),
        ("shop-customer", ShopCustomer),
    };

    /// <summary>The shop page: a drink cart, the vending-machine message, the three tabs, a restock and its cut scene.</summary>
    private static Tour Shop(Tour t) => OpenShop(t, cash: 1500)
        .Screenshot("shop-drinks")
        .Do(e => ShopPlus(e, 3))
        .WaitFor(0.3f)
        .Screenshot("shop-drinks-cart")
        .Do(e => e.UI.Click(Find<Shop_Panel>(e).buyButton))
        .WaitFor(0.4f)
        .Screenshot("shop-no-vending-machine")
        .Do(e => e.UI.Click(UIManager.Instance._AlertPanel.LockedOkayBtn))
        .Do(e => { for (var i = 0; i < 5; i++) e.UI.Click(ShopRowArrow(e, 0, right: true)); })
        .WaitFor(0.6f)
        .Screenshot("shop-drinks-scrolled")
        .Do(e => e.UI.Click(ShopTab(e, 1)))
        .WaitFor(0.6f)
        .Screenshot("shop-shakes-locked")
        .Do(e =>
        {
            e.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
            e.UI.Click(ShopTab(e, 1));
            ShopPlus(e, 2);
        })
        .WaitFor(0.6f)
        .Screenshot("shop-shakes-unlocked")
        .Do(e => e.UI.Click(ShopTab(e, 2)))
        .WaitFor(0.3f)
        .Screenshot("shop-protein")
        .Do(e =>
        {
            var vending = Find<ComputerHandler>(e).Accessories[0];
            vending.isPurchased = true;
            vending.onSale = false;
            vending.AccessoriesObject!.SetActive(true);
            e.UI.Click(ShopTab(e, 0));
            ShopPlus(e, 3);
            e.UI.Click(Find<Shop_Panel>(e).buyButton);
        })
        .WaitFor(0.1f)
        .Screenshot("shop-cutscene-start")
        .Until(e => ShopProduct(e) is { } p && Vector3.Distance(p.Position, GameManager.Instance.SnackMiddlePosition.Position) < 0.03f, 3f)
        .Screenshot("shop-cutscene-middle")
        .Until(e => GateTurn(e) is > 60f and < 120f, 4f)
        .Screenshot("shop-cutscene-gate")
        .Until(e => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 5f)
        .WaitFor(0.4f)
        .Screenshot("shop-after-restock");

    /// <summary>A full club with an empty vending machine: the player buys three of every drink and shake, then a member buys one.</summary>
    private static Tour ShopCustomer(Tour t)
    {
        t.Do(e => e.Options.InternetReachable = false);
        OpenFullClub(t, machineSpeed: 72, stockEach: 0)
            .Do(e =>
            {
                var vending = Find<ComputerHandler>(e).Accessories[0];
                vending.isPurchased = true;
                vending.onSale = false;
                vending.AccessoriesObject!.SetActive(true);
                e.Prefs.SetInt(ConstantManager.totalCash, 3000);
                e.Prefs.SetInt(Computer_Panel.buttonSave, 2);
            })
            .StandAt(ShopComputerSpot, yaw: 90f, pitch: -10f)
            .WaitFor(0.3f)
            // What the hand on the computer does: the login screen, then the menu.
            .Do(_ => UIManager.Instance._ConnectingPanel.GameObject.SetActive(true))
            .Until(ShopMenuShown, 5f)
            .WaitFor(0.3f);
        for (var tab = 0; tab < 2; tab++)
            for (var tile = 0; tile < 6; tile++)
            {
                var (row, index) = (tab, tile);
                t.Do(e =>
                    {
                        var shop = Find<Shop_Panel>(e);
                        e.UI.Click(ShopTab(e, row));
                        // The last tile is off the edge of the row: drag the row to its end as a player would.
                        (row == 0 ? shop.beverageScrollRect : shop.shakesScrollRect).HorizontalNormalizedPosition = index < Shop_Panel.FirstTileOffScreen ? 0f : 1f;
                        e.UI.Click(ShopTile(e, row, index));
                        ShopPlus(e, 3);
                        e.UI.Click(shop.buyButton);
                    })
                    .Until(e => !ShopMenuShown(e), 1f)
                    .Until(ShopMenuShown, 6f)
                    .WaitFor(0.1f);
            }
        return t
            .Do(e => e.UI.Click(UIManager.Instance.computer_Panel.backBtns[0]))
            .Until(e => { AcceptFront(); return AtTheVendingMachine(e); }, 150f)
            .StandAt(new Vector3(-10.2f, 0f, -13.2f), yaw: 100f, pitch: -8f)
            .WaitFor(0.6f)
            .Screenshot("shop-customer-buys");
    }

    private static bool ShopMenuShown(GameEngine e) => UIManager.Instance.computer_Panel.GameObject.ActiveSelf;

    private static Button ShopTile(GameEngine e, int tab, int tile)
    {
        var shop = Find<Shop_Panel>(e);
        var items = tab == 0 ? shop.beverageItems : tab == 1 ? shop.snacksItems : shop.proteinItems;
        return items[tile].UnSelectedImage.Transform.Parent!.GameObject.GetComponent<Button>()!;
    }

    private static readonly Vector3 ShopComputerSpot = ClubLayout.Computer * new Vector3(1f, 0f, 1f) + new Vector3(1.8f, 0f, 0f);

    /// <summary>The club after its tutorial with the computer open on the shop page.</summary>
    private static Tour OpenShop(Tour t, int cash) => t
        .Do(e =>
        {
            // Offline, so no interstitial card covers the screens.
            e.Options.InternetReachable = false;
            e.Prefs.SetInt(TutorialManager.Tutorial, 1);
            e.Prefs.SetInt(ConstantManager.totalCash, cash);
            e.Prefs.SetInt(Computer_Panel.buttonSave, 2);
            e.Scenes.LoadScene(ClubScene.Name);
        })
        .WaitFor(1.2f)
        .StandAt(ShopComputerSpot, yaw: 90f, pitch: -10f)
        .WaitFor(0.3f)
        // What the hand on the computer does: the login screen, then the menu.
        .Do(_ => UIManager.Instance._ConnectingPanel.GameObject.SetActive(true))
        .Until(e => UIManager.Instance.computer_Panel.GameObject.ActiveSelf, 5f)
        .WaitFor(0.5f);

    // The product model of a running vending cut scene, if there is one.
    private static Transform? ShopProduct(GameEngine e) => GameManager.Instance.SnacksHolder.Children.FirstOrDefault();

    // How far the first vending machine's gate stands turned from its machine, in degrees.
    private static float GateTurn(GameEngine e)
    {
        var gate = Find<ComputerHandler>(e).Accessories[0].Gate!.Transform;
        return MathX.QuaternionAngle(gate.Rotation, gate.Parent!.Rotation);
    }

    private static void ShopPlus(GameEngine e, int times)
    {
        for (var i = 0; i < times; i++) e.UI.Click(Find<Shop_Panel>(e).Increment_Btn);
    }

    private static Button ShopTab(GameEngine e, int tab) =>
        Find<Shop_Panel>(e)._TopButtons[tab].Transform.Parent!.GameObject.GetComponent<Button>()!;

    private static Button ShopRowArrow(GameEngine e, int tab, bool right) =>
        Find<Shop_Panel>(e).ShopScrollHandler[tab].Transform.Find(right ? "RightArrow" : "LeftArrow")!.GameObject.GetComponent<Button>()!;
}
