/*
 * Checks how the engine's UI system treats a canvas placed in the world, as opposed to one drawn
 * on the screen. Each test builds its own BubbleScene, where a screen button and a world-space
 * button overlap in canvas pixels, then asks the UISystem about rects, clicks and draw lists. The
 * canvas is a child of the customer, so moving, hiding or destroying the customer acts on it
 * through the transform hierarchy. Positions in the scene and numbers in the assertions depend on
 * each other and must be changed together.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class WorldCanvasTests
{
    /// <summary>
    /// A screen canvas with a button at (500, 400), and a customer at (5, 0, 3) carrying an overhead bubble:
    /// a world canvas 2.2 m up with a background covering canvas pixels (300..900, 250..650) and a button.
    /// </summary>
    private sealed class BubbleScene : IDisposable
    {
        public readonly TestEngine T = new();
        /// <summary>
        /// Assigned inside the Load callback, hence null! here; the tests read these fields as soon
        /// as the constructor returns.
        /// </summary>
        public GameObject Customer = null!;
        public Canvas Bubble = null!;
        public Image Background = null!;
        public Image Fill = null!;
        public Button BubbleButton = null!;
        public Button ScreenButton = null!;
        public int ScreenClicks, BubbleClicks;

        public BubbleScene()
        {
            T.Load(_ =>
            {
                var hud = UIBuild.Canvas("HUD");
                ScreenButton = UIBuild.Button("Buy", hud.Transform, new Vector2(500, 400), new Vector2(200, 100), "Buy");
                ScreenButton.OnClick.AddListener(() => ScreenClicks++);

                Customer = new GameObject("Customer");
                Customer.Transform.Position = new Vector3(5, 0, 3);
                var bubbleObj = new GameObject("TimerCanvas", Customer.Transform);
                bubbleObj.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
                bubbleObj.AddComponent<RectTransform>().Size = new Vector2(200, 40);
                Bubble = bubbleObj.AddComponent<Canvas>();
                Bubble.WorldSpace = true;
                Bubble.SortOrder = 100;
                // Does not enter into the rects the tests expect: the background stays 600 wide,
                // not 600 / 300 = 2.
                Bubble.PixelsPerUnit = 300;
                Background = UIBuild.Panel("Back", bubbleObj.Transform, new Vector2(600, 450), new Vector2(600, 400), Color.Black);
                Fill = UIBuild.Panel("Fill", Background.Transform, new Vector2(-50, 20), new Vector2(100, 10), Color.White);
                // Doubling x stretches the 100 px width to 200 about the pivot at x = 600 - 50 =
                // 550, giving 450..650; the height stays 10.
                Fill.Transform.LocalScale = new Vector3(2, 1, 1);
                // Covers (500..600, 390..450), inside the screen button's (400..600, 350..450), so
                // any point on it is contested by both buttons.
                BubbleButton = UIBuild.Button("Tap", bubbleObj.Transform, new Vector2(550, 420), new Vector2(100, 60));
                BubbleButton.OnClick.AddListener(() => BubbleClicks++);
            });
            T.Step();
        }

        public UISystem UI => T.Engine.UI;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Widgets_of_a_world_canvas_keep_their_canvas_pixel_rects_while_the_carrier_moves_and_turns()
    {
        using var s = new BubbleScene();
        var back = new UIRect(300, 250, 600, 400);
        // The fill's pivot sits 50 px left and 20 px below the background's; scaled ×2 wide.
        var fill = new UIRect(450, 465, 200, 10);
        // The root rect is centred on the canvas's own origin: half of 200 × 40 puts its corner at
        // (-100, -20), and the customer's position plays no part.
        Assert.Equal(new UIRect(-100, -20, 200, 40), s.Bubble.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(back, s.Background.Rect);
        Assert.Equal(fill, s.Fill.Rect);

        s.Customer.Transform.Position = new Vector3(-12, 0.5f, 40);
        s.Customer.Transform.Rotation = MathX.FromEuler(0, 130, 0);
        s.T.Advance(0.5f);

        Assert.Equal(back, s.Background.Rect);
        // Compared to three decimals because turning the carrier may leave rounding in the scaled
        // child; the background above must match exactly.
        AssertNear(fill, s.Fill.Rect);
    }

    [Fact]
    public void A_world_canvas_takes_no_clicks_and_does_not_hide_the_screen_button_behind_it()
    {
        using var s = new BubbleScene();

        // (560, 430) lies on both buttons, so the counts show which one took the click.
        Assert.True(s.UI.ClickAt(new Vector2(560, 430)));
        Assert.Equal(1, s.ScreenClicks);
        // The bubble button's centre lies on the screen button in canvas pixels; neither is clicked.
        Assert.False(s.UI.Click(s.BubbleButton));
        Assert.Equal(0, s.BubbleClicks);
        Assert.Equal(1, s.ScreenClicks);
        // (850, 600) is on the bubble's background, which ends at (900, 650), but off the screen
        // button, so a hit here could come from the bubble alone.
        Assert.Null(s.UI.HitTest(new Vector2(850, 600)));
        Assert.False(s.UI.IsPointerOverUI(s.UI.CanvasToScreen(new Vector2(850, 600))));

        // A real mouse click on the overlap reaches the screen button too.
        s.T.Engine.Input.SetPointer(s.UI.CanvasToScreen(new Vector2(520, 420)));
        // Press and release go into separate steps so that the UI sees both states; together they
        // add one click, taking the count from 1 to 2.
        s.T.Engine.Input.SetMouseButton(0, true);
        s.T.Step();
        s.T.Engine.Input.SetMouseButton(0, false);
        s.T.Step();
        Assert.Equal(2, s.ScreenClicks);
        Assert.Equal(0, s.BubbleClicks);
        Assert.Same(s.ScreenButton, s.UI.HoveredButton);
    }

    [Fact]
    public void World_canvases_have_their_own_draw_lists_and_stay_off_the_screen_list()
    {
        using var s = new BubbleScene();
        var screen = new List<Graphic>();
        s.UI.CollectDrawList(screen);
        Assert.DoesNotContain(screen, g => g.GameObject.Transform.IsChildOf(s.Bubble.Transform));
        Assert.Contains(s.ScreenButton.TargetGraphic!, screen);

        var own = new List<Graphic>();
        s.UI.CollectDrawList(s.Bubble, own);
        // Order matters: the background comes before its child, and the button, added last,
        // follows both. Take(3) leaves any further entries unchecked.
        Assert.Equal(new Graphic[] { s.Background, s.Fill, s.BubbleButton.TargetGraphic! }, own.Take(3));
    }

    public enum Hide { CarrierInactive, CanvasObjectInactive, CanvasDisabled, CarrierDestroyed }

    [Theory]
    [InlineData(Hide.CarrierInactive)]
    [InlineData(Hide.CanvasObjectInactive)]
    [InlineData(Hide.CanvasDisabled)]
    [InlineData(Hide.CarrierDestroyed)]
    public void A_hidden_world_canvas_drops_out_of_the_world_list_and_draws_nothing(Hide hide)
    {
        using var s = new BubbleScene();
        var worlds = new List<Canvas>();
        s.UI.CollectWorldCanvases(worlds);
        Assert.Equal(new[] { s.Bubble }, worlds);

        switch (hide)
        {
            case Hide.CarrierInactive: s.Customer.SetActive(false); break;
            case Hide.CanvasObjectInactive: s.Bubble.GameObject.SetActive(false); break;
            case Hide.CanvasDisabled: s.Bubble.Enabled = false; break;
            case Hide.CarrierDestroyed: GameObject.Destroy(s.Customer); break;
        }
        s.T.Step();

        // The list still holds the bubble from the first call, so finding it empty also proves
        // that collecting clears the list it is given.
        s.UI.CollectWorldCanvases(worlds);
        Assert.Empty(worlds);
        // Seeded with a stale entry, so a call that returned early without clearing the list would
        // fail.
        var own = new List<Graphic> { s.Fill };
        s.UI.CollectDrawList(s.Bubble, own);
        Assert.Empty(own);
    }

    [Fact]
    public void Listing_world_canvases_and_their_widgets_allocates_nothing_once_warm()
    {
        using var s = new BubbleScene();
        var worlds = new List<Canvas>(4);
        var own = new List<Graphic>(8);
        void Frame()
        {
            s.UI.CollectWorldCanvases(worlds);
            for (var i = 0; i < worlds.Count; i++)
            {
                s.UI.CollectDrawList(worlds[i], own);
                for (var g = 0; g < own.Count; g++) _ = own[g].Rect;
            }
        }
        // The warm-up pass lets one-time allocations happen before the first reading is taken.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame();
        // The second reading is an argument, evaluated before Assert.Equal runs, so the
        // assertion's own allocations are not counted.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Pixels_per_unit_must_be_positive_and_finite(float value)
    {
        using var s = new BubbleScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Bubble.PixelsPerUnit = value);
        // A refused value must leave the earlier 300 in place.
        Assert.Equal(300f, s.Bubble.PixelsPerUnit);
    }

    private static void AssertNear(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
