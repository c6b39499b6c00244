/*
 * Assembles the equipment page under a given object and hands its controls to a GymEquipment
 * component, which receives the clicks. Build first checks the catalogue, then makes the tabs, the
 * lock captions, three rows of tiles and the details panel. Category 0, 1 and 2 mean the same
 * thing in every list and array here, and tile i of a row stands for machine i of its catalogue
 * list. The component's lists are filled by appending, so categories and tiles must be built in
 * ascending order. Click sounds are added only when a Computer_Panel is found above the page.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>
/// The equipment page of the club computer: category tabs on top, one scrolling row of machine tiles per
/// category with arrows beside it, and the selected machine's details with its buy, upgrade and max-level buttons.
/// </summary>
public static class EquipmentScreen
{
    /// <summary>
    /// Category number is the index here, in TileCounts and in CatalogueLists. The text also goes
    /// into object names such as "BASICTab" and "BASICRow", so changing a caption renames those
    /// objects too.
    /// </summary>
    public static readonly string[] TabNames = { "BASIC", "STANDARD", "PREMIUM" };
    /// <summary>Tiles per category row; each must match the catalogue's list.</summary>
    public static readonly int[] TileCounts = { 4, 4, 6 };
    /// <summary>
    /// Used only to name the offending list in Validate's messages. The order must match the array
    /// of lists that Build makes.
    /// </summary>
    private static readonly string[] CatalogueLists = { nameof(ComputerHandler.basicMachines), nameof(ComputerHandler.standardMachines), nameof(ComputerHandler.premiumMachines) };

    /// <summary>
    /// White with an alpha of 0x59, which is 89 of 255 or about 35 percent.
    /// </summary>
    public const string TransparentHex = "#ffffff59";
    public const string OriginalHex = "#ffffff";
    public const string RestingHex = "#2e3850";
    public const string SelectedFaceHex = "#46557c";

    /// <summary>A tile and the gap to the next one; five of them fill the row's width.</summary>
    public static readonly Vector2 TileSize = new(236f, 214f);
    /// <summary>
    /// Leaves 24 units between tiles, since 260 - 236 = 24. Five pitches make 1300, which is
    /// RowSize.X, so a change to one calls for a change to the other.
    /// </summary>
    public const float TilePitch = 260f;
    /// <summary>
    /// The height of 236 leaves room for the selected rim, which makes a tile 226 high instead of
    /// 214.
    /// </summary>
    public static readonly Vector2 RowSize = new(1300f, 236f);
    public const float RowY = -185f;

    public static void Build(GameObject page, ComputerHandler catalogue)
    {
        // The same order as TabNames and TileCounts. The lists are checked before anything is
        // added to the page, so a bad catalogue throws while the page is still untouched.
        var lists = new[] { catalogue.basicMachines, catalogue.standardMachines, catalogue.premiumMachines };
        Validate(lists);

        var root = page.Transform;
        // May be null. Everything else is still wired then, and only the click sounds are left
        // out.
        var menu = page.GetComponentInParent<Computer_Panel>();
        var screen = page.AddComponent<GymEquipment>();
        screen._ComputerHandler = catalogue;
        screen.Transparent = Color.Hex(TransparentHex);
        screen.Original = Color.Hex(OriginalHex);

        BuildTabs(screen, root, menu);
        BuildLockCaptions(screen, root);
        // These are the component's own lists, not copies, so BuildRow fills the screen directly
        // when it adds a tile.
        var tiles = new[] { screen.basicGymEquipments, screen.standardGymEquipments, screen.premiumGymEquipments };
        var scrolls = new ScrollRect[3];
        for (var category = 0; category < 3; category++)
            scrolls[category] = BuildRow(screen, root, category, lists[category], tiles[category], menu);
        screen.basicScrollRect = scrolls[0];
        screen.standardScrollRect = scrolls[1];
        screen.premiumScrollRect = scrolls[2];
        BuildDetails(screen, root, menu);
    }

    // The screen indexes tiles, catalogue entries and their per-level figures by the same numbers.
    private static void Validate(List<Machines>[] lists)
    {
        // An empty list fails the count check as well, because each row expects at least four
        // machines.
        for (var category = 0; category < 3; category++)
        {
            var list = lists[category];
            if (list.Count != TileCounts[category])
                throw new InvalidOperationException($"Equipment screen: the catalogue's {CatalogueLists[category]} holds {list.Count} machines, but the {TabNames[category]} row has {TileCounts[category]} tiles.");
            for (var i = 0; i < list.Count; i++)
            {
                var m = list[i];
                // The arrays may be longer than totalLevel but not shorter, as they are read by
                // level number. A machine with 5 levels and 4 upgrade prices throws here, while
                // the page is built, rather than with an index error later.
                if (m.totalLevel < 1 || m.weightLoss.Length < m.totalLevel || m.MachineSpeed.Length < m.totalLevel || m.upgradePrice.Length < m.totalLevel)
                    throw new InvalidOperationException($"Equipment screen: {CatalogueLists[category]}[{i}] ('{m.machineName}') needs weightLoss, MachineSpeed and upgradePrice entries for each of its {m.totalLevel} levels.");
            }
        }
    }

    private static void BuildTabs(GymEquipment screen, Transform root, Computer_Panel? menu)
    {
        var tabs = new Button[3];
        screen._TopButtons = new Image[3];
        for (var tab = 0; tab < 3; tab++)
        {
            // The three tabs are centred at x = -360, 0 and 360.
            var center = new Vector2(-360f + tab * 360f, -385f);
            // The highlight sits behind its tab as a gold rim.
            screen._TopButtons[tab] = Image($"{TabNames[tab]}Highlight", root, center, new Vector2(364f, 104f), ClubHud.Gold, Pictures.Round);
            // Created after the highlight at the same centre, so it lies on top. At 340 by 82
            // against 364 by 104, it leaves a rim of 12 units at the sides and 11 above and below.
            tabs[tab] = Button($"{TabNames[tab]}Tab", root, center, new Vector2(340f, 82f), Palette.CategoryHex(tab), TabNames[tab], 36f);
            // The lambda needs its own copy. A captured loop variable is shared by all three
            // lambdas and would be 3 by the time a tab is clicked.
            var no = tab;
            tabs[tab].OnClick.AddListener(() => screen.Set_Top_Bar_Button(no));
            if (menu != null) tabs[tab].OnClick.AddListener(menu.clickSound);
        }
        // The standard and premium tabs get an alert listener on top of the tab switch; the basic
        // tab has none.
        tabs[1].OnClick.AddListener(screen.setStandardAlertPanel);
        tabs[2].OnClick.AddListener(screen.setAlertPremiumAlert);
        screen._GymTopBarButtonsForEquipments = new GymTopBarButtonsForEquipments
        {
            basicButton = tabs[0],
            standardButton = tabs[1],
            premiumButton = tabs[2],
        };
    }

    // One line between the tabs and the row: "LOCKED - reach | Level 3 | to unlock".
    private static void BuildLockCaptions(GymEquipment screen, Transform root)
    {
        // The three captions read as one sentence because their boxes touch: x runs from -310 to
        // 50, from 50 to 180 and from 180 to 400. Text aligned right, centre and left closes the
        // gaps, so moving or widening one box means adjusting its neighbours.
        var locked = Label("UnlockText0", root, new Vector2(-130f, -318f), new Vector2(360f, 44f), "LOCKED  -  reach", 30f, "#ff8a80", TextAlign.Right, bold: true);
        // A child of the first caption, so it is shown and hidden together with it.
        Image("Lock", locked.Transform, new Vector2(-90f, -2f), new Vector2(38f, 38f), "#ff8a80", Pictures.Lock);
        var level = Label("UnlockText1", root, new Vector2(115f, -318f), new Vector2(130f, 44f), "Level 3", 30f, ClubHud.Gold, bold: true);
        var unlock = Label("UnlockText2", root, new Vector2(290f, -318f), new Vector2(220f, 44f), "to unlock", 30f, "#ff8a80", TextAlign.Left, bold: true);
        // The order matters to whoever writes the level: index 1 is the middle caption, the one
        // holding the number.
        screen.UnlockText = new[] { locked, level, unlock };
        foreach (var caption in screen.UnlockText) caption.GameObject.SetActive(false);
    }

    private static ScrollRect BuildRow(GymEquipment screen, Transform root, int category, List<Machines> machines, List<GymEquipments> tiles, Computer_Panel? menu)
    {
        var row = Node($"{TabNames[category]}Row", root, new Vector2(0f, RowY), new Vector2(1500f, RowSize.Y));
        // Appended in category order, which makes the index in this list the category number.
        screen.gymEquipmentsHandler.Add(row);

        var well = Image("Viewport", row.Transform, Vector2.Zero, RowSize, "#151a26", Pictures.Round, touch: true);
        var scroll = well.GameObject.AddComponent<ScrollRect>();
        // Includes half a gap at each end. Four machines give 1040, which is under 1300, so the
        // content stays at x = 0. Six give 1560, so it is moved by (1560 - 1300) / 2 = 130, which
        // puts its left edge at -780 + 130 = -650, exactly the viewport's left edge.
        var width = machines.Count * TilePitch;
        // A row wider than the viewport starts at its left edge; a shorter one sits in the middle.
        var contentX = width > RowSize.X ? (width - RowSize.X) / 2f : 0f;
        var content = Node("Content", well.Transform, new Vector2(contentX, 0f), new Vector2(width, RowSize.Y));
        scroll.Content = content.GetComponent<RectTransform>();

        for (var i = 0; i < machines.Count; i++)
        {
            // The first tile's centre lies half a pitch in from the content's left edge. With four
            // tiles the centres are -390, -130, 130 and 390.
            var tile = BuildTile(content.Transform, new Vector2(-width / 2f + TilePitch / 2f + i * TilePitch, 0f), category, i, machines[i]);
            var button = tile.UnSelectedImage.GetComponent<Button>()!;
            // A copy for each tile, for the same reason as with the tabs: the listener must
            // remember this tile's index and not the loop's final value.
            var no = i;
            button.OnClick.AddListener(category switch
            {
                0 => () => screen.Select_Basic_Button(no),
                1 => () => screen.Select_Standard_Button(no),
                _ => () => screen.Select_Premium_Button(no),
            });
            if (menu != null) button.OnClick.AddListener(menu.clickSound);
            // Added in loop order, so the position in the list equals the number passed to the
            // select handler and the index in the catalogue.
            tiles.Add(tile);
        }

        // The arrows belong to the row and not to the scrolled content, so they stay put. They
        // start at x = 666 on either side, 16 units outside the viewport's edge at 650.
        var left = Button("LeftArrow", row.Transform, new Vector2(-705f, 0f), new Vector2(78f, 160f), ClubComputer.TileHex, icon: Pictures.ArrowLeft);
        var right = Button("RightArrow", row.Transform, new Vector2(705f, 0f), new Vector2(78f, 160f), ClubComputer.TileHex, icon: Pictures.ArrowRight);
        switch (category)
        {
            case 0:
                left.OnClick.AddListener(screen.Basic_Left_Button);
                right.OnClick.AddListener(screen.Basic_Right_Button);
                break;
            case 1:
                left.OnClick.AddListener(screen.Standard_Left_Button);
                right.OnClick.AddListener(screen.Standard_Right_Button);
                break;
            default:
                left.OnClick.AddListener(screen.Premium_Left_Button);
                right.OnClick.AddListener(screen.Premium_Right_Button);
                break;
        }
        if (menu != null)
        {
            left.OnClick.AddListener(menu.clickSound);
            right.OnClick.AddListener(menu.clickSound);
        }
        // Only the basic row is visible at first; the others exist but stay inactive.
        row.SetActive(category == 0);
        return scroll;
    }

    private static GymEquipments BuildTile(Transform content, Vector2 center, int category, int index, Machines machine)
    {
        var tile = Node($"Tile{index}", content, center, TileSize).Transform;
        // The button sits on this image, so it has to take touches. BuildRow finds the button
        // again through UnSelectedImage.
        var resting = Image("UnSelectedImage", tile, Vector2.Zero, TileSize, RestingHex, Pictures.Round, touch: true);
        var button = resting.GameObject.AddComponent<Button>();
        button.TargetGraphic = resting;
        // Selected: a gold rim around a brighter face.
        var selected = Image("SelectedImage", tile, Vector2.Zero, TileSize + new Vector2(12f, 12f), ClubHud.Gold, Pictures.Round);
        // The gold image is 248 by 226 and this face 232 by 210, which leaves a rim of 8 units all
        // round. As a child, the face appears and disappears with the rim.
        Image("Face", selected.Transform, Vector2.Zero, TileSize - new Vector2(4f, 4f), SelectedFaceHex, Pictures.Round);
        selected.GameObject.SetActive(false);
        // The stripe, picture and name come after both faces, so they stay visible whether or not
        // the tile is selected.
        Image("Stripe", tile, new Vector2(0f, -TileSize.Y / 2f + 10f), new Vector2(TileSize.X - 40f, 7f), Palette.CategoryHex(category), Pictures.Round);

        var picture = Image("Machine_Img", tile, new Vector2(0f, -26f), new Vector2(130f, 130f), OriginalHex, machine.Machine_Img);
        picture.PreserveAspect = true;
        Label("Name", tile, new Vector2(0f, 70f), new Vector2(TileSize.X - 16f, 60f), machine.machineName, 24f, "#ffffff", bold: true);
        // Both locks lie over the machine picture and start hidden. They are handed over as
        // objects, not images, because they are switched on and off whole.
        var restingLock = Image("UnSelectedLock", tile, new Vector2(0f, -26f), new Vector2(80f, 80f), "#ffffff", Pictures.Lock);
        var selectedLock = Image("SelectedLock", tile, new Vector2(0f, -26f), new Vector2(88f, 88f), ClubHud.Gold, Pictures.Lock);
        restingLock.GameObject.SetActive(false);
        selectedLock.GameObject.SetActive(false);
        return new GymEquipments
        {
            UnSelectedImage = resting,
            SelectedImage = selected,
            UnSelectedLock = restingLock.GameObject,
            SelectedLock = selectedLock.GameObject,
            MachineButtonImage = picture,
        };
    }

    private static void BuildDetails(GymEquipment screen, Transform root, Computer_Panel? menu)
    {
        // The panel spans y from -46 to 430, which leaves 21 units below the tile row's lower edge
        // at -67.
        var d = Image("Details", root, new Vector2(0f, 192f), new Vector2(1460f, 476f), ClubComputer.TileHex, Pictures.Round).Transform;
        var props = new EquipmentProperties();

        Image("PictureFrame", d, new Vector2(-540f, 0f), new Vector2(320f, 320f), ClubComputer.ScreenHex, Pictures.Round);
        props.Machine_Image = Image("Machine_Image", d, new Vector2(-540f, 0f), new Vector2(256f, 256f), "#ffffff");
        props.Machine_Image.PreserveAspect = true;

        // Texts that depend on the machine start empty and are kept in props, to be filled for the
        // selected one.
        props.MachineName = Label("MachineName", d, new Vector2(-30f, -185f), new Vector2(640f, 60f), "", 46f, "#ffffff", TextAlign.Left, bold: true);
        props.MachineDescription = Label("MachineDescription", d, new Vector2(-30f, -118f), new Vector2(640f, 76f), "", 28f, ClubComputer.MutedHex, TextAlign.Left);

        Label("CurrentLevelCaption", d, new Vector2(-270f, -40f), new Vector2(180f, 34f), "Level", 24f, ClubComputer.MutedHex);
        props.startLevel = Label("startLevel", d, new Vector2(-270f, 2f), new Vector2(180f, 54f), "", 40f, "#ffffff", bold: true);
        var arrow = Image("LevelArrow", d, new Vector2(-150f, 2f), new Vector2(52f, 52f), ClubHud.Gold, Pictures.ArrowRight);
        var nextCaption = Label("NextLevelCaption", d, new Vector2(-30f, -40f), new Vector2(180f, 34f), "Next level", 24f, ClubComputer.MutedHex);
        props.endLevel = Label("endLevel", d, new Vector2(-30f, 2f), new Vector2(180f, 54f), "", 40f, ClubHud.Gold, bold: true);
        // The arrow and the caption make sense only while there is a next level, so they form a
        // group that can be hidden together. The endLevel text is not in it; it is reached through
        // props.
        screen.UpgradeGameObjects.Add(arrow.GameObject);
        screen.UpgradeGameObjects.Add(nextCaption.GameObject);

        screen.Filler = Bar("FillerParent", d, new Vector2(-30f, 72f), new Vector2(640f, 38f), "#0b0f18", ClubHud.Gold, out var barBack);
        screen.FillerParent = barBack.GameObject;
        Label("Hint", d, new Vector2(-30f, 150f), new Vector2(640f, 70f), "<i>Every upgrade makes sets on this machine shorter, so members move on sooner.</i>", 26f, ClubComputer.MutedHex, TextAlign.Left);

        props.WeightLoss = StatBox(d, "WeightLoss", new Vector2(430f, -125f), "Weight loss", "#7be38f");
        props.MachineSpeed = StatBox(d, "MachineSpeed", new Vector2(630f, -125f), "Speed", "#7fc4ff");

        var buttonCenter = new Vector2(530f, 140f);
        var buttonSize = new Vector2(380f, 120f);
        // The buy, upgrade and max-level buttons share one place and size, so only one should be
        // active at a time. Buy is the one left active here.
        screen.buyButton = Button("BuyButton", d, buttonCenter, buttonSize, ClubComputer.GreenHex, "Buy", 40f);
        // The caption text is a child that the Button helper creates. Passing true lets the search
        // find inactive objects too.
        props.BuyText = screen.buyButton.GetComponentInChildren<Text>(true)!;
        screen.upgradeButton = Button("UpgradeButton", d, buttonCenter, buttonSize, ClubComputer.BlueHex, "Upgrade", 38f);
        props.UpgradeText = screen.upgradeButton.GetComponentInChildren<Text>(true)!;
        // A badge in a button's shape: it answers no touch.
        screen.maxUpgradeButton = Button("MaxUpgradeButton", d, buttonCenter, buttonSize, ClubHud.Gold, "MAX LEVEL", 42f, captionHex: "#3a2a00");
        screen.maxUpgradeButton.GetComponent<Image>()!.RaycastTarget = false;
        screen.upgradeButton.GameObject.SetActive(false);
        screen.maxUpgradeButton.GameObject.SetActive(false);
        if (menu != null)
        {
            screen.buyButton.OnClick.AddListener(menu.clickSound);
            screen.upgradeButton.OnClick.AddListener(menu.clickSound);
        }

        screen._EquipmentProperties = props;
    }

    private static Text StatBox(Transform parent, string name, Vector2 center, string caption, string valueHex)
    {
        // Returns the value label rather than the box, because the number is the only part that
        // changes. The caption is fixed here and the value starts empty.
        var box = Image(name + "Box", parent, center, new Vector2(190f, 150f), ClubComputer.ScreenHex, Pictures.Round).Transform;
        Label("Caption", box, new Vector2(0f, -44f), new Vector2(176f, 36f), caption, 24f, ClubComputer.MutedHex);
        return Label(name, box, new Vector2(0f, 14f), new Vector2(176f, 64f), "", 46f, valueHex, bold: true);
    }
}
