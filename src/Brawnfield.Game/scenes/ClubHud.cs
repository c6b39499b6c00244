/*
 * Lays out the on-screen controls and readouts of the club and hands back one object that holds
 * references to them. Build makes a canvas for the HUD, runs the private builders for cash, level
 * and cleaning, adds the buttons and joystick, then puts the popup badges on a second canvas and
 * the loading cover over the first. The builders share the ClubHud they are given and fill its
 * fields, and some steps read what earlier ones set, so their order matters. Build also plugs the
 * joystick and touchpad into the player's controller. ClubManagers.Build later passes the
 * references on to the managers.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>The club's HUD: cash, level and XP, cleaning bar, pause, action buttons, joystick, touchpad, banner, loading cover.</summary>
public sealed class ClubHud
{
    /// <summary>
    /// Each reference is null until Build sets it; null! only quiets the compiler. Take a ClubHud
    /// from Build, not from a bare new.
    /// </summary>
    public GameObject Canvas = null!;
    public Text Cash_Text = null!;
    public Image CashIcon = null!;
    public Text LevelNumber = null!;
    /// <summary>
    /// The steps within the current level, as in "0 / 3". ClubManagers hands this to
    /// LevelManager.Level_Text but LevelNumber to levelText, so the two are easy to swap.
    /// </summary>
    public Text LevelProgress = null!;
    public Image Level_Filler = null!;
    public Text XpFigure = null!;
    public Text CleaningCount = null!;
    public Image XpIcon = null!;
    /// <summary>
    /// The caption "Cleaning", not the figure. The figure beside it, as in "0 / 10", is
    /// CleaningCount, which goes to XPManager while this goes to UIManager.
    /// </summary>
    public Text _Waste_Text = null!;
    public Image _Waste_Filler = null!;
    public GameObject _Sweep_Exclamation = null!;
    public Button Pause_Btn = null!;
    public Button HandButton = null!;
    public Button SecondHandButton = null!;
    public Button SweeperBtn = null!;
    public GameObject Pointer = null!;
    public GameObject InstructionParent = null!;
    public Text InstructionText = null!;
    public GameObject LoadingPanel = null!;
    public GameObject AnimatedCashParent = null!;
    public Text CashBadgeText = null!;
    public GameObject AnimatedPlusXpParent = null!;
    public GameObject AnimatedMinusXpParent = null!;
    public Text PlusXpText = null!;
    public Text MinusXpText = null!;
    public Transform PlusXpDefaultPosition = null!;
    public Transform MinusXpDefaultPosition = null!;
    public Joystick Joystick = null!;
    public TouchPad TouchPad = null!;
    public Image JoystickBack = null!;
    public Image TouchPadImage = null!;
    public ControlHints Hints = null!;

    public const string PanelHex = "#1c2230e6";
    /// <summary>Gains read green and charges red, on cash and XP alike.</summary>
    public const string GainHex = "#7ee07e", ChargeHex = "#ff6b6b";
    /// <summary>The cash and XP popups: above the HUD and the computer, so a purchase's charge is seen there too.</summary>
    public const int PopupLayer = 31;
    /// <summary>
    /// ClubManagers.Instructions carries the same colour as literal markup, so a change here must
    /// be made there too for the golds to match.
    /// </summary>
    public const string Gold = "#ffc602";

    /// <summary>
    /// Positions under root are centres on a 1920 by 1080 canvas with y growing downwards;
    /// positions under a panel are offsets from that panel's centre. The rig's Controller must
    /// exist before the call. On return the banner, action buttons, sweep alert and popups are
    /// switched off, while the loading cover is left on.
    /// </summary>
    public static ClubHud Build(PlayerRig rig)
    {
        var hud = new ClubHud();
        var canvas = Canvas("HUD", sortOrder: 0);
        hud.Canvas = canvas;
        var root = canvas.Transform;

        // The look area comes first so every button drawn later sits on top of it.
        hud.TouchPadImage = Image("TouchPad", root, new Vector2(1340f, 600f), new Vector2(1160f, 960f), "#ffffff00", touch: true);
        // The image takes touches though its colour is fully transparent. It spans x 760 to 1920
        // and y 120 to 1080, which leaves the left side to the joystick and the top strip to the
        // panels.
        hud.TouchPad = hud.TouchPadImage.GameObject.AddComponent<TouchPad>();

        BuildCash(hud, root);
        BuildLevel(hud, root);
        BuildCleaning(hud, root);

        hud.Pause_Btn = Button("PauseButton", root, new Vector2(1840f, 70f), new Vector2(96f, 96f), "#1c2230d9", icon: Pictures.Pause);

        // The banner: one line of what to do next.
        var banner = Image("InstructionBanner", root, new Vector2(960f, 178f), new Vector2(1100f, 74f), "#101521cc", Pictures.Round);
        hud.InstructionParent = banner.GameObject;
        // Starts empty and leaves a margin of 20 at each side and 4 above and below inside the
        // banner; a longer line has to fit those 1060 units.
        hud.InstructionText = Label("InstructionText", banner.Transform, Vector2.Zero, new Vector2(1060f, 66f), "", 34f);
        banner.GameObject.SetActive(false);

        hud.Pointer = Image("Pointer", root, new Vector2(960f, 540f), new Vector2(14f, 14f), "#ffffffd0", Pictures.Pointer).GameObject;

        // Action buttons: the hand (right thumb and left thumb) and the mop.
        hud.HandButton = Button("HandButton", root, new Vector2(1690f, 840f), new Vector2(210f, 210f), "#2e86de", icon: Pictures.Hand);
        hud.SecondHandButton = Button("LeftHandButton", root, new Vector2(430f, 650f), new Vector2(150f, 150f), "#2e86de", icon: Pictures.Hand);
        // Has the same centre and size as the hand button and is drawn after it, so with both
        // switched on the mop would hide the hand.
        hud.SweeperBtn = Button("SweeperButton", root, new Vector2(1690f, 840f), new Vector2(210f, 210f), "#3fae5a", icon: Pictures.Mop);
        hud.HandButton.GameObject.SetActive(false);
        hud.SecondHandButton.GameObject.SetActive(false);
        hud.SweeperBtn.GameObject.SetActive(false);

        // The movement joystick, bottom left.
        hud.JoystickBack = Image("Joystick", root, new Vector2(230f, 840f), new Vector2(300f, 300f), "#ffffff40", Pictures.JoystickBack, touch: true);
        // The handle is a child of the joystick's back, so a zero offset rests it at the centre
        // and it follows the back if that is moved.
        var handle = Image("Handle", hud.JoystickBack.Transform, Vector2.Zero, new Vector2(130f, 130f), "#ffffffb0", Pictures.JoystickHandle);
        hud.Joystick = hud.JoystickBack.GameObject.AddComponent<Joystick>();
        hud.Joystick.Handle = handle.GetComponent<RectTransform>()!;
        hud.Joystick.HandleRange = 1f;

        // Sort order belongs to a canvas, so the popups need one of their own: at PopupLayer they
        // draw over all of the HUD at 0, the loading cover included.
        BuildBadges(hud, Canvas("Popups", sortOrder: PopupLayer).Transform);
        // Runs after the action buttons exist, because it hangs a key tag on each, and before the
        // cover, which hides the HUD only by being drawn last.
        BuildHints(hud, root);

        // The cover that hides the club while it settles in.
        var cover = Image("LoadingCover", root, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#141821", touch: true);
        Image("Logo", cover.Transform, new Vector2(0f, -60f), new Vector2(520f, 260f), "#ffffff", Pictures.Logo);
        Label("LoadingText", cover.Transform, new Vector2(0f, 140f), new Vector2(600f, 60f), "Opening the club…", 40f, "#c9d1e0");
        hud.LoadingPanel = cover.GameObject;
        // Depends on BuildHints having set hud.Hints. The hints and LoadingPanel refer to the same
        // object, so switching the cover off is seen through both.
        hud.Hints.LoadingCover = cover.GameObject;
        // The HUD's buttons have their own keys and Start; the gamepad's focus is for the panels over it.
        Brawnfield.Engine.Engine.Current.UI.Focus.SetNavigable(canvas.GetComponent<Canvas>()!, false);

        // The controller gets the same Joystick and TouchPad instances the HUD holds; putting
        // another one in the HUD's field later would not reach the player.
        rig.Controller.Joystick = hud.Joystick;
        rig.Controller.TouchPad = hud.TouchPad;
        return hud;
    }

    private static void BuildCash(ClubHud hud, Transform root)
    {
        var panel = Image("CashPanel", root, new Vector2(230f, 70f), new Vector2(380f, 96f), PanelHex, Pictures.Round);
        hud.CashIcon = Image("CashIcon", panel.Transform, new Vector2(-132f, 0f), new Vector2(84f, 60f), "#ffffff", Pictures.Cash);
        // Spans -90 to 170 from the panel's centre, starting where the icon ends (-132 + 42 =
        // -90). Left alignment keeps the first digit still while a larger sum grows to the right.
        hud.Cash_Text = Label("CashText", panel.Transform, new Vector2(40f, 0f), new Vector2(260f, 80f), "0", 52f, "#ffffff", TextAlign.Left, bold: true);
    }

    // Two figures, told apart by place and colour: the XP gathered in all (white, with its unit, top right) and the
    // steps of ten towards the next level (gold, beside the bar that shows them, on the dark panel at any fill).
    private static void BuildLevel(ClubHud hud, Transform root)
    {
        var panel = Image("LevelPanel", root, new Vector2(960f, 72f), new Vector2(720f, 112f), PanelHex, Pictures.Round);
        hud.XpIcon = Image("XpIcon", panel.Transform, new Vector2(-305f, 0f), new Vector2(76f, 76f), "#ffffff", Pictures.Xp);
        Label("LevelCaption", panel.Transform, new Vector2(-205f, -26f), new Vector2(110f, 40f), "LEVEL", 28f, "#c9d1e0", TextAlign.Left);
        hud.LevelNumber = Label("LevelNumber", panel.Transform, new Vector2(-118f, -26f), new Vector2(80f, 48f), "1", 42f, Gold, TextAlign.Left, bold: true);
        // Right-aligned to end at 195 + 70 = 265, just before the "XP total" caption begins at
        // 267, so more digits grow leftwards, away from the caption.
        hud.XpFigure = Label("XpFigure", panel.Transform, new Vector2(195f, -26f), new Vector2(140f, 44f), "0", 34f, "#ffffff", TextAlign.Right, bold: true);
        Label("XpCaption", panel.Transform, new Vector2(313f, -24f), new Vector2(92f, 40f), "XP total", 22f, "#c9d1e0", TextAlign.Left);
        hud.Level_Filler = Bar("LevelBar", panel.Transform, new Vector2(-75f, 26f), new Vector2(370f, 30f), "#0b0e15", Gold, out _);
        // Begins at 168 - 53 = 115, five past the bar's right end at -75 + 185 = 110. The caption
        // after it begins at 220, so only about 105 units are free for the figures.
        hud.LevelProgress = Label("LevelProgress", panel.Transform, new Vector2(168f, 26f), new Vector2(106f, 36f), "0 / 3", 26f, Gold, TextAlign.Left, bold: true);
        Label("LevelProgressCaption", panel.Transform, new Vector2(290f, 27f), new Vector2(140f, 32f), "to next level", 21f, "#8f9bb3", TextAlign.Left);
    }

    private static void BuildCleaning(ClubHud hud, Transform root)
    {
        var panel = Image("CleaningPanel", root, new Vector2(1560f, 70f), new Vector2(420f, 96f), PanelHex, Pictures.Round);
        Image("MopIcon", panel.Transform, new Vector2(-165f, 0f), new Vector2(64f, 64f), "#ffffff", Pictures.Mop);
        hud._Waste_Text = Label("CleaningText", panel.Transform, new Vector2(-20f, -24f), new Vector2(200f, 40f), "Cleaning", 28f, "#c9d1e0", TextAlign.Left);
        hud.CleaningCount = Label("CleaningCount", panel.Transform, new Vector2(130f, -24f), new Vector2(120f, 40f), "0 / 10", 28f, "#ffffff", TextAlign.Right, bold: true);
        hud._Waste_Filler = Bar("CleaningBar", panel.Transform, new Vector2(40f, 20f), new Vector2(300f, 26f), "#0b0e15", "#4fc3f7", out _);
        // Sits over the upper right corner of the mop icon: it covers x -160 to -120, and the icon
        // ends at -133. It must be made after the icon to show on top.
        hud._Sweep_Exclamation = Image("SweepAlert", panel.Transform, new Vector2(-140f, -30f), new Vector2(40f, 40f), "#ffffff", Pictures.Exclamation).GameObject;
        hud._Sweep_Exclamation.SetActive(false);
    }

    // The key on each action button, and the line that names a control the first time it is needed.
    private static void BuildHints(ClubHud hud, Transform root)
    {
        // The component goes on the canvas object, not on the line it shows, so hiding the line
        // leaves the component's own object active.
        var hints = root.GameObject.AddComponent<ControlHints>();
        // The order is hand, second hand, sweeper; KeyTag returns the text inside each tag, so the
        // key's name can be changed without finding the tag again.
        hints.ActionKeyTexts = new[] { KeyTag(hud.HandButton), KeyTag(hud.SecondHandButton), KeyTag(hud.SweeperBtn) };
        var line = Image("ControlHint", root, new Vector2(960f, 985f), new Vector2(1000f, 70f), "#101521d9", Pictures.Round);
        hints.HintText = Label("Text", line.Transform, Vector2.Zero, new Vector2(970f, 62f), "", 30f);
        hints.HintLine = line.GameObject;
        hints.HandButton = hud.HandButton;
        hints.SecondHandButton = hud.SecondHandButton;
        hud.Hints = hints;
    }

    /// <summary>
    /// Hangs a small key label on the lower right of a button, placed by the button's own size. For
    /// the 210 hand button the offset is 210 * 0.36 = 75.6, so the 76 wide tag reaches 113.6 and
    /// hangs 8.6 past the edge; for the 150 one it is 54. The tag is a child of the button, so it
    /// hides and shows with it.
    /// </summary>
    private static Text KeyTag(Button button)
    {
        var size = button.GetComponent<RectTransform>()!.Size;
        var tag = Image("KeyTag", button.Transform, new Vector2(size.X * 0.36f, size.Y * 0.36f), new Vector2(76f, 52f), "#101521e6", Pictures.Round);
        return Label("Key", tag.Transform, Vector2.Zero, new Vector2(70f, 48f), "E", 30f, Gold, bold: true);
    }

    // The popups that tell a change of cash or XP in the middle of the screen, clear of the HUD; hidden at rest.
    private static void BuildBadges(ClubHud hud, Transform root)
    {
        // Spans y 444 to 528, just below the XP badges at 360 to 440, so a change of cash and one
        // of XP can show together without overlapping.
        var cash = Image("CashBadge", root, new Vector2(960f, 486f), new Vector2(260f, 84f), "#1c2230f0", Pictures.Round);
        // The group lets the back, icon and amount fade as one.
        cash.GameObject.AddComponent<CanvasGroup>();
        Image("Icon", cash.Transform, new Vector2(-88f, 0f), new Vector2(70f, 50f), "#ffffff", Pictures.Cash);
        hud.CashBadgeText = Label("Amount", cash.Transform, new Vector2(30f, 0f), new Vector2(170f, 70f), "+0", 46f, GainHex, bold: true);
        hud.AnimatedCashParent = cash.GameObject;
        cash.GameObject.SetActive(false);

        // The two markers hold the same point at which the XP badges are placed below. They are
        // separate objects, so they stay put when a badge moves; move a badge's resting place and
        // its marker together.
        hud.PlusXpDefaultPosition = SceneKit.Place("PlusXpDefaultPosition", root, new Vector3(960f, 400f, 0f));
        hud.MinusXpDefaultPosition = SceneKit.Place("MinusXpDefaultPosition", root, new Vector3(960f, 400f, 0f));
        var plus = Image("PlusXpBadge", root, new Vector2(960f, 400f), new Vector2(220f, 80f), "#1c2230f0", Pictures.Round);
        plus.GameObject.AddComponent<CanvasGroup>();
        Image("Icon", plus.Transform, new Vector2(-70f, 0f), new Vector2(56f, 56f), "#ffffff", Pictures.Xp);
        hud.PlusXpText = Label("Amount", plus.Transform, new Vector2(30f, 0f), new Vector2(140f, 70f), "+0", 44f, GainHex, bold: true);
        hud.AnimatedPlusXpParent = plus.GameObject;
        plus.GameObject.SetActive(false);

        // Stands exactly where the gain badge does and is drawn after it, so a charge covers a
        // gain if both are showing.
        var minus = Image("MinusXpBadge", root, new Vector2(960f, 400f), new Vector2(220f, 80f), "#1c2230f0", Pictures.Round);
        minus.GameObject.AddComponent<CanvasGroup>();
        Image("Icon", minus.Transform, new Vector2(-70f, 0f), new Vector2(56f, 56f), "#ffffff", Pictures.Xp);
        hud.MinusXpText = Label("Amount", minus.Transform, new Vector2(30f, 0f), new Vector2(140f, 70f), "-0", 44f, ChargeHex, bold: true);
        hud.AnimatedMinusXpParent = minus.GameObject;
        minus.GameObject.SetActive(false);
    }
}
