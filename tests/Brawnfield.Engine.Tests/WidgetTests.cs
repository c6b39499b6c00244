/*
 * Exercises the UI system without a window: clicks, hover, dragging, scrolling, layout, canvas
 * scaling, draw order and text runs. Most tests build a scene inside TestEngine.Load, change input
 * or widget state, and read back rects, events or click counts. Pointer input set between frames
 * is handled by the next step, so a test steps before it asserts on it. ButtonScene and
 * ScrollScene are shared set-ups, and DragProbe records pointer events in order. The canvas is
 * 1920 × 1080 with y growing downwards; pointer positions are in screen units, which match canvas
 * units in tests that leave ScreenSize alone.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class WidgetTests
{
    /// <summary>A canvas with one button at canvas (500, 400), 200×100, counting its clicks.</summary>
    private sealed class ButtonScene : IDisposable
    {
        public readonly TestEngine T = new();
        public Canvas Canvas = null!;
        public Button Button = null!;
        public int Clicks;

        /// <summary>
        /// The extra callback runs inside the load, after the button and its click counter exist.
        /// Whatever it adds to the canvas therefore comes later in the hierarchy and lies in front
        /// of the button, and listeners it adds run after the counter.
        /// </summary>
        public ButtonScene(Action<ButtonScene>? extra = null)
        {
            T.Load(_ =>
            {
                Canvas = UIBuild.Canvas("HUD");
                Button = UIBuild.Button("Buy", Canvas.Transform, new Vector2(500, 400), new Vector2(200, 100), "Buy");
                Button.OnClick.AddListener(() => Clicks++);
                extra?.Invoke(this);
            });
            T.Step();
        }

        public UISystem UI => T.Engine.UI;
        public InputSource Input => T.Engine.Input;

        /// <summary>Presses and releases the left mouse button as the window would feed it, one frame each.</summary>
        public void MouseClick(Vector2 press, Vector2 release)
        {
            // The position is set before the button changes, so the step that handles the press
            // already sees the pointer in place.
            Input.SetPointer(press);
            Input.SetMouseButton(0, true);
            T.Step();
            Input.SetPointer(release);
            Input.SetMouseButton(0, false);
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Ways to put the button out of reach, or to overlap it harmlessly. Arrange applies one of
    /// them, and the theory below pairs each with the expected outcome.
    /// </summary>
    public enum Setup { Plain, NotInteractable, ButtonDisabled, Hidden, ParentHidden, CoveredBySibling, CoveredByTopCanvas, GroupNotInteractable, ThroughText, CoverIgnoresTouches, CoverGroupPassesTouches }

    /// <summary>
    /// Plain has no case, so the switch leaves the button as it was built.
    /// </summary>
    private static void Arrange(ButtonScene s, Setup setup)
    {
        var parent = s.Canvas.Transform;
        switch (setup)
        {
            case Setup.NotInteractable: s.Button.Interactable = false; break;
            case Setup.ButtonDisabled: s.Button.Enabled = false; break;
            case Setup.Hidden: s.Button.GameObject.SetActive(false); break;
            case Setup.ParentHidden:
                var holder = UIBuild.Widget("Holder", parent, new Vector2(500, 400), new Vector2(10, 10));
                // The world position is kept, so the button stays at (500, 400) and only its
                // inactive parent can stop the click.
                s.Button.Transform.SetParent(holder.Transform, worldPositionStays: true);
                holder.SetActive(false);
                break;
            case Setup.CoveredBySibling:
                // Covers x 300 to 700 and y 250 to 550, which contains the whole button at 400 to
                // 600 by 350 to 450.
                UIBuild.Panel("Popup", parent, new Vector2(500, 400), new Vector2(400, 300), Color.Black);
                break;
            case Setup.CoveredByTopCanvas:
                // Created after the HUD but sorted below it would not cover; sorted above, it does.
                var top = UIBuild.Canvas("Overlay", sortOrder: 5);
                // Half transparent, and it still blocks: seeing the button through the shade does
                // not make it pressable.
                UIBuild.Panel("Shade", top.Transform, new Vector2(960, 540), new Vector2(1920, 1080), new Color(0, 0, 0, 0.5f));
                s.Canvas.SortOrder = 1;
                break;
            case Setup.GroupNotInteractable:
                // The group sits on the canvas and not on the button, so the flag has to reach
                // down to descendants.
                s.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Setup.ThroughText:
                // Lies over the button just as the popup does, but text lets the press through.
                UIBuild.Text("Caption", parent, new Vector2(500, 400), new Vector2(400, 300), "Buy <sprite=0> 50");
                break;
            case Setup.CoverIgnoresTouches:
                UIBuild.Panel("Glow", parent, new Vector2(500, 400), new Vector2(400, 300), Color.Yellow).RaycastTarget = false;
                break;
            case Setup.CoverGroupPassesTouches:
                var cover = UIBuild.Panel("Hint", parent, new Vector2(500, 400), new Vector2(400, 300), Color.Yellow);
                // Here the group lets touches through, where the case above uses the picture's own
                // RaycastTarget flag.
                cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
    }

    [Theory]
    [InlineData(Setup.Plain, true)]
    [InlineData(Setup.NotInteractable, false)]
    [InlineData(Setup.ButtonDisabled, false)]
    [InlineData(Setup.Hidden, false)]
    [InlineData(Setup.ParentHidden, false)]
    [InlineData(Setup.CoveredBySibling, false)]
    [InlineData(Setup.CoveredByTopCanvas, false)]
    [InlineData(Setup.GroupNotInteractable, false)]
    [InlineData(Setup.ThroughText, true)]
    [InlineData(Setup.CoverIgnoresTouches, true)]
    [InlineData(Setup.CoverGroupPassesTouches, true)]
    public void Click_reaches_the_button_only_when_a_player_could_press_it(Setup setup, bool clicks)
    {
        using var scripted = new ButtonScene(s => Arrange(s, setup));
        // Click reports whether the press got through, and the listener count must agree with it.
        // The real input path gets a scene of its own, so this click cannot affect its count.
        Assert.Equal(clicks, scripted.UI.Click(scripted.Button));
        Assert.Equal(clicks ? 1 : 0, scripted.Clicks);

        // The same through the input source, as the window feeds a mouse click.
        using var real = new ButtonScene(s => Arrange(s, setup));
        // The pointer slips by (10, 5) between press and release. It stays on the button, and so
        // small a movement must still count as a click.
        real.MouseClick(new Vector2(500, 400), new Vector2(510, 405));
        Assert.Equal(clicks ? 1 : 0, real.Clicks);
    }

    /// <summary>
    /// The button spans x 400 to 600, and x 1500 is empty canvas. A click needs both ends on the
    /// same widget, so either half alone gives none.
    /// </summary>
    [Theory]
    [InlineData(500, 400, 1500, 400)]   // pressed on the button, released elsewhere
    [InlineData(1500, 400, 500, 400)]   // pressed elsewhere, released on the button
    public void A_press_and_release_over_different_widgets_is_no_click(float px, float py, float rx, float ry)
    {
        using var s = new ButtonScene();
        s.MouseClick(new Vector2(px, py), new Vector2(rx, ry));
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void A_popup_shown_between_press_and_release_takes_the_click()
    {
        Image popup = null!;
        using var s = new ButtonScene(sc =>
        {
            // Built with the scene but hidden at once, so the press still reaches the button. It
            // is shown while the mouse button is held, and the release then lands on the popup.
            // The button falls back to Normal and not Highlighted, since the pointer is no longer
            // over it.
            popup = UIBuild.Panel("Popup", sc.Canvas.Transform, new Vector2(500, 400), new Vector2(400, 300), Color.Black);
            popup.GameObject.SetActive(false);
        });
        s.Input.SetPointer(new Vector2(500, 400));
        s.Input.SetMouseButton(0, true);
        s.T.Step();
        Assert.Equal(ButtonState.Pressed, s.Button.State);
        popup.GameObject.SetActive(true);
        s.Input.SetMouseButton(0, false);
        s.T.Step();
        Assert.Equal(0, s.Clicks);
        Assert.Equal(ButtonState.Normal, s.Button.State);
    }

    [Fact]
    public void Button_state_follows_hover_press_and_interactable_for_the_window()
    {
        using var s = new ButtonScene();
        Assert.Equal(ButtonState.Normal, s.Button.State);
        // Off centre, but inside the button's 400 to 600 by 350 to 450.
        s.Input.SetPointer(new Vector2(450, 380));
        s.T.Step();
        Assert.Equal(ButtonState.Highlighted, s.Button.State);
        Assert.Equal(s.Button.HighlightedColor, s.Button.TargetGraphic!.DrawColor);
        s.Input.SetMouseButton(0, true);
        s.T.Step();
        Assert.Equal(ButtonState.Pressed, s.Button.State);
        s.Input.SetMouseButton(0, false);
        s.T.Step();
        s.Button.Interactable = false;
        // Read without a step: Disabled follows Interactable at once, while hover and press only
        // change when a frame handles the input.
        Assert.Equal(ButtonState.Disabled, s.Button.State);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        // Listeners run in the order they were added: the scene's counter, then this one, then the
        // one added below. The last count therefore shows that the exception did not end the
        // round, and Click still returns true.
        using var s = new ButtonScene(sc => sc.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom")));
        var after = 0;
        s.Button.OnClick.AddListener(() => after++);
        Assert.True(s.UI.Click(s.Button));
        Assert.Equal(1, s.Clicks);
        Assert.Equal(1, after);
        Assert.True(s.T.Engine.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Listeners_can_be_removed_one_at_a_time_or_all()
    {
        using var s = new ButtonScene();
        var other = 0;
        Action count = () => other++;
        // Added twice and removed once, so one registration is left and a click counts it once.
        s.Button.OnClick.AddListener(count);
        s.Button.OnClick.AddListener(count);
        s.Button.OnClick.RemoveListener(count);
        s.UI.Click(s.Button);
        Assert.Equal((1, 1), (s.Clicks, other));
        // Removes the scene's own counter too, so the second click changes neither number.
        s.Button.OnClick.RemoveAllListeners();
        s.UI.Click(s.Button);
        Assert.Equal((1, 1), (s.Clicks, other));
    }

    [Fact]
    public void Widget_positions_compose_through_parent_scale_and_pivots()
    {
        using var t = new TestEngine();
        RectTransform inner = null!;
        GameObject panel = null!;
        t.Load(_ =>
        {
            var canvas = UIBuild.Canvas("HUD");
            panel = UIBuild.Widget("Panel", canvas.Transform, new Vector2(1000, 500), new Vector2(400, 200));
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            inner = UIBuild.Widget("Badge", panel.Transform, new Vector2(50, -20), new Vector2(40, 10)).GetComponent<RectTransform>()!;
            inner.Pivot = new Vector2(0, 1);
        });
        // The parent's scale of 2 applies to the child's offset and size: x is 1000 + 50 × 2 =
        // 1100 and y is 500 - 20 × 2 = 460. The badge measures 80 × 20 on the canvas, and its
        // pivot (0, 1) is the lower left corner, so the rect starts at y 460 - 20 = 440. The panel
        // has a centred pivot: 1000 - 400 = 600 and 500 - 200 = 300.
        Assert.Equal(new Vector3(1100, 460, 0), inner.Transform.Position);
        Assert.Equal(new UIRect(1100, 440, 80, 20), inner.Rect);
        Assert.Equal(new UIRect(600, 300, 800, 400), panel.GetComponent<RectTransform>()!.Rect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the space left over is split
    /// evenly. For 1000 × 1000 the canvas is 562.5 high, leaving (1000 - 562.5) / 2 = 218.75 above
    /// and below. For 3000 × 1080 it leaves (3000 - 1920) / 2 = 540 on each side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218.75f)]   // letterboxed top and bottom
    [InlineData(3000, 1080, 1f, 540f, 0f)]                 // pillarboxed left and right
    public void Canvas_fits_the_screen_uniformly_and_centred(float w, float h, float scale, float ox, float oy)
    {
        using var t = new TestEngine();
        var ui = t.Engine.UI;
        ui.ScreenSize = new Vector2(w, h);
        Assert.Equal(scale, ui.CanvasScale, 4);
        Assert.Equal(ox, ui.CanvasOffset.X, 3);
        Assert.Equal(oy, ui.CanvasOffset.Y, 3);
        var canvasPoint = new Vector2(960, 300);
        var screen = ui.CanvasToScreen(canvasPoint);
        Assert.Equal(new Vector2(ox + 960 * scale, oy + 300 * scale).X, screen.X, 3);
        // Converting back must give the starting point, so the two conversions have to undo each
        // other, offset included.
        Assert.Equal(canvasPoint.X, ui.ScreenToCanvas(screen).X, 3);
        Assert.Equal(canvasPoint.Y, ui.ScreenToCanvas(screen).Y, 3);
    }

    [Fact]
    public void A_small_window_still_clicks_the_button_under_the_pointer()
    {
        using var s = new ButtonScene();
        s.UI.ScreenSize = new Vector2(1280, 720);
        // At scale 2/3 the button's centre is at about (333, 267) on the screen. Taken as canvas
        // units that point would miss the button, so the click proves that the conversion happens.
        var onScreen = s.UI.CanvasToScreen(new Vector2(500, 400));
        s.MouseClick(onScreen, onScreen);
        Assert.Equal(1, s.Clicks);
        Assert.True(s.UI.IsPointerOverUI(onScreen));
        Assert.False(s.UI.IsPointerOverUI(s.UI.CanvasToScreen(new Vector2(1500, 900))));
    }

    [Fact]
    public void Screen_size_must_be_positive()
    {
        using var t = new TestEngine();
        // A zero width would make the scale zero, and no screen point could then be turned back
        // into a canvas point.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.UI.ScreenSize = new Vector2(0, 720));
        // NaN fails every comparison, so a check for zero or less would not catch it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.UI.ScreenSize = new Vector2(float.NaN, 720));
    }

    [Fact]
    public void Draw_list_follows_sort_order_then_hierarchy_with_group_alpha_and_scroll_clip()
    {
        using var t = new TestEngine();
        Image back = null!, front = null!, overlay = null!, rowTile = null!, farTile = null!;
        Text label = null!;
        t.Load(_ =>
        {
            // Built first but sorted highest, so Overlay must come last in the list whatever the
            // creation order.
            var top = UIBuild.Canvas("Top", sortOrder: 2);
            overlay = UIBuild.Panel("Overlay", top.Transform, new Vector2(960, 540), new Vector2(100, 100), Color.Black);
            var hud = UIBuild.Canvas("HUD", sortOrder: 0);
            back = UIBuild.Panel("Back", hud.Transform, new Vector2(300, 300), new Vector2(200, 200), Color.Blue);
            // Set on Back only; its child Label has to inherit it and is drawn with alpha 0.5.
            back.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            label = UIBuild.Text("Label", back.Transform, Vector2.Zero, new Vector2(100, 40), "Hi");
            front = UIBuild.Panel("Front", hud.Transform, new Vector2(350, 350), new Vector2(200, 200), Color.Red);
            var faded = UIBuild.Panel("Faded", hud.Transform, new Vector2(100, 100), new Vector2(50, 50), Color.Red);
            // Fully transparent, so Faded is left out of the list altogether.
            faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
            // The viewport covers x 800 to 1200 and y 750 to 850, which is the clip rect expected
            // below. Tiles 300 wide in a 400 viewport leave the second cut off at the right edge
            // and the third wholly outside, so Tile2 is not drawn.
            var row = UIBuild.ScrollView("Row", hud.Transform, new Vector2(1000, 800), new Vector2(400, 100));
            rowTile = UIBuild.Image("Tile0", row.Content!.Transform, Vector2.Zero, new Vector2(300, 100));
            farTile = UIBuild.Image("Tile1", row.Content!.Transform, Vector2.Zero, new Vector2(300, 100));
            UIBuild.Image("Tile2", row.Content!.Transform, Vector2.Zero, new Vector2(300, 100));
        });
        var list = new List<Graphic>();
        t.Engine.UI.CollectDrawList(list);

        var names = list.Select(g => g.GameObject.Name).ToList();
        Assert.Equal(new[] { "Back", "Label", "Front", "Row", "Tile0", "Tile1", "Overlay" }, names);
        Assert.Equal(0.5f, label.DrawColor.A);
        Assert.Equal(new UIRect(800, 750, 400, 100), farTile.ClipRect);
        // Front is in no scroll view, so it has no clip rect.
        Assert.Null(front.ClipRect);
        Assert.True(rowTile.Rect.X < farTile.Rect.X);
    }

    /// <summary>
    /// A scroll view with a row of equal buttons, each adding its index to Clicked. With the
    /// default sizes tile i starts at canvas x 400 + 220 × i while the row is not scrolled.
    /// </summary>
    private sealed class ScrollScene : IDisposable
    {
        public readonly TestEngine T = new();
        public ScrollRect Scroll = null!;
        public List<Button> Tiles = new();
        public List<int> Clicked = new();

        public ScrollScene(int tiles, float tileWidth = 200, float spacing = 20)
        {
            T.Load(_ =>
            {
                var canvas = UIBuild.Canvas("HUD");
                // Viewport 600 wide: left edge at canvas x 400.
                Scroll = UIBuild.ScrollView("Premium", canvas.Transform, new Vector2(700, 500), new Vector2(600, 150), spacing: spacing);
                for (var i = 0; i < tiles; i++)
                {
                    // The listener captures this copy. All passes of the loop share i, so
                    // capturing it would make every tile report the final value.
                    var n = i;
                    var b = UIBuild.Button($"Tile{i}", Scroll.Content!.Transform, Vector2.Zero, new Vector2(tileWidth, 150));
                    b.OnClick.AddListener(() => Clicked.Add(n));
                    Tiles.Add(b);
                }
            });
            T.Step();
        }

        /// <summary>
        /// 400 when the row is at its start, and smaller the further it is scrolled towards its
        /// right end.
        /// </summary>
        public float ContentLeft => Scroll.Content!.Rect.X;
        public void Dispose() => T.Dispose();
    }

    [Theory]
    // 6 tiles of 200 + 5 gaps of 20 = 1300 wide in a 600 viewport: 700 to travel.
    [InlineData(6, 0f, 400f)]
    [InlineData(6, 1f, -300f)]
    [InlineData(6, 0.5f, 50f)]
    [InlineData(6, 7f, -300f)]      // clamped
    [InlineData(6, -1f, 400f)]      // clamped
    // 2 tiles: 420 wide, fits: stays at the start whatever is asked.
    [InlineData(2, 1f, 400f)]
    [InlineData(2, 0f, 400f)]
    public void Horizontal_position_shows_the_left_edge_at_0_and_the_right_edge_at_1(int tiles, float set, float expectedLeft)
    {
        using var s = new ScrollScene(tiles);
        // The left edge ends up at 400 - 700 × position, with the position held to 0 to 1: 0.5
        // gives 50.
        s.Scroll.HorizontalNormalizedPosition = set;
        Assert.Equal(expectedLeft, s.ContentLeft, 3);
        // A row that fits has nowhere to travel, so it reads back 0 even after 1 was set.
        var expectedRead = tiles == 2 ? 0f : MathX.Clamp01(set);
        Assert.Equal(expectedRead, s.Scroll.HorizontalNormalizedPosition, 4);
        // At the far end the row's right edge meets the viewport's: -300 + 1300 = 1000.
        if (tiles > 2 && set >= 1) Assert.Equal(1000f, s.Scroll.Content!.Rect.Right, 3);
    }

    [Fact]
    public void Content_added_later_grows_the_scroll_range()
    {
        using var s = new ScrollScene(2);
        s.Scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(400f, s.ContentLeft, 3);
        // Four more pictures make six items and the same 1300 width as above. No frame is stepped
        // before the position is set again, so setting it must take the new children into account.
        for (var i = 0; i < 4; i++) UIBuild.Image($"More{i}", s.Scroll.Content!.Transform, Vector2.Zero, new Vector2(200, 150));
        s.Scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-300f, s.ContentLeft, 3);
    }

    [Fact]
    public void Dragging_scrolls_within_range_and_does_not_click_the_tile_under_the_finger()
    {
        using var s = new ScrollScene(6);
        var input = s.T.Engine.Input;
        // The finger goes down on tile 2, which starts at x 840.
        input.BeginTouch(3, new Vector2(900, 500));
        s.T.Step();
        input.MoveTouch(3, new Vector2(700, 500));
        s.T.Step();
        // The content follows the finger one for one: 900 to 700 moves the left edge from 400 to
        // 200, with nothing lost before the drag is recognised.
        Assert.Equal(200f, s.ContentLeft, 3);
        input.MoveTouch(3, new Vector2(-900, 500));   // far past the end
        s.T.Step();
        input.EndTouch(3, new Vector2(-900, 500));
        s.T.Step();
        // The far move stops at the end of the range. The press has become a drag by then, so
        // lifting the finger clicks nothing.
        Assert.Equal(1f, s.Scroll.HorizontalNormalizedPosition, 4);
        Assert.Empty(s.Clicked);
    }

    [Fact]
    public void Tiles_scrolled_out_of_the_viewport_cannot_be_clicked_where_they_are_clipped()
    {
        using var s = new ScrollScene(6);
        // Tile 3 sits at 1060..1260, right of the viewport (400..1000).
        var tile3 = s.Tiles[3];
        // Both routes respect the viewport: Click refuses the tile, and a hit test at a point
        // inside its rect finds nothing.
        Assert.False(s.T.Engine.UI.Click(tile3));
        Assert.Null(s.T.Engine.UI.HitTest(new Vector2(1100, 500)));
        // Moves the row by 700, which puts tile 3 at 360 to 560. Its left 40 units are still
        // clipped, but the rest can be pressed.
        s.Scroll.HorizontalNormalizedPosition = 1;
        Assert.True(s.T.Engine.UI.Click(tile3));
        Assert.Equal(new[] { 3 }, s.Clicked);
    }

    [Fact]
    public void Mouse_wheel_over_a_scroll_view_scrolls_it()
    {
        using var s = new ScrollScene(6);
        var input = s.T.Engine.Input;
        input.SetPointer(new Vector2(700, 500));
        input.SetScroll(-2);
        s.T.Step();
        // A negative wheel value moves towards the right end, by the sensitivity for each unit.
        // The expected value holds only while twice the sensitivity stays within the 700 of
        // travel.
        Assert.Equal(400f - 2 * s.Scroll.ScrollSensitivity, s.ContentLeft, 3);
    }

    [Fact]
    public void Horizontal_layout_places_shown_children_in_order_with_padding_and_spacing_and_reflows()
    {
        using var t = new TestEngine();
        HorizontalLayoutGroup group = null!;
        var kids = new List<RectTransform>();
        t.Load(_ =>
        {
            var canvas = UIBuild.Canvas("HUD");
            var bar = UIBuild.Widget("Bar", canvas.Transform, new Vector2(500, 200), new Vector2(600, 100));
            group = bar.AddComponent<HorizontalLayoutGroup>();
            // The first and third values act as left and top: 200 + 10 = 210 and 150 + 5 = 155.
            group.Padding = new Padding(10, 0, 5, 0);
            group.Spacing = 20;
            group.ChildAlignment = TextAlign.TopLeft;
            foreach (var w in new[] { 100f, 50f, 80f })
                kids.Add(UIBuild.Widget($"W{w}", bar.Transform, Vector2.Zero, new Vector2(w, 40)).GetComponent<RectTransform>()!);
        });
        t.Step();
        // Bar spans x 200..800, y 150..250.
        Assert.Equal(new UIRect(210, 155, 100, 40), kids[0].Rect);
        // Each child starts where the last one ended plus the spacing: 210 + 100 + 20 = 330, then
        // 330 + 50 + 20 = 400.
        Assert.Equal(new UIRect(330, 155, 50, 40), kids[1].Rect);
        Assert.Equal(new UIRect(400, 155, 80, 40), kids[2].Rect);

        // A hidden child gives up its width and its gap, so the third moves into its place at 330.
        kids[1].GameObject.SetActive(false);
        t.Step();
        Assert.Equal(330f, kids[2].Rect.X, 3);

        // A changed size is picked up by the next frame: 210 + 150 + 20 = 380.
        kids[0].Size = new Vector2(150, 40);
        t.Step();
        Assert.Equal(380f, kids[2].Rect.X, 3);

        group.ChildAlignment = TextAlign.Right;
        // ForceRebuild applies the new alignment without a step. The row is packed against the
        // right edge at 800, still without the hidden child, so the first starts at 550.
        group.ForceRebuild();
        Assert.Equal(800f, kids[2].Rect.Right, 3);
        Assert.Equal(800f - 80 - 20 - 150, kids[0].Rect.X, 3);
    }

    [Fact]
    public void Vertical_layout_centres_children_and_can_size_them()
    {
        using var t = new TestEngine();
        VerticalLayoutGroup group = null!;
        var kids = new List<RectTransform>();
        t.Load(_ =>
        {
            var canvas = UIBuild.Canvas("HUD");
            var list = UIBuild.Widget("List", canvas.Transform, new Vector2(300, 500), new Vector2(200, 400));
            group = list.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 10;
            group.ChildAlignment = TextAlign.Center;
            for (var i = 0; i < 3; i++)
                kids.Add(UIBuild.Widget($"Row{i}", list.Transform, Vector2.Zero, new Vector2(100, 50)).GetComponent<RectTransform>()!);
        });
        // Lays out the canvases at once, with no frame stepped.
        t.Engine.UI.ForceUpdateCanvases();
        // List spans y 300..700; rows take 170, so they start at 415, centred on x 300.
        Assert.Equal(new UIRect(250, 415, 100, 50), kids[0].Rect);
        // Two rows and two gaps further down: 415 + 2 × (50 + 10) = 535.
        Assert.Equal(new UIRect(250, 535, 100, 50), kids[2].Rect);

        // The group now overrides the rows' own 100 × 50 and stretches them to fill the padded
        // area. Each is (380 - 20) / 3 = 120 high, so the third starts at 310 + 2 × (120 + 10) =
        // 570.
        group.ControlChildSize = true;
        group.Padding = Padding.All(10);
        group.ForceRebuild();
        // Inner 180 × 380; three rows share 380 − 20 of gaps.
        Assert.Equal(new UIRect(210, 310, 180, 120), kids[0].Rect);
        Assert.Equal(new UIRect(210, 570, 180, 120), kids[2].Rect);
    }

    /// <summary>
    /// Notes the order in which the UI delivers pointer events, for the drag test below.
    /// </summary>
    private sealed class DragProbe : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Travel;
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// Repeated drags are folded into one entry, so the expected list does not depend on how
        /// many frames the drag took. Looking at the last entry needs an earlier event in the list;
        /// an empty one would throw.
        /// </summary>
        public void OnDrag(PointerEventData e) { Travel += e.Delta; if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    [Fact]
    public void A_drag_stays_with_the_widget_it_started_on_and_marks_the_pointer_as_over_the_ui()
    {
        using var t = new TestEngine();
        DragProbe probe = null!;
        t.Load(_ =>
        {
            var canvas = UIBuild.Canvas("HUD");
            var pad = UIBuild.Image("Stick", canvas.Transform, new Vector2(200, 800), new Vector2(200, 200));
            // A child picture of the handler: presses on it reach the handler above.
            UIBuild.Image("Knob", pad.Transform, Vector2.Zero, new Vector2(50, 50));
            probe = pad.GameObject.AddComponent<DragProbe>();
        });
        var ui = t.Engine.UI;
        var input = t.Engine.Input;
        // Lands on the knob, which has no handler of its own.
        input.BeginTouch(1, new Vector2(200, 800));
        t.Step();
        Assert.True(ui.PointerOverUIThisFrame);
        input.MoveTouch(1, new Vector2(900, 300));   // far outside the widget
        t.Step();
        input.MoveTouch(1, new Vector2(950, 300));
        t.Step();
        input.EndTouch(1, new Vector2(950, 300));
        t.Step();
        // The frame that handles the release still counts as over the UI, so the game does not
        // take the end of the drag for its own input. The flag clears one step later.
        Assert.True(ui.PointerOverUIThisFrame);
        t.Step();
        Assert.False(ui.PointerOverUIThisFrame);
        Assert.Equal(new[] { "down", "begin", "drag", "end", "up" }, probe.Events);
        // From (200, 800) to (950, 300). The deltas add up to the whole path, so the movement that
        // started the drag is included.
        Assert.Equal(new Vector2(750, -500), probe.Travel);

        input.BeginTouch(2, new Vector2(1500, 200));   // empty canvas: the game may swipe
        t.Step();
        Assert.False(ui.PointerOverUIThisFrame);
    }

    [Fact]
    public void Text_runs_are_parsed_once_per_value_and_plain_when_rich_text_is_off()
    {
        using var t = new TestEngine();
        Text label = null!;
        t.Load(_ => label = UIBuild.Text("Price", UIBuild.Canvas("HUD").Transform, Vector2.Zero, new Vector2(300, 50), "Buy <sprite=0> 120"));
        var runs = label.Runs;
        Assert.Equal(new[] { new TextRun("Buy ", null, false), TextRun.InlineSprite(0), new TextRun(" 120", null, false) }, runs);
        // The same instance comes back on a second read, so the text is parsed again only after a
        // change.
        Assert.Same(runs, label.Runs);
        // The sprite adds no characters, which leaves the spaces on both sides of it next to each
        // other.
        Assert.Equal("Buy  120", label.PlainText);
        // Turning rich text off must discard the stored runs; the tag then comes out as ordinary
        // characters.
        label.RichText = false;
        Assert.Equal(new[] { new TextRun("Buy <sprite=0> 120", null, false) }, label.Runs);
        label.Value = "";
        // Empty text gives no runs at all, not one empty run.
        Assert.Empty(label.Runs);
    }

    /// <summary>
    /// NaN has a row of its own because ordinary clamping passes it through; here it has to become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        using var t = new TestEngine();
        Image bar = null!;
        t.Load(_ => bar = UIBuild.Image("Bar", UIBuild.Canvas("HUD").Transform, Vector2.Zero, new Vector2(10, 10)));
        bar.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
    }

    [Fact]
    public void Native_size_takes_the_pictures_size_and_bad_sizes_are_refused()
    {
        using var t = new TestEngine();
        Image logo = null!;
        t.Load(_ => logo = UIBuild.Image("Logo", UIBuild.Canvas("HUD").Transform, Vector2.Zero, new Vector2(10, 10), new Sprite("logo", 256, 64)));
        // Replaces the 10 × 10 the image was built with by the sprite's own 256 × 64.
        logo.SetNativeSize();
        Assert.Equal(new Vector2(256, 64), logo.RectTransform.Size);
        Assert.Throws<ArgumentOutOfRangeException>(() => logo.RectTransform.Size = new Vector2(-1, 10));
    }
}
