/*
 * Assembles the main menu in code: layers, sound and services first, then the 3D backdrop, then a
 * canvas with a menu panel and a loading panel. MakeMenu and MakeLoading create the controls and
 * hand them back through out parameters, and Build copies those references into one
 * MainMenuHandler. Nothing is kept in static fields here, so a second call makes a second set of
 * objects. The rate button is the one control whose click is bound here.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.UiKit;

namespace Brawnfield.Game;

/// <summary>Builds the main-menu scene: the sound board, the menu, the loading screen, and a slowly turning display behind them.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene scene)
    {
        Layers.Define();
        BuildSoundBoard();
        GameServices.Build();
        BuildBackdrop();

        var canvas = Canvas("MenuCanvas", sortOrder: 0).Transform;
        LinkNoticeScreen.Build();
        var menu = MakeMenu(canvas, out var play, out var more, out var rate, out var quit);
        var loading = MakeLoading(canvas, out var filler, out var fillerRect, out var handle, out var percent, out var barImage, out var anim);
        // The loading panel is as large as the menu panel and would cover it, so it starts
        // inactive. The references taken from it stay valid while it is hidden.
        loading.SetActive(false);
        VersionLabel(menu.Transform);

        // The handler gets its controls by plain assignment, so both panels must exist by now. A
        // new control in MakeMenu or MakeLoading needs its own out parameter and a line here to
        // reach the handler.
        var handler = new GameObject("MainMenuHandler").AddComponent<MainMenuHandler>();
        handler._MainMenuPanel = menu;
        handler._PlayBtn = play;
        handler._MoreGamesBtn = more;
        handler._RateUseBtn = rate;
        handler._QuitConfirm = quit;
        handler._LoadingPanel = loading;
        handler.Filler = filler;
        handler.FillerRect = fillerRect;
        handler.FillerHandle = handle;
        handler._LoadingTextPercentage = percent;
        handler._LoadingBarImage = barImage;
        handler._Anim = anim;
        // The search relies on the layout group that MakeMenu puts on the SmallButtons row. The
        // exclamation mark only quiets the compiler: with no such group, null would be stored and
        // nothing would fail here.
        handler.hlg = menu.GetComponentInChildren<HorizontalLayoutGroup>()!;
        // The rate button is bound here in the scene: it opens the game's store page.
        rate.OnClick.AddListener(() =>
        {
            // Instance is read at click time, not captured from BuildSoundBoard, because on a
            // later visit the board built there is the copy that removes itself.
            SoundsManager.Instance.ClickSound();
            LinkNotice.Open(GameSettings.Current.RateUrl);
        });
    }

    /// <summary>The sound board of the whole run; later visits to the menu bring a copy that removes itself.</summary>
    private static void BuildSoundBoard()
    {
        var board = new GameObject("SoundsManager");
        var sounds = board.AddComponent<SoundsManager>();
        // The three sources sit on the same object, and this is the one put in the Music category;
        // the other two keep the default. The fields are filled after AddComponent returns, so
        // code that runs while SoundsManager is being added cannot count on them.
        sounds._BG_Music = board.AddComponent<AudioSource>();
        sounds._BG_Music.Volume = 0.45f;
        sounds._BG_Music.Category = AudioCategory.Music;
        sounds._GamePlay_Source = board.AddComponent<AudioSource>();
        sounds._Loop_Audio_Source = board.AddComponent<AudioSource>();
        sounds._Loop_Audio_Source.Volume = 0.6f;
        sounds._BGClip = SoundLibrary.MenuMusic;
        sounds.GamePlayClip = SoundLibrary.ClubMusic;
        sounds._CashAddition = SoundLibrary.Coin;
        sounds._Cleaning_Sound = SoundLibrary.Mop;
        sounds._Cleaning_Completed_Sound = SoundLibrary.Cleaned;
        sounds._ButtonClick = SoundLibrary.Click;
        sounds.AlertPanelClip = SoundLibrary.Alert;
        sounds.CustomerAcceptClip = SoundLibrary.Accept;
        sounds.CutomerRejectClip = SoundLibrary.Reject;
        sounds.GymCustomerBellClip = SoundLibrary.Bell;
        sounds.LevelUpClip = SoundLibrary.LevelUp;
        sounds.MachinePlacedClip = SoundLibrary.MachinePlaced;
        sounds.ProductPlacedClip = SoundLibrary.ProductPlaced;
        sounds.SelectionClip = SoundLibrary.Selection;
        sounds.TrashCollectionClip = SoundLibrary.TrashCollection;
        sounds.TutorialCompletedClip = SoundLibrary.TutorialCompleted;
    }

    /// <summary>A lit plinth with a barbell turning on it, seen through the menu.</summary>
    private static void BuildBackdrop()
    {
        var cam = new GameObject("MenuCamera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 1.6f, 4.2f);
        cam.Transform.LookAt(new Vector3(0f, 1.0f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.Background = Color.Hex("#1a1f2b");
        camera.FieldOfView = 50f;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
        sun.AddComponent<Light>();

        // The centre lies half the 0.1 thickness below zero, which puts the floor's top at y = 0.
        // The plinth (centre 0.25, height 0.5) and the pillars (centre 2, height 4) stand on that
        // level, so moving the floor means moving them too.
        SceneKit.Box("Floor", null, new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f), Palette.Floor);
        SceneKit.Shape("Plinth", null, MeshShape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(2.6f, 0.5f, 2.6f), Palette.WallAccent);
        var barbell = SceneKit.Group("Barbell", null, new Vector3(0f, 1.05f, 0f));
        // The turntable sits on the group, so bar and plates turn as one. At 25 degrees a second a
        // full turn takes 14.4 seconds.
        barbell.AddComponent<Turntable>().DegreesPerSecond = 25f;
        // A cylinder's length runs along y, so the 90 degree roll about z lays the 2.4 long bar
        // along x. The parts of the barbell are marked non-static because their parent moves.
        SceneKit.Shape("Bar", barbell.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.06f, 2.4f, 0.06f), Palette.Metal, isStatic: false).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Plates come in mirrored pairs. At 0.08 thick, the inner one spans 0.76 to 0.84 and the
        // outer one 0.91 to 0.99, leaving a gap of 0.07 and some bar showing out to 1.2.
        foreach (var x in new[] { -0.95f, -0.8f, 0.8f, 0.95f })
            SceneKit.Shape("Plate", barbell.Transform, MeshShape.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.55f, 0.08f, 0.55f), Palette.Black, isStatic: false).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        foreach (var x in new[] { -4f, 4f })
            SceneKit.Box("Pillar", null, new Vector3(x, 2f, -3f), new Vector3(0.6f, 4f, 0.6f), Palette.Wall);
    }

    /// <summary>
    /// Positions are offsets from the panel's centre, with y growing downwards. The column at x =
    /// -640 is 640 wide and so fills the left third, from -960 to -320, leaving the backdrop
    /// visible on the right.
    /// </summary>
    private static GameObject MakeMenu(Transform canvas, out Button play, out Button more, out Button rate, out QuitConfirm quit)
    {
        var menu = Node("MainMenuPanel", canvas, new Vector2(960f, 540f), new Vector2(1920f, 1080f));
        Image("Shade", menu.Transform, new Vector2(-640f, 0f), new Vector2(640f, 1080f), "#0f131ccc");
        Image("Logo", menu.Transform, new Vector2(-640f, -330f), new Vector2(500f, 250f), "#ffffff", Pictures.Logo);
        Label("Title", menu.Transform, new Vector2(-640f, -150f), new Vector2(600f, 110f), "Brawnfield", 96f, "#ffffff", bold: true);
        Label("Tagline", menu.Transform, new Vector2(-640f, -80f), new Vector2(600f, 50f), "<i>Run the club. Build the gym.</i>", 34f, "#c9d1e0");
        play = Button("PlayButton", menu.Transform, new Vector2(-640f, 50f), new Vector2(420f, 120f), "#3fae5a", "PLAY", 56f, Pictures.Play);
        var row = Node("SmallButtons", menu.Transform, new Vector2(-640f, 200f), new Vector2(420f, 100f));
        // The row's width is the sum of its contents: two buttons of 200 plus a spacing of 20 make
        // 420, the width of the play button. Change one of these and the others must follow.
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        more = Button("MoreGamesButton", row.Transform, new Vector2(-105f, 0f), new Vector2(200f, 90f), "#2e86de", "More games", 28f);
        rate = Button("RateButton", row.Transform, new Vector2(105f, 0f), new Vector2(200f, 90f), "#9b51e0", "Rate us", 28f, Pictures.Rate);
        SettingsScreen.Attach(menu.Transform, new Vector2(-640f, 320f), new Vector2(420f, 90f), 36f);
        quit = QuitScreen.Attach(menu.Transform, new Vector2(-640f, 425f), new Vector2(420f, 90f), 36f);
        return menu;
    }

    /// <summary>The version, small in the bottom-right corner, so a player's report can name the build.</summary>
    private static void VersionLabel(Transform menu) =>
        Label("Version", menu, new Vector2(790f, 508f), new Vector2(300f, 40f), GameVersion.MenuLabel, 26f, "#9aa3b5", TextAlign.Right);

    private static GameObject MakeLoading(Transform canvas, out Image filler, out RectTransform fillerRect, out RectTransform handle,
        out Text percent, out Image barImage, out Animator anim)
    {
        var panel = Image("LoadingPanel", canvas, new Vector2(960f, 540f), new Vector2(1920f, 1080f), "#141821", touch: true);
        Image("Logo", panel.Transform, new Vector2(0f, -220f), new Vector2(560f, 280f), "#ffffff", Pictures.Logo);
        Label("Hint", panel.Transform, new Vector2(0f, -20f), new Vector2(1200f, 60f), "<i>Tip:</i> accepted members pay when they finish their workout", 34f, "#c9d1e0");

        // The bar's box is anchored on its left edge so the handle can ride the leading edge of the fill.
        var box = Node("LoadingBar", panel.Transform, new Vector2(-500f, 200f), new Vector2(1000f, 130f), pivot: new Vector2(0f, 0.5f));
        // Despite its name, this is the rectangle of the whole bar box, 1000 wide with its pivot
        // on the left edge, not that of the fill image.
        fillerRect = box.GetComponent<RectTransform>()!;
        barImage = Image("BarBack", box.Transform, new Vector2(500f, 0f), new Vector2(1000f, 44f), "#0b0e15", Pictures.Round);
        // The fill is 8 smaller than the back in both directions, which leaves a rim of 4 all
        // round.
        filler = Image("BarFill", box.Transform, new Vector2(500f, 0f), new Vector2(992f, 36f), "#ffc602", Pictures.Round);
        // With the Filled type, progress is shown by FillAmount from 0 to 1 while the image keeps
        // its full width. It starts at 0 to agree with the "0%" label below.
        filler.Type = ImageType.Filled;
        filler.FillMethod = FillMethod.Horizontal;
        filler.FillAmount = 0f;
        // Measured from the box's left edge, the 96 wide runner spans -108 to -12, so it waits
        // just outside the empty bar.
        var runner = Image("Handle", box.Transform, new Vector2(-60f, 0f), new Vector2(96f, 96f), "#ffffff", Pictures.Runner);
        handle = runner.GetComponent<RectTransform>()!;
        anim = runner.GameObject.AddComponent<Animator>();
        anim.Controller = MenuRunnerController();
        percent = Label("Percentage", panel.Transform, new Vector2(0f, 300f), new Vector2(300f, 60f), "0%", 44f, "#ffffff", bold: true);
        return panel.GameObject;
    }

    /// <summary>
    /// One looping state of 0.6 seconds is enough, as the runner does nothing but run. Each call
    /// returns a new controller.
    /// </summary>
    private static AnimatorController MenuRunnerController()
    {
        var controller = new AnimatorController("MenuRunner");
        controller.AddState("Run", new AnimationClip("Run", 0.6f, loop: true));
        return controller;
    }
}
