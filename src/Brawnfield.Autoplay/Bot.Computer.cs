/*
 * Spends the club's cash at the office computer as one goal: UseComputer has OpenComputer walk to
 * the desk and bring up the menu, runs the page routines for equipment, vending machines and
 * stock, then backs out. The routines are iterators that yield null once per frame, so a nested
 * one advances only while its caller's foreach re-yields it. A page routine that cannot go on ends
 * quietly, and UseComputer looks at whether the menu is still active before it starts the next.
 * Prices come from the labels on screen and are compared with Cash, while summary counts what was
 * bought.
 */
using System.Collections;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

public sealed partial class Bot
{
    /// <summary>
    /// Added to the computer's X to get the standing spot, so a computer at X 2 puts the player at
    /// X 3.8 with the same Z.
    /// </summary>
    private const float ComputerStandOff = 1.8f;
    // Cash kept back after a shop purchase, so the next machine stays in reach.
    private const int ShopReserve = 150;

    /// <summary>Walks to the office desk, logs in, and buys what the cash allows: machines, upgrades, a vending machine, stock.</summary>
    private IEnumerable UseComputer()
    {
        foreach (var _ in OpenComputer()) yield return null;
        var menu = UIManager.Instance.computer_Panel;
        // OpenComputer can end without opening anything, when the walk fails or no hand is
        // offered. The visit is then dropped without a fault.
        if (!menu.GameObject.ActiveSelf) yield break;
        // Without a vending machine the shop sells nothing, so the first one comes before more machines.
        var vendingFirst = !NPCManager.Instance._ComputerHandler.Accessories.Any(a => a.isPurchased);
        // The flag was taken before any purchase, so a first machine bought here does not send the
        // bot to the same page again further down.
        if (vendingFirst) foreach (var _ in VendingMachines(menu)) yield return null;
        // The menu is tested again before each page because a purchase hides it for the cut scene,
        // and AfterCutScene gives up after 12 s even if it has not come back.
        if (menu.GameObject.ActiveSelf) foreach (var _ in Equipment(menu)) yield return null;
        if (menu.GameObject.ActiveSelf && !vendingFirst) foreach (var _ in VendingMachines(menu)) yield return null;
        if (menu.GameObject.ActiveSelf) foreach (var _ in Shop(menu)) yield return null;
        if (menu.GameObject.ActiveSelf)
        {
            // The back button, or now and then Esc, which backs out the same way.
            if (random.Next(4) == 0) foreach (var _ in walker.PressEscape()) yield return null;
            else Click(menu.backBtns[random.Next(menu.backBtns.Count)]);
            foreach (var _ in Wait(0.3f)) yield return null;
            // A message on top may have taken the Esc or the click in place of the menu, so an
            // open alert excuses a menu that is still there.
            if (menu.GameObject.ActiveSelf && !UIManager.Instance._AlertPanel.GameObject.ActiveSelf && !UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf)
                throw new AutoplayFault("backing out of the computer menu left it open");
        }
    }

    /// <summary>
    /// Throws only when the hand was pressed and no menu followed. The other failures end quietly,
    /// so callers, Tutorial among them, must test computer_Panel afterwards.
    /// </summary>
    private IEnumerable OpenComputer()
    {
        var ui = UIManager.Instance;
        var computer = ui.ComputerRef.Transform.Position;
        // The screen faces east, into the room.
        var stand = new Vector3(computer.X + ComputerStandOff, 0f, computer.Z);
        // With the menu closed and the hand already on offer the player is in position, so the
        // walk and the aiming are skipped.
        if (!engine.UI.IsReachable(ui.HandButton) || ui.computer_Panel.GameObject.ActiveSelf)
        {
            foreach (var _ in walker.WalkTo(stand, 0.3f)) yield return null;
            if (!walker.Arrived) yield break;
            foreach (var _ in walker.AimAt(computer + new Vector3(0f, 0.3f, 0f))) yield return null;
        }
        foreach (var _ in WaitUntil(() => engine.UI.IsReachable(ui.HandButton), 0.5f)) yield return null;
        if (!engine.UI.IsReachable(ui.HandButton)) yield break;
        foreach (var _ in walker.PressAction()) yield return null;
        // The limit grows with the connecting panel's dot time: a DotTime of 0.5 would allow 4 s.
        foreach (var _ in WaitUntil(() => ui.computer_Panel.GameObject.ActiveSelf, ConnectingPanel.DotTime * 6f + 1f)) yield return null;
        if (!ui.computer_Panel.GameObject.ActiveSelf) throw new AutoplayFault("pressed the hand at the computer and its menu never opened");
    }

    /// <summary>
    /// The same index picks the entry in buttonsList and the panel in sideBars. A refused click
    /// ends this quietly, so callers check that their panel is active in the hierarchy before using
    /// it.
    /// </summary>
    private IEnumerable Page(Computer_Panel menu, int page)
    {
        if (!Click(menu.buttonsList[page])) yield break;
        yield return null;
        foreach (var _ in DismissAlerts()) yield return null;
    }

    // An interstitial request or a lock message may cover the page; the player closes it first.
    private IEnumerable DismissAlerts()
    {
        var ui = UIManager.Instance;
        // Closing one message may reveal another, and a refused click leaves the same one open for
        // the next pass. The bound of three keeps a message that will not close from holding the
        // bot here.
        for (var i = 0; i < 3; i++)
        {
            var open = ui._AlertPanel.GameObject.ActiveSelf ? ui._AlertPanel : ui._OutOfCashAlert.GameObject.ActiveSelf ? ui._OutOfCashAlert : null;
            if (open == null) yield break;
            foreach (var _ in ClickAndSettle(open.LockedOkayBtn, 0.2f)) yield return null;
        }
    }

    /// <summary>
    /// Goes through the tabs tile by tile and stops after two purchases, machines and upgrades
    /// counted together.
    /// </summary>
    private IEnumerable Equipment(Computer_Panel menu)
    {
        foreach (var _ in Page(menu, 1)) yield return null;
        var screen = menu.sideBars[1].Panel.GetComponent<GymEquipment>();
        if (screen == null || !screen.GameObject.ActiveInHierarchy) yield break;
        var tabs = screen._GymTopBarButtonsForEquipments;
        var purchases = 0;
        for (var tab = 0; tab < 3 && purchases < 2; tab++)
        {
            // Tab 0 needs no unlock. A locked standard tab ends the loop, so premium is not tried
            // without it.
            if (tab > 0 && PlayerPrefs.GetInt(tab == 1 ? Computer_Panel.standardMachinesUnlocked : Computer_Panel.premiumMachinesUnlocked) != 1) break;
            if (!Click(tab switch { 0 => tabs.basicButton, 1 => tabs.standardButton, _ => tabs.premiumButton })) continue;
            yield return null;
            foreach (var _ in DismissAlerts()) yield return null;
            var tiles = tab switch { 0 => screen.basicGymEquipments, 1 => screen.standardGymEquipments, _ => screen.premiumGymEquipments };
            for (var i = 0; i < tiles.Count && purchases < 2; i++)
            {
                var tile = tiles[i].UnSelectedImage.GetComponent<Button>();
                // The tile is clicked only while its unselected image shows; otherwise its details
                // are taken as already on screen. A refused click gets one scroll and one retry
                // before the tile is skipped.
                if (tiles[i].UnSelectedImage.GameObject.ActiveSelf && tile != null && !Click(tile))
                {
                    // Off the visible part of the row: scroll it along with the arrow and try again.
                    var arrow = screen.gymEquipmentsHandler[tab].Transform.Find("RightArrow")?.GameObject.GetComponent<Button>();
                    if (arrow == null || !Click(arrow)) continue;
                    foreach (var _ in Wait(GymEquipment.PremiumScrollTime + 0.1f)) yield return null;
                    if (!Click(tile)) continue;
                }
                yield return null;
                var details = screen._EquipmentProperties;
                // PriceIn gives null for a label without digits, which rules the branch out. Cash
                // is read afresh for each tile, so with 300 in hand a machine at 250 is bought and
                // the next one must fit in the remaining 50.
                if (screen.buyButton.GameObject.ActiveInHierarchy && PriceIn(details.BuyText.Value) is int price && price <= Cash)
                {
                    if (!Click(screen.buyButton)) continue;
                    summary.MachinesBought++;
                    purchases++;
                    foreach (var _ in AfterCutScene(menu)) yield return null;
                    // The rest of the row needs the menu, so the routine stops if it did not
                    // return after the cut scene.
                    if (!menu.GameObject.ActiveSelf) yield break;
                }
                else if (screen.upgradeButton.GameObject.ActiveInHierarchy && PriceIn(details.UpgradeText.Value) is int upgrade && upgrade <= Cash
                         && random.Next(2) == 0)
                {
                    if (!Click(screen.upgradeButton)) continue;
                    summary.Upgrades++;
                    purchases++;
                    foreach (var _ in Wait(GymEquipment.UpgradeFillTime + 0.2f)) yield return null;
                }
            }
        }
    }

    private IEnumerable VendingMachines(Computer_Panel menu)
    {
        foreach (var _ in Page(menu, 3)) yield return null;
        var panel = menu.sideBars[3].Panel.GetComponent<Accessories_Panel>();
        if (panel == null || !panel.GameObject.ActiveInHierarchy) yield break;
        for (var i = 0; i < panel.Accessories.Length; i++)
        {
            // The button sits on the parent of the tile's image, unlike the equipment tiles, where
            // it is on the image itself.
            var tile = panel.Accessories[i].SelectedImage.Transform.Parent?.GameObject.GetComponent<Button>();
            if (tile == null || !Click(tile)) continue;
            yield return null;
            if (!panel.buyButton.GameObject.ActiveInHierarchy || PriceIn(panel.buyText.Value) is not int price || price > Cash) continue;
            if (!Click(panel.buyButton)) continue;
            summary.VendingMachinesBought++;
            foreach (var _ in Wait(0.3f)) yield return null;
            // One vending machine per visit is enough; tiles that are unaffordable or offer no buy
            // button were passed over above.
            yield break;
        }
    }

    private IEnumerable Shop(Computer_Panel menu)
    {
        if (!NPCManager.Instance._ComputerHandler.Accessories.Any(a => a.isPurchased)) yield break;
        foreach (var _ in Page(menu, 2)) yield return null;
        var shop = menu.sideBars[2].Panel.GetComponent<Shop_Panel>();
        if (shop == null || !shop.GameObject.ActiveInHierarchy) yield break;
        var tab = random.Next(2);
        var tabButton = shop._TopButtons[tab].Transform.Parent?.GameObject.GetComponent<Button>();
        if (tabButton == null || !Click(tabButton)) yield break;
        yield return null;
        foreach (var _ in DismissAlerts()) yield return null;
        var items = tab == 0 ? shop.beverageItems : shop.snacksItems;
        // Any tile of the row: one out of view is reached with the row's arrow, as a player does.
        var pick = random.Next(items.Length);
        var tile = items[pick].UnSelectedImage.Transform.Parent?.GameObject.GetComponent<Button>();
        var arrow = shop.ShopScrollHandler[tab].Transform.Find("RightArrow")?.GameObject.GetComponent<Button>();
        // Three cases: a tile out of view is reached by arrow, one in view is clicked, and one
        // whose unselected image is hidden needs neither.
        if (tile != null && items[pick].UnSelectedImage.GameObject.ActiveSelf && !engine.UI.IsReachable(tile))
        {
            // Each arrow press is followed by a look at the selected index. The loop ends on a
            // match or after as many presses as the row has items.
            for (var k = 0; k < items.Length && arrow != null && Selected(shop, tab) != pick; k++)
            {
                if (!Click(arrow)) yield break;
                foreach (var _ in Wait(Shop_Panel.ScrollTime + 0.1f)) yield return null;
            }
        }
        else if (tile != null && items[pick].UnSelectedImage.GameObject.ActiveSelf && !Click(tile)) yield break;
        yield return null;
        foreach (var _ in DismissAlerts()) yield return null;
        // Presses the increment button one to three times, stopping early if it refuses. The price
        // is read only afterwards, so it reflects the final amount.
        var count = 1 + random.Next(3);
        for (var k = 0; k < count; k++)
        {
            if (!Click(shop.Increment_Btn)) break;
            yield return null;
        }
        // The reserve must survive the purchase: a label of 60 needs at least 210 in cash.
        if (PriceIn(shop.buyText.Value) is not int price || price + ShopReserve > Cash) yield break;
        if (!Click(shop.buyButton)) yield break;
        summary.Restocks++;
        foreach (var _ in AfterCutScene(menu)) yield return null;
    }

    /// <summary>
    /// Each tab keeps its selection in its own field; Shop compares it with the index it picked.
    /// </summary>
    private static int Selected(Shop_Panel shop, int tab) => tab == 0 ? shop.beveragButtonNo : shop.shakeButtonNo;

    /// <summary>A purchase plays its cut scene; the menu comes back when it is over.</summary>
    private IEnumerable AfterCutScene(Computer_Panel menu)
    {
        // The menu may still be open right after the click, which could satisfy the wait below at
        // once, so the cut scene gets a moment to start.
        foreach (var _ in Wait(0.3f)) yield return null;
        // Reaching the 12 s limit raises no fault, so callers that go on using the menu must check
        // that it is active.
        foreach (var _ in WaitUntil(() => menu.GameObject.ActiveSelf && UIManager.Instance._CameraControl.Enabled == false, 12f)) yield return null;
        foreach (var _ in Wait(0.3f)) yield return null;
        foreach (var _ in DismissAlerts()) yield return null;
    }
}
