/*
 * Builds the vending page and connects it to an Accessories_Panel added to the same page object.
 * Build creates one tile per catalogue accessory, then the details area, and stores the widgets in
 * the panel's fields. A click on a tile passes its index to the panel, so tiles, catalogue entries
 * and pictures must keep the same order. Name, description and capacity are left blank here.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>Page 3 of the computer: a row of vending machines over the details of the selected one.</summary>
public static class VendingScreen
{
    private static readonly Vector2 TileSize = new(320f, 320f);

    public static void Build(GameObject page, ComputerHandler catalogue)
    {
        var root = page.Transform;
        var panel = page.AddComponent<Accessories_Panel>();
        panel._ComputerHandler = catalogue;

        Label("Title", root, new Vector2(-370f, -395f), new Vector2(720f, 60f), "VENDING MACHINES", 44f, "#ffffff", TextAlign.Left, bold: true);
        Label("Subtitle", root, new Vector2(-370f, -345f), new Vector2(720f, 40f), "Members grab a drink or a shake after their workout.", 28f, ClubComputer.MutedHex, TextAlign.Left);

        var count = catalogue.Accessories.Count;
        var tiles = new Accessories[count];
        // An empty catalogue gives an empty tile array, while the details area is still built.
        for (var i = 0; i < count; i++)
            tiles[i] = BuildTile(root, catalogue.Accessories[i], i, count, panel);
        panel.Accessories = tiles;

        Image("DetailsBack", root, new Vector2(0f, 255f), new Vector2(1460f, 350f), ClubComputer.ScreenHex, Pictures.Round);
        panel.VendingMachineCenterImage = Image("CenterImage", root, new Vector2(-560f, 255f), new Vector2(256f, 256f), "#ffffff", ClubCatalogue.VendingPicture(0));
        // The left-aligned texts share one left edge at -300: 80 - 760/2 here and -170 - 260/2 for
        // the capacity caption. Changing a width means moving the centre too.
        panel.VendingMachineName = Label("Name", root, new Vector2(80f, 130f), new Vector2(760f, 60f), "", 44f, "#ffffff", TextAlign.Left, bold: true);
        panel.VendingMachineDescription = Label("Description", root, new Vector2(80f, 195f), new Vector2(760f, 70f), "", 30f, ClubComputer.MutedHex, TextAlign.Left);
        Label("CapacityCaption", root, new Vector2(-170f, 262f), new Vector2(260f, 44f), "Capacity", 30f, ClubComputer.MutedHex, TextAlign.Left);
        panel.StorageNumber = Label("Capacity", root, new Vector2(110f, 262f), new Vector2(300f, 44f), "", 32f, "#ffffff", TextAlign.Left, bold: true);

        // Buy, Upgrade and the owned badge occupy the same rectangle. Only Buy starts active, so
        // code that shows one of them must hide the others.
        var buttonAt = new Vector2(450f, 360f);
        var buttonSize = new Vector2(440f, 100f);
        panel.buyButton = Button("BuyButton", root, buttonAt, buttonSize, ClubComputer.GreenHex, "Buy", 40f);
        // The caption is found by searching the button's children, inactive ones included. It
        // exists because "Buy" is not empty; with an empty caption Button would make no Text to
        // find.
        panel.buyText = panel.buyButton.GetComponentInChildren<Text>(includeInactive: true)!;
        panel.upgradeButton = Button("UpgradeButton", root, buttonAt, buttonSize, ClubComputer.BlueHex, "Upgrade", 40f);
        panel.upgradeText = panel.upgradeButton.GetComponentInChildren<Text>(includeInactive: true)!;
        panel.upgradeButton.GameObject.SetActive(false);
        var owned = Image("OwnedBadge", root, buttonAt, buttonSize, "#3fae5a40", Pictures.Round);
        Label("Caption", owned.Transform, Vector2.Zero, buttonSize - new Vector2(20f, 10f), "OWNED · IN YOUR CLUB", 34f, "#7ee07e", bold: true);
        owned.GameObject.SetActive(false);
        panel.OwnedBadge = owned.GameObject;
    }

    private static Accessories BuildTile(Transform root, AccessoriesProducts machine, int index, int count, Accessories_Panel panel)
    {
        // Centres the row on zero with a step of 320 + 60 = 380: three tiles stand at -380, 0 and
        // 380, four at -570, -190, 190 and 570. Dividing by 2f keeps the half step for even
        // counts.
        var x = (index - (count - 1) / 2f) * (TileSize.X + 60f);
        // This fully transparent image is the tile's one touch target; the visible parts are its
        // descendants and leave touch off.
        var hit = Image($"Tile{index}", root, new Vector2(x, -140f), TileSize, "#00000000", touch: true);
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        var resting = Image("UnSelected", hit.Transform, Vector2.Zero, TileSize, ClubComputer.TileHex, Pictures.Round);
        // The gold square is 332 wide and the face over it 316, which leaves an 8-pixel frame. The
        // face is its child, so switching the selection on or off takes both along.
        var selected = Image("Selected", hit.Transform, Vector2.Zero, TileSize + new Vector2(12f, 12f), ClubHud.Gold, Pictures.Round);
        Image("Face", selected.Transform, Vector2.Zero, TileSize - new Vector2(4f, 4f), "#34405a", Pictures.Round);
        selected.GameObject.SetActive(false);
        var picture = ClubCatalogue.VendingPicture(index);
        // Picture and labels hang from the tile itself, not from either background, so they stay
        // visible whichever one is active.
        Image("Picture", hit.Transform, new Vector2(0f, -40f), new Vector2(200f, 200f), "#ffffff", picture);
        Label("Name", hit.Transform, new Vector2(0f, 88f), new Vector2(300f, 44f), machine.ProductName, 32f, "#ffffff", bold: true);
        Label("Holds", hit.Transform, new Vector2(0f, 128f), new Vector2(300f, 34f), "Holds " + machine.totalLimitToContain, 26f, ClubComputer.MutedHex);

        // Each call has its own copy, so the handler keeps this tile's index.
        // GameManager.Instance, by contrast, is looked up at the moment of the click.
        var i = index;
        button.OnClick.AddListener(() => panel.Select_Accessories_Button(i));
        button.OnClick.AddListener(() => GameManager.Instance.SelectionSound());
        return new Accessories { UnSelectedImage = resting, SelectedImage = selected, VendingMachineImg = picture };
    }
}
