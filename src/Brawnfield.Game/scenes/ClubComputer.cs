/*
 * Builds the computer's interface in code and keeps references to the parts that other code
 * drives. Build comes first: it lays out the menu, the connecting screen and two message boxes and
 * leaves them all switched off. BuildPages must follow once a ComputerHandler exists, because the
 * four page roots are only empty panels until the screen classes fill them. One index, 0 to 3,
 * ties together the page names, side-bar entries, buttons and page roots.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>
/// The club computer's screens: the menu with its side bar and four pages, the connecting screen, and the two
/// message boxes drawn over everything.
/// </summary>
public sealed class ClubComputer
{
    public GameObject Canvas = null!;
    public Computer_Panel Panel = null!;
    /// <summary>The page roots by side-bar entry: overview, equipment, shop, vending machines.</summary>
    public readonly GameObject[] Pages = new GameObject[4];
    public Button BackButton = null!;
    public ConnectingPanel Connecting = null!;
    public AlertPanel Alert = null!;
    public AlertPanel OutOfCash = null!;
    public readonly List<Text> CashTexts = new();

    public const string ScreenHex = "#161b27";
    public const string BarHex = "#1f2636";
    public const string PageHex = "#1f2636";
    public const string TileHex = "#2a3347";
    public const string MutedHex = "#c9d1e0";
    public const string GreenHex = "#3fae5a";
    public const string BlueHex = "#2e86de";

    /// <summary>Every page is laid out in a box of this size, centred on its root.</summary>
    public static readonly Vector2 PageSize = new(1500f, 880f);

    /// <summary>
    /// The length of this list drives the loop in BuildMenu, while Pages has a fixed four slots and
    /// BuildPages names four screens; adding a page means changing all three, and a side-bar icon
    /// is requested for it too.
    /// </summary>
    public static readonly string[] PageNames = { "Overview", "Equipment", "Shop", "Vending" };

    public static ClubComputer Build()
    {
        var computer = new ClubComputer();
        computer.Canvas = Canvas("Computer", sortOrder: 30);
        BuildMenu(computer, computer.Canvas.Transform);
        // Added after the menu on the same canvas, so it is the later sibling. The message boxes
        // get a canvas of their own with sort order 40 against 30, which keeps them above both.
        computer.Connecting = BuildConnecting(computer.Canvas.Transform);

        var alerts = Canvas("Alerts", sortOrder: 40).Transform;
        computer.Alert = BuildAlert(alerts, "AlertPanel", "HEADS UP!", "", withAd: false);
        // The 500 is only wording here; nothing in this class pays it out, so keep it in step with
        // the code that does.
        computer.OutOfCash = BuildAlert(alerts, "OutOfCashAlert", "NOT ENOUGH CASH",
            "You can't afford that yet. Serve more members, or watch a short ad for <sprite=0> 500.", withAd: true);
        return computer;
    }

    /// <summary>Fills the pages once the catalogue exists.</summary>
    public void BuildPages(ComputerHandler catalogue)
    {
        // The indices follow PageNames. Calling this before Build has filled Pages would pass null
        // roots.
        ClubOverviewScreen.Build(Pages[0], catalogue);
        EquipmentScreen.Build(Pages[1], catalogue);
        ShopScreen.Build(Pages[2], catalogue);
        VendingScreen.Build(Pages[3], catalogue);
    }

    /// <summary>
    /// Positions are measured from the parent's centre with y growing downwards: the top bar at y
    /// -465, 100 high, ends at -515, the upper edge of the 1030 high screen.
    /// </summary>
    private static void BuildMenu(ClubComputer computer, Transform root)
    {
        // The sheet takes every touch, so nothing of the HUD underneath can be pressed while the computer is up.
        var sheet = Image("ComputerPanel", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0b0f18f2", touch: true);
        var screen = Image("Screen", sheet.Transform, Vector2.Zero, new Vector2(1860f, 1030f), ScreenHex, Pictures.Round).Transform;

        var top = Image("TopBar", screen, new Vector2(0f, -465f), new Vector2(1860f, 100f), BarHex, Pictures.Round).Transform;
        Image("Logo", top, new Vector2(-840f, 0f), new Vector2(140f, 70f), "#ffffff", Pictures.Logo);
        Label("Title", top, new Vector2(-570f, 0f), new Vector2(380f, 64f), "CLUB MANAGER", 40f, "#ffffff", TextAlign.Left, bold: true);
        var cash = Image("CashBox", top, new Vector2(420f, 0f), new Vector2(320f, 72f), "#0b0f18", Pictures.Round).Transform;
        Image("CashIcon", cash, new Vector2(-112f, 0f), new Vector2(70f, 50f), "#ffffff", Pictures.Cash);
        computer.CashTexts.Add(Label("CashText", cash, new Vector2(40f, 0f), new Vector2(210f, 64f), "0", 44f, "#ffffff", TextAlign.Left, bold: true));
        computer.BackButton = Button("BackButton", top, new Vector2(790f, 0f), new Vector2(220f, 78f), "#e53935", "BACK", 36f, Pictures.ArrowLeft);

        Image("SideBarBack", screen, new Vector2(-775f, 50f), new Vector2(270f, 900f), "#1b2130", Pictures.Round);
        // Sits on the sheet itself, the object that is switched off at the end.
        var panel = sheet.GameObject.AddComponent<Computer_Panel>();
        for (var j = 0; j < PageNames.Length; j++)
        {
            var entry = BuildSideBarEntry(screen, j, out var button);
            // The 20 added to PageSize leaves a margin of 10 around the page's layout box. At 900
            // high and y 50, the page lines up with the side bar's background, with a gap of 30
            // between them.
            var page = Image($"Page{j}", screen, new Vector2(150f, 50f), PageSize + new Vector2(20f, 20f), PageHex, Pictures.Round);
            page.GameObject.SetActive(false);
            // BuildSideBarEntry leaves Panel unset because the page is made only here. Entry and
            // button are then added in the same turn, so both lists share the page's index.
            entry.Panel = page.GameObject;
            computer.Pages[j] = page.GameObject;
            panel.sideBars.Add(entry);
            panel.buttonsList.Add(button);
        }
        // Index 1 is the Equipment entry. It gets this listener in addition to the click sound
        // that every side-bar button receives next.
        panel.buttonsList[1].OnClick.AddListener(panel.GymEquipmentSetTutorial);
        foreach (var button in panel.buttonsList) button.OnClick.AddListener(panel.clickSound);
        panel.backBtns.Add(computer.BackButton);

        computer.Panel = panel;
        sheet.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the entry and hands its button out separately, since SideBar has no field for it;
    /// the caller still has to set Panel.
    /// </summary>
    private static SideBar BuildSideBarEntry(Transform screen, int page, out Button button)
    {
        // Entries are 170 high and 190 apart, at y -300, -110, 80 and 270, which leaves gaps of
        // 20. A fifth at 460 would end at 545, below the background's edge at 500.
        var face = Image($"SideBar{page}", screen, new Vector2(-775f, -300f + page * 190f), new Vector2(240f, 170f), TileHex, Pictures.Round, touch: true);
        button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var highlight = Image("Highlighter", face.Transform, Vector2.Zero, new Vector2(240f, 170f), "#ffc60238", Pictures.Round);
        Image("Stripe", highlight.Transform, new Vector2(-112f, 0f), new Vector2(10f, 130f), "#ffc602", Pictures.Round);
        var logo = Image("Logo", face.Transform, new Vector2(0f, -22f), new Vector2(88f, 88f), "#ffffff", Pictures.SideBarIcon(page, false));
        Label("Caption", face.Transform, new Vector2(0f, 54f), new Vector2(220f, 40f), PageNames[page], 30f, "#ffffff", bold: true);
        // Starts hidden to match the logo, which was given the icon without highlight; the two
        // have to change together.
        highlight.GameObject.SetActive(false);
        return new SideBar
        {
            HighlighterObject = highlight.GameObject,
            Logo = logo,
            WithoutHighlighter = Pictures.SideBarIcon(page, false),
            WithHighlighter = Pictures.SideBarIcon(page, true),
        };
    }

    /// <summary>
    /// Covers the full 1920 by 1080 area and takes touches, so the menu beneath can't be pressed
    /// while it shows.
    /// </summary>
    private static ConnectingPanel BuildConnecting(Transform root)
    {
        var screen = Image("ConnectingPanel", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0b1424", touch: true);
        Image("Glow", screen.Transform, new Vector2(0f, -40f), new Vector2(900f, 520f), "#1e3a5f80", Pictures.Round);
        Image("Logo", screen.Transform, new Vector2(0f, -170f), new Vector2(420f, 210f), "#ffffff", Pictures.Logo);
        var text = Label("ConnectingText", screen.Transform, new Vector2(0f, 40f), new Vector2(800f, 100f), "CONNECTING", 76f, "#4fc3f7", bold: true);
        Label("Subtitle", screen.Transform, new Vector2(0f, 130f), new Vector2(900f, 50f), "Logging in to the club manager", 32f, MutedHex);
        var panel = screen.GameObject.AddComponent<ConnectingPanel>();
        panel.Connecting_Text = text;
        screen.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Without an ad, AdBtn stays unset, so code that handles both boxes must allow for null. The
    /// plain box starts with an empty message, to be filled through LockedItemsText.
    /// </summary>
    private static AlertPanel BuildAlert(Transform root, string name, string title, string message, bool withAd)
    {
        var sheet = Image(name, root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#0a0d14b0", touch: true);
        var card = Image("Card", sheet.Transform, Vector2.Zero, new Vector2(900f, 500f), "#1c2230", Pictures.Round).Transform;
        Image("Ribbon", card, new Vector2(0f, -205f), new Vector2(900f, 90f), withAd ? "#e53935" : "#2e86de", Pictures.Round);
        Label("Title", card, new Vector2(0f, -205f), new Vector2(820f, 70f), title, 48f, "#ffffff", bold: true);
        if (withAd) Image("Icon", card, new Vector2(0f, -95f), new Vector2(110f, 78f), "#ffffff", Pictures.Cash);
        // With the cash icon, which reaches down to y -56, the message moves down and shrinks to
        // span -45 to 65, clear of the buttons that begin at 110. Without it the text has room
        // from -110 to 50.
        var text = Label("Message", card, new Vector2(0f, withAd ? 10f : -30f), new Vector2(800f, withAd ? 110f : 160f), message, 36f, "#ffffff");
        var alert = sheet.GameObject.AddComponent<AlertPanel>();
        alert.LockedItemsText = text;
        if (withAd)
        {
            // The two buttons differ in width, so their centres are uneven: they span -360 to 20
            // and 60 to 360, which leaves 40 between them and 90 to each side of the card.
            alert.AdBtn = Button("AdButton", card, new Vector2(-170f, 160f), new Vector2(380f, 100f), GreenHex, "WATCH AD", 36f, Pictures.Play);
            alert.LockedOkayBtn = Button("OkButton", card, new Vector2(210f, 160f), new Vector2(300f, 100f), "#5c6780", "LATER", 36f);
        }
        else alert.LockedOkayBtn = Button("OkButton", card, new Vector2(0f, 160f), new Vector2(300f, 100f), BlueHex, "OK", 40f);
        sheet.GameObject.SetActive(false);
        return alert;
    }
}
