/*
 * Lays out the computer's overview page: cards for cash, level, machines and vending, with a strip
 * below them for the next purchase. Build first puts a ClubOverview component on the page, then
 * stores in it each text, bar, badge and button whose content changes. Those texts start empty and
 * are left for the component to fill; Build itself writes only the fixed captions and pictures.
 * Nothing is returned, as the page carries the component.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>Page 0 of the computer: cash and level, machines and vending at a glance, and what to buy next.</summary>
public static class ClubOverviewScreen
{
    /// <summary>
    /// An alias for the computer's screen colour, so the cards follow a change made there.
    /// </summary>
    private const string CardHex = ClubComputer.ScreenHex;

    /// <summary>
    /// Positions are offsets from the page's centre, with y growing downwards. Call once per page,
    /// since each call adds another ClubOverview and another set of cards.
    /// </summary>
    public static void Build(GameObject page, ComputerHandler catalogue)
    {
        var root = page.Transform;
        var view = page.AddComponent<ClubOverview>();
        view._ComputerHandler = catalogue;

        Label("Title", root, new Vector2(-370f, -395f), new Vector2(720f, 60f), "CLUB OVERVIEW", 44f, "#ffffff", TextAlign.Left, bold: true);
        Label("Subtitle", root, new Vector2(-370f, -345f), new Vector2(720f, 40f), "How your club is doing today", 28f, ClubComputer.MutedHex, TextAlign.Left);

        // Cards are 710 wide and centred at -370 and 370, which leaves a gap of 30 between them
        // and puts the outer edges at -725 and 725, the same as the 1450 wide strip at the bottom.
        var cash = Image("CashCard", root, new Vector2(-370f, -205f), new Vector2(710f, 190f), CardHex, Pictures.Round).Transform;
        Label("Caption", cash, new Vector2(-90f, -55f), new Vector2(480f, 40f), "CASH", 28f, ClubComputer.MutedHex, TextAlign.Left, bold: true);
        Image("Icon", cash, new Vector2(-250f, 10f), new Vector2(140f, 100f), "#ffffff", Pictures.Cash);
        view.CashText = Label("Cash", cash, new Vector2(60f, 15f), new Vector2(440f, 80f), "", 60f, "#ffffff", TextAlign.Left, bold: true);

        var level = Image("LevelCard", root, new Vector2(370f, -205f), new Vector2(710f, 190f), CardHex, Pictures.Round).Transform;
        Image("Icon", level, new Vector2(-260f, 0f), new Vector2(110f, 110f), "#ffffff", Pictures.Star);
        view.LevelText = Label("Level", level, new Vector2(50f, -45f), new Vector2(460f, 64f), "", 50f, ClubHud.Gold, TextAlign.Left, bold: true);
        view.LevelBar = Bar("LevelBar", level, new Vector2(50f, 20f), new Vector2(460f, 30f), "#0b0e15", ClubHud.Gold, out _);
        view.LevelProgressText = Label("Next", level, new Vector2(50f, 62f), new Vector2(460f, 36f), "", 26f, ClubComputer.MutedHex, TextAlign.Left);

        var machines = Image("MachinesCard", root, new Vector2(-370f, 95f), new Vector2(710f, 330f), CardHex, Pictures.Round).Transform;
        Label("Caption", machines, new Vector2(-20f, -130f), new Vector2(480f, 40f), "MACHINES", 28f, ClubComputer.MutedHex, TextAlign.Left, bold: true);
        Image("Icon", machines, new Vector2(-305f, -130f), new Vector2(50f, 50f), "#ffffff", Pictures.SideBarIcon(1, selected: false));
        // One row per category. The index c is at once the MachinesCategory value, the palette
        // colour and the slot in the view's arrays, so the enum's order and those arrays must
        // agree, and a fourth category needs more than a higher limit here.
        for (var c = 0; c < 3; c++)
        {
            // Gives rows at -45, 40 and 125, within the card's half height of 165.
            var y = -45f + c * 85f;
            Image("Dot", machines, new Vector2(-305f, y), new Vector2(26f, 26f), Palette.CategoryHex(c), Pictures.Get("ui.disc", "ui:disc"));
            Label("Name", machines, new Vector2(-200f, y), new Vector2(170f, 44f), ((MachinesCategory)c).ToString(), 32f, "#ffffff", TextAlign.Left, bold: true);
            // Bar returns the filler, the part that shows how much is owned, and that is what the
            // view keeps.
            view.OwnedBars[c] = Bar("Owned", machines, new Vector2(40f, y), new Vector2(220f, 26f), "#0b0e15", Palette.CategoryHex(c), out _);
            view.OwnedTexts[c] = Label("OwnedText", machines, new Vector2(250f, y), new Vector2(190f, 40f), "", 28f, "#ffffff", TextAlign.Left);
            // Made after the bar and at the same centre, so it covers it: 232 by 46 over 220 by 26
            // leaves 6 to spare at each side and 10 above and below. The owned text to the right
            // begins about where the badge ends.
            var lockBadge = Image("Locked", machines, new Vector2(40f, y), new Vector2(232f, 46f), "#0b0e15f0", Pictures.Round);
            Image("Padlock", lockBadge.Transform, new Vector2(-90f, 0f), new Vector2(36f, 36f), "#ffffff", Pictures.Lock);
            // Fixed text, not read from the balance: row 1 says Level 3 and the others Level 5. If
            // the unlock levels change, these words must be changed by hand.
            Label("Caption", lockBadge.Transform, new Vector2(20f, 0f), new Vector2(180f, 40f), c == 1 ? "Level 3" : "Level 5", 28f, ClubHud.Gold, bold: true);
            lockBadge.GameObject.SetActive(false);
            // Every row gets a badge, switched off at first, so the view can index the array by
            // category without a gap.
            view.LockBadges[c] = lockBadge.GameObject;
        }

        var vending = Image("VendingCard", root, new Vector2(370f, 95f), new Vector2(710f, 330f), CardHex, Pictures.Round).Transform;
        Label("Caption", vending, new Vector2(-20f, -130f), new Vector2(480f, 40f), "VENDING", 28f, ClubComputer.MutedHex, TextAlign.Left, bold: true);
        Image("Icon", vending, new Vector2(-305f, -130f), new Vector2(50f, 50f), "#ffffff", Pictures.SideBarIcon(3, selected: false));
        Image("Picture", vending, new Vector2(-215f, 40f), new Vector2(190f, 190f), "#ffffff", ClubCatalogue.VendingPicture(0));
        view.VendingText = Label("Owned", vending, new Vector2(110f, -40f), new Vector2(420f, 44f), "", 32f, "#ffffff", TextAlign.Left, bold: true);
        view.DrinksText = Label("Drinks", vending, new Vector2(110f, 30f), new Vector2(420f, 40f), "", 28f, ClubComputer.MutedHex, TextAlign.Left);
        view.ShakesText = Label("Shakes", vending, new Vector2(110f, 85f), new Vector2(420f, 40f), "", 28f, ClubComputer.MutedHex, TextAlign.Left);

        // Spans y 280 to 420, leaving 20 below the cards, which end at 95 + 165 = 260.
        var hint = Image("NextUp", root, new Vector2(0f, 350f), new Vector2(1450f, 140f), "#2d2814", Pictures.Round).Transform;
        Image("Icon", hint, new Vector2(-650f, 0f), new Vector2(80f, 80f), "#ffffff", Pictures.Star);
        Label("Caption", hint, new Vector2(-330f, -38f), new Vector2(560f, 36f), "NEXT UP", 26f, ClubHud.Gold, TextAlign.Left, bold: true);
        view.HintText = Label("Hint", hint, new Vector2(-80f, 16f), new Vector2(1060f, 60f), "", 32f, "#ffffff", TextAlign.Left);
        view.HintButton = Button("Go", hint, new Vector2(560f, 0f), new Vector2(280f, 92f), ClubHud.Gold, "", 34f, captionHex: "#1c2230");
        // The button is given an empty caption and this label is laid over it, so the view holds a
        // Text it can reword to suit the current hint.
        view.HintButtonText = Label("Caption", view.HintButton.Transform, Vector2.Zero, new Vector2(260f, 80f), "", 34f, "#1c2230", bold: true);
    }
}
