/*
 * Tests input at two levels. The first tests feed an InputSource directly, playing the window's
 * part: they report keys, mouse and touches, read the result, then call EndFrame, which clears
 * presses, releases and deltas and moves touches on to their next phase. The later ones use
 * PlayerScene, where a joystick, a touchpad and a first-person controller turn that input into
 * movement and view angles. There each change is usually followed by a Step or Advance before the
 * result is read, and a touch needs a frame for its start before it can drag.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Presses and releases are derived from changes in the held state and last until EndFrame. E
    /// and Space both trigger the action by default, which is why ActionPressed follows each of
    /// them here.
    /// </summary>
    [Fact]
    public void Keys_report_down_and_up_in_their_frame_only()
    {
        var input = new InputSource();
        input.SetKey(Key.E, true);
        Assert.True(input.GetKey(Key.E));
        Assert.True(input.GetKeyDown(Key.E));
        Assert.True(input.ActionPressed);
        input.EndFrame();
        Assert.True(input.GetKey(Key.E));
        Assert.False(input.GetKeyDown(Key.E));
        Assert.False(input.ActionPressed);
        input.SetKey(Key.E, true);   // still held: no new press
        Assert.False(input.GetKeyDown(Key.E));
        input.SetKey(Key.E, false);
        Assert.True(input.GetKeyUp(Key.E));
        input.EndFrame();
        Assert.False(input.GetKeyUp(Key.E) || input.GetKey(Key.E));

        // A tap between two frames is seen as both a press and a release.
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKeyUp(Key.Space) && !input.GetKey(Key.Space));
        Assert.True(input.ActionPressed);
    }

    /// <summary>One frame of what the window reports: key presses from its queue, then the keys it sees held.</summary>
    public readonly record struct Fed(Key[] Pressed, Key[] Held);

    /// <summary>
    /// The bool array has one entry per frame, so it must be as long as the frames array. Two taps
    /// within one frame still count as a single press.
    /// </summary>
    public static readonly TheoryData<string, Fed[], bool[]> PressedKeyCases = new()
    {
        // name, the frames fed, whether the action key counts as pressed in each frame
        { "a tap let go before the frame", [new([Key.E], [])], [true] },
        { "a press still held", [new([Key.E], [Key.E]), new([], [Key.E]), new([], [])], [true, false, false] },
        { "let go and pressed again between two frames", [new([Key.E], [Key.E]), new([Key.E], [Key.E])], [true, true] },
        { "two taps in one frame", [new([Key.E, Key.E], []), new([], [])], [true, false] },
        { "a press the queue missed but the held state shows", [new([], [Key.Space]), new([], [Key.Space])], [true, false] },
        { "another key's tap", [new([Key.Q], [])], [false] },
    };

    [Theory]
    [MemberData(nameof(PressedKeyCases))]
    public void A_pressed_key_counts_once_in_its_frame_even_when_let_go_before_it(string name, Fed[] frames, bool[] pressed)
    {
        var input = new InputSource();
        for (var f = 0; f < frames.Length; f++)
        {
            // Queue first, held state second. For a tap the queue makes the press and the held
            // state, already up, then makes the release. For a key let go and pressed again it is
            // the queue alone that reveals the second press, since the held state looks unchanged.
            foreach (var key in frames[f].Pressed) input.PressKey(key);
            // Reports all three keys each frame, down or up, as a window polling its state does; a
            // key missing from Held is thereby let go.
            foreach (var key in new[] { Key.E, Key.Space, Key.Q }) input.SetKey(key, Array.IndexOf(frames[f].Held, key) >= 0);
            Assert.True(pressed[f] == input.ActionPressed, $"{name}: frame {f}");
            // Picks out the frames where E was tapped but is no longer held: the release must show
            // in the same frame as the press.
            if (frames[f].Pressed.Contains(Key.E) && frames[f].Held.Length == 0)
                Assert.True(input.GetKeyUp(Key.E) && !input.GetKey(Key.E), $"{name}: the tap is also a release");
            input.EndFrame();
        }
    }

    [Fact]
    public void What_was_held_while_an_overlay_had_the_input_stays_ignored_until_it_is_let_go()
    {
        var input = new InputSource();
        input.Gamepad.SetConnected(true);
        input.SetKey(Key.W, true);
        input.SetMouseButton(0, true);
        input.Gamepad.SetButton(GamepadButton.A, true);
        // Ends the frame of the presses, so that what follows starts from inputs that are merely
        // held.
        input.EndFrame();

        // Lets go of everything at once and reports it as ordinary releases, so code that is
        // tracking a hold or a touch can finish properly.
        input.Withhold();
        // Holders see everything let go; nothing is pressed.
        Assert.Equal(Vector2.Zero, input.MoveAxis);
        Assert.True(input.GetKeyUp(Key.W) && input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.False(input.Gamepad.GetButton(GamepadButton.A));
        input.EndFrame();

        // The window still reports them held: they stay ignored, with no new press.
        input.SetKey(Key.W, true);
        // Held state fed again after Withhold is blocked until the input has once been reported as
        // up.
        input.SetMouseButton(0, true);
        input.Gamepad.SetButton(GamepadButton.A, true);
        Assert.Equal(Vector2.Zero, input.MoveAxis);
        Assert.False(input.GetKeyDown(Key.W) || input.GetMouseButtonDown(0) || input.Gamepad.GetButtonDown(GamepadButton.A));
        Assert.Equal(0, input.TouchCount);
        input.EndFrame();

        // Let go and pressed again, each counts as it should.
        input.SetKey(Key.W, false);
        input.SetMouseButton(0, false);
        input.Gamepad.SetButton(GamepadButton.A, false);
        // The release was already reported by Withhold, so the real one stays silent; it only
        // lifts the block.
        Assert.False(input.GetKeyUp(Key.W) || input.GetMouseButtonUp(0));
        input.EndFrame();
        input.SetKey(Key.W, true);
        input.SetMouseButton(0, true);
        input.Gamepad.SetButton(GamepadButton.A, true);
        Assert.Equal(1f, input.MoveAxis.Y);
        Assert.True(input.GetKeyDown(Key.W) && input.GetMouseButtonDown(0) && input.Gamepad.GetButtonDown(GamepadButton.A));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        // A key withheld and tapped afresh from the queue is a press at once.
        input.EndFrame();
        // W is still held from the step above. Feeding it with SetKey would be ignored now, but
        // PressKey means a fresh press, so it counts without a release being reported first.
        input.Withhold();
        input.EndFrame();
        input.PressKey(Key.W);
        Assert.True(input.GetKeyDown(Key.W));
    }

    /// <summary>
    /// The five values of a Touch are finger id, phase, position, movement in this frame and
    /// starting position.
    /// </summary>
    [Fact]
    public void Touches_age_from_began_through_moved_and_stationary_to_ended_and_gone()
    {
        var input = new InputSource();
        input.BeginTouch(4, new Vector2(10, 10));
        Assert.Equal(new Touch(4, TouchPhase.Began, new(10, 10), Vector2.Zero, new(10, 10)), input.GetTouch(0));
        input.EndFrame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.MoveTouch(4, new Vector2(15, 10));
        // Two moves in one frame add up: from (10, 10) to (20, 12) is a delta of (10, 2), not just
        // the last step. The start stays at (10, 10).
        input.MoveTouch(4, new Vector2(20, 12));
        Assert.Equal(new Touch(4, TouchPhase.Moved, new(20, 12), new(10, 2), new(10, 10)), input.GetTouch(0));
        input.EndFrame();
        Assert.Equal(new Touch(4, TouchPhase.Stationary, new(20, 12), Vector2.Zero, new(10, 10)), input.GetTouch(0));
        input.EndTouch(4, new Vector2(20, 12));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // An ended touch stays readable for one frame and is removed by this call.
        input.EndFrame();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// One touch has one phase per frame, so an end that arrives in the frame of the beginning is
    /// held back until the next. Otherwise a quick tap would never show Began.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_and_ends_between_frames_shows_both_phases()
    {
        var input = new InputSource();
        input.BeginTouch(1, new Vector2(5, 5));
        input.EndTouch(1, new Vector2(6, 5));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.EndFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(6, 5), input.GetTouch(0).Position);
        input.EndFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_left_mouse_button_doubles_as_touch_zero_and_deltas_clear_each_frame()
    {
        var input = new InputSource();
        input.SetPointer(new Vector2(100, 100));
        input.SetMouseButton(0, true);
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Touch(InputSource.MouseFingerId, TouchPhase.Began, new(100, 100), Vector2.Zero, new(100, 100)), input.GetTouch(0));
        input.EndFrame();
        input.SetPointer(new Vector2(130, 90));
        // Position and delta are fed separately. They agree here, (130, 90) − (100, 100) = (30,
        // −10), so the touch and MouseDelta must give the same movement.
        input.AddMouseDelta(new Vector2(30, -10));
        Assert.Equal(new Vector2(30, -10), input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);
        input.SetScroll(1);
        input.EndFrame();
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(0, input.ScrollDelta);
        Assert.False(input.GetMouseButtonDown(0));
        input.SetMouseButton(0, false);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.EndFrame();
        Assert.Equal(0, input.TouchCount);

        // The right button looks; it makes no touch.
        input.SetMouseButton(1, true);
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.GetMouseButton(1));
    }

    /// <summary>
    /// Bad feeding throws instead of being ignored: unknown or repeated fingers are an invalid
    /// state, while bad button numbers, positions and indexes are out of range.
    /// </summary>
    [Fact]
    public void Inconsistent_feeding_is_refused_with_a_clear_error()
    {
        var input = new InputSource();
        input.BeginTouch(2, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => input.BeginTouch(2, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => input.MoveTouch(7, Vector2.One));
        Assert.Throws<InvalidOperationException>(() => input.EndTouch(7, Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetMouseButton(3, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButton(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetPointer(new Vector2(float.NaN, 0)));
        // GetTouch takes an index, not a finger id. Only finger 2 is down, at index 0, so index 1
        // does not exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
        // Touch zero held by the mouse cannot be moved as a finger.
        input.SetMouseButton(0, true);
        Assert.Throws<InvalidOperationException>(() => input.MoveTouch(InputSource.MouseFingerId, Vector2.One));
    }

    /// <summary>
    /// The last four numbers are move X and Y, then look X and Y. Opposite keys cancel, so W, S and
    /// D leave only X = 1, and a diagonal stays (−1, −1) without being scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0, 0, 0, 0)]
    [InlineData(new[] { Key.W }, 0, 1, 0, 0)]
    [InlineData(new[] { Key.S, Key.A }, -1, -1, 0, 0)]
    [InlineData(new[] { Key.W, Key.S, Key.D }, 1, 0, 0, 0)]
    [InlineData(new[] { Key.Up, Key.Left }, 0, 0, -1, 1)]
    [InlineData(new[] { Key.Right, Key.Down, Key.W }, 0, 1, 1, -1)]
    public void Move_and_look_axes_come_from_wasd_and_the_arrows(Key[] held, float mx, float my, float lx, float ly)
    {
        var input = new InputSource();
        foreach (var k in held) input.SetKey(k, true);
        Assert.Equal(new Vector2(mx, my), input.MoveAxis);
        Assert.Equal(new Vector2(lx, ly), input.LookAxis);
    }

    /// <summary>
    /// A player at the origin facing -Z with a camera child, a joystick (diameter 200 at canvas (200, 800)) and a
    /// touchpad over the right half of the screen.
    /// </summary>
    private sealed class PlayerScene : IDisposable
    {
        public readonly TestEngine T = new();
        public Joystick Stick = null!;
        public TouchPad Pad = null!;
        public FirstPersonController Controller = null!;
        public GameObject Player = null!;
        public Transform Camera = null!;
        public static readonly Vector2 StickCentre = new(200, 800);

        /// <summary>
        /// The extra step runs at the end of building, before the first frame, so a test can change
        /// options or add widgets before anything has been updated.
        /// </summary>
        public PlayerScene(Action<PlayerScene>? extra = null)
        {
            T.Load(_ =>
            {
                var canvas = UIBuild.Canvas("HUD");
                Stick = UIBuild.Joystick("Joystick", canvas.Transform, StickCentre, 200);
                // Centre (1440, 540) with size (960, 1080) covers X from 960 to 1920, so touches
                // in the tests that should turn the view start at X above 960.
                Pad = UIBuild.TouchPad("TouchPad", canvas.Transform, new Vector2(1440, 540), new Vector2(960, 1080));
                Player = new GameObject("Player");
                Player.AddComponent<CharacterBody>();
                Camera = new GameObject("Main Camera", Player.Transform).Transform;
                Camera.LocalPosition = new Vector3(0, 1.6f, 0);
                Controller = Player.AddComponent<FirstPersonController>();
                Controller.Joystick = Stick;
                Controller.TouchPad = Pad;
                Controller.CameraTransform = Camera;
                extra?.Invoke(this);
            });
            T.Step();
        }

        public InputSource Input => T.Engine.Input;
        public Vector3 Position => Player.Transform.Position;
        /// <summary>
        /// Taken from the camera, so it includes looking up and down; the player's own Forward
        /// gives only the heading.
        /// </summary>
        public Vector3 Facing => Camera.Forward;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The radius is 100, so an offset of 50 reads as 0.5. Up is positive on the stick although
    /// canvas Y grows downwards, hence the −50. A blocked axis reads 0.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Both, 0.5f, 0.5f)]
    [InlineData(AxisOptions.Vertical, 0f, 0.5f)]
    [InlineData(AxisOptions.Horizontal, 0.5f, 0f)]
    public void Joystick_points_where_it_is_dragged_within_its_allowed_axes(AxisOptions axes, float x, float y)
    {
        using var s = new PlayerScene(p => p.Stick.AxisOptions = axes);
        // Half a radius right and half a radius up (canvas Y is down).
        s.Input.BeginTouch(1, PlayerScene.StickCentre);
        // Lets the stick take hold of the finger at its centre before the finger moves.
        s.T.Step();
        s.Input.MoveTouch(1, PlayerScene.StickCentre + new Vector2(50, -50));
        s.T.Step();
        Assert.Equal(x, s.Stick.Horizontal, 4);
        Assert.Equal(y, s.Stick.Vertical, 4);
        // The knob shows it: 50 canvas pixels per half radius.
        var knob = s.Stick.Handle!.Transform.Position;
        Assert.Equal(PlayerScene.StickCentre.X + x * 100, knob.X, 3);
        Assert.Equal(PlayerScene.StickCentre.Y - y * 100, knob.Y, 3);

        // The pull is cut back to full length 1, and the finger keeps the stick although it is far
        // outside the image.
        s.Input.MoveTouch(1, PlayerScene.StickCentre + new Vector2(0, -900));   // far off the stick, still held
        s.T.Step();
        Assert.Equal(axes == AxisOptions.Horizontal ? 0f : 1f, s.Stick.Vertical, 4);
        // Allows for rounding when the direction is cut to length 1.
        Assert.True(s.Stick.Direction.Length() <= 1.0001f);

        s.Input.EndTouch(1, PlayerScene.StickCentre);
        s.T.Step();
        Assert.Equal(Vector2.Zero, s.Stick.Direction);
    }

    /// <summary>
    /// The axis limit applies to keys as well as drags. Direction is read without a step, so it
    /// must reflect the keys at once.
    /// </summary>
    [Fact]
    public void Vertical_only_joystick_ignores_sideways_keys_too()
    {
        using var s = new PlayerScene(p => p.Stick.AxisOptions = AxisOptions.Vertical);
        s.Input.SetKey(Key.D, true);
        Assert.Equal(Vector2.Zero, s.Stick.Direction);
        s.Input.SetKey(Key.W, true);
        Assert.Equal(new Vector2(0, 1), s.Stick.Direction);
    }

    [Fact]
    public void Joystick_and_touchpad_freeze_when_their_images_stop_receiving_touches()
    {
        using var s = new PlayerScene();
        s.Input.BeginTouch(1, PlayerScene.StickCentre);
        s.T.Step();
        s.Input.MoveTouch(1, PlayerScene.StickCentre + new Vector2(0, -80));
        s.T.Step();
        Assert.True(s.Stick.Vertical > 0.5f);

        // Each widget listens only while its image can receive touches. Turning that off drops the
        // held finger and blocks the keys too, so nothing moves in the half second below.
        s.Stick.Background!.RaycastTarget = false;
        s.Pad.Area!.RaycastTarget = false;
        s.Input.MoveTouch(1, PlayerScene.StickCentre + new Vector2(0, -100));
        // The keys go down while the widgets are frozen and stay down, which lets the last part
        // check that they work again as soon as touches are accepted.
        s.Input.SetKey(Key.W, true);
        s.Input.SetKey(Key.Left, true);
        var before = s.Position;
        var facing = s.Facing;
        s.T.Advance(0.5f);
        Assert.Equal(Vector2.Zero, s.Stick.Direction);
        Assert.Equal(Vector2.Zero, s.Pad.Delta);
        Assert.Equal(before, s.Position);
        Assert.Equal(facing, s.Facing);
        Assert.Equal(PlayerScene.StickCentre.Y, s.Stick.Handle!.Transform.Position.Y, 3);

        // Touch reception back on: the old finger does not come back, the keys do.
        s.Stick.Background!.RaycastTarget = true;
        s.Pad.Area!.RaycastTarget = true;
        s.T.Step();
        Assert.False(s.Stick.IsHeld);
        Assert.Equal(new Vector2(0, 1), s.Stick.Direction);
        Assert.True(s.Pad.Delta.X < 0);
    }

    [Fact]
    public void W_walks_forward_along_minus_z_at_move_speed_on_game_time()
    {
        using var s = new PlayerScene();
        s.Input.SetKey(Key.W, true);
        // One second of walking covers 3 units, the move speed used in the other walking checks
        // too.
        s.T.Advance(1f);
        Assert.Equal(0f, s.Position.X, 3);
        Assert.Equal(-3f, s.Position.Z, 2);

        // With game time stopped the held key moves nothing. The next block checks the same for a
        // disabled controller.
        s.T.Engine.Time.TimeScale = 0;
        s.T.Advance(1f);
        Assert.Equal(-3f, s.Position.Z, 2);
        s.T.Engine.Time.TimeScale = 1;

        s.Controller.Enabled = false;
        s.T.Advance(1f);
        Assert.Equal(-3f, s.Position.Z, 2);

        s.Controller.Enabled = true;
        s.Input.SetKey(Key.W, false);
        s.Input.SetKey(Key.D, true);
        s.T.Advance(1f);
        Assert.Equal(3f, s.Position.X, 2);
    }

    [Fact]
    public void A_drag_to_the_right_turns_right_and_a_drag_up_looks_up_within_the_pitch_limits()
    {
        using var s = new PlayerScene();
        // 600 canvas pixels at 0.15 degrees each: 90 degrees.
        s.Input.BeginTouch(5, new Vector2(1200, 500));
        s.T.Step();
        s.Input.MoveTouch(5, new Vector2(1800, 500));
        s.T.Step();
        // Turning right lowers HorizontalAngle: the drag is +600 × 0.15 = 90 degrees, stored as
        // −90.
        Assert.Equal(-90f, s.Controller.HorizontalAngle, 2);
        Assert.Equal(1f, s.Player.Transform.Forward.X, 3);   // was facing -Z; now +X, the right
        Assert.Equal(1f, s.Facing.X, 3);

        s.Input.MoveTouch(5, new Vector2(1800, 300));   // 200 up: 30 degrees up
        s.T.Step();
        Assert.Equal(30f, s.Controller.VerticalAngle, 2);
        // The sine of 30 degrees is 0.5, so 0.49 leaves a little room for rounding.
        Assert.True(s.Facing.Y > 0.49f);

        // 2300 pixels further up would be 345 degrees, so the pitch stops at MaxPitch. The finger
        // is off the pad by now but still steers it.
        s.Input.MoveTouch(5, new Vector2(1800, -2000));
        s.T.Step();
        Assert.Equal(s.Controller.MaxPitch, s.Controller.VerticalAngle, 2);
        s.Input.EndTouch(5, new Vector2(1800, -2000));
        s.T.Step();

        // Walking now follows the new facing.
        s.Input.SetKey(Key.W, true);
        // The camera still looks steeply up, yet Y stays 0: walking follows the body's heading and
        // not the pitch.
        s.T.Advance(1f);
        Assert.Equal(3f, s.Position.X, 2);
        Assert.Equal(0f, s.Position.Y, 3);
    }

    /// <summary>
    /// A key acts as a drag of KeyLookSpeed canvas pixels per second: 600 × 0.15 = 90 degrees in
    /// one second, with the sign turned round as for drags.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void Arrow_keys_and_right_mouse_drags_turn_like_a_drag_on_the_pad(Key key, int sign)
    {
        using var s = new PlayerScene(p => p.Pad.KeyLookSpeed = 600);
        s.Input.SetKey(key, true);
        s.T.Advance(1f);
        s.Input.SetKey(key, false);
        Assert.Equal(-sign * 90f, s.Controller.HorizontalAngle, 1);

        var start = s.Controller.HorizontalAngle;
        s.T.Engine.UI.ScreenSize = new Vector2(960, 540);   // half-size window: one screen pixel is two canvas pixels
        s.Input.SetMouseButton(1, true);
        // 150 screen pixels are 300 canvas pixels at this window size, and 300 × 0.15 = 45
        // degrees.
        s.Input.AddMouseDelta(new Vector2(sign * 150, 0));
        s.T.Step();
        Assert.Equal(start - sign * 45f, s.Controller.HorizontalAngle, 2);
        s.Input.SetMouseButton(1, false);
        s.Input.AddMouseDelta(new Vector2(500, 0));   // no button: just moving the pointer
        s.T.Step();
        Assert.Equal(start - sign * 45f, s.Controller.HorizontalAngle, 2);
    }

    /// <summary>
    /// All looking passes through the touchpad, so hiding it also cuts off the arrow keys and the
    /// right mouse button.
    /// </summary>
    [Fact]
    public void A_hidden_touchpad_gives_no_look_at_all()
    {
        using var s = new PlayerScene(p => p.Pad.GameObject.SetActive(false));
        s.Input.SetKey(Key.Right, true);
        s.Input.SetMouseButton(1, true);
        s.Input.AddMouseDelta(new Vector2(100, 0));
        s.T.Advance(0.5f);
        Assert.Equal(0f, s.Controller.HorizontalAngle);
        Assert.Equal(-1f, s.Facing.Z, 4);
    }

    [Fact]
    public void Game_code_that_turns_the_player_keeps_its_turn_after_a_reset_or_a_restart_of_the_controller()
    {
        using var s = new PlayerScene();
        s.Controller.Enabled = false;
        // Moved and turned while the controller is off, as game code might do. Switching it on
        // again must take over this heading.
        s.Player.Transform.Position = new Vector3(4, 0, 2);
        s.Player.Transform.Rotation = MathX.FromEuler(0, 90, 0);   // face -X
        s.Controller.Enabled = true;
        s.Input.SetKey(Key.Right, true);
        // A single frame of turning makes the controller write its angle to the player. With an
        // old angle of 0 the player would snap back towards −Z and Forward.X would be near 0
        // instead of −1.
        s.T.Step();
        s.Input.SetKey(Key.Right, false);
        Assert.Equal(-1f, s.Player.Transform.Forward.X, 2);
        Assert.Equal(new Vector3(4, 0, 2), s.Position);

        s.Player.Transform.Rotation = MathX.FromEuler(0, 180, 0);   // face +Z, controller left on
        // A controller left on keeps its own angle, so this call is needed to make it read the new
        // rotation. 180 and −180 are the same heading, hence the absolute value.
        s.Controller.ResetHorizontalLook();
        Assert.Equal(180f, MathF.Abs(s.Controller.HorizontalAngle), 2);
        s.Input.SetKey(Key.Left, true);
        s.T.Step();
        Assert.Equal(1f, s.Player.Transform.Forward.Z, 2);
    }

    [Fact]
    public void A_frame_of_widget_input_and_player_control_allocates_nothing()
    {
        using var s = new PlayerScene(p =>
        {
            var canvas = p.Stick.Transform.Parent!;
            // The scroll row, with eight 150-wide buttons in a 600-wide view, and the layout bar
            // give the widget code real work in each measured frame.
            var row = UIBuild.ScrollView("Row", canvas, new Vector2(960, 200), new Vector2(600, 150));
            for (var i = 0; i < 8; i++) UIBuild.Button($"Tile{i}", row.Content!.Transform, Vector2.Zero, new Vector2(150, 150), "Tile");
            var bar = UIBuild.Widget("Bar", canvas, new Vector2(960, 1000), new Vector2(800, 80));
            bar.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
            for (var i = 0; i < 5; i++) UIBuild.Text($"Stat{i}", bar.Transform, Vector2.Zero, new Vector2(120, 80), "<sprite=0> 10");
        });
        var engine = s.T.Engine;
        var input = s.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.Up, true);
        input.SetPointer(new Vector2(960, 200));
        input.BeginTouch(1, PlayerScene.StickCentre);
        input.BeginTouch(2, new Vector2(1500, 600));

        // Runs the parts of a frame itself so that only input, widgets and updates are measured.
        // Input is fed before ProcessInput and the updates, and EndFrame comes last because it
        // clears the deltas they read.
        void Frame(int i)
        {
            engine.Time.Advance(1f / 60);
            // Alternates by frame between 3 and −3, so both fingers really move each time and the
            // drag code does not go idle.
            var wobble = (i & 1) == 0 ? 3f : -3f;
            input.MoveTouch(1, PlayerScene.StickCentre + new Vector2(wobble, -60));
            input.MoveTouch(2, new Vector2(1500 + 10 * wobble, 600));
            // Down for two frames and up for two, so mouse presses and releases are measured as
            // well.
            input.SetMouseButton(1, (i & 2) == 0);
            input.AddMouseDelta(new Vector2(wobble, 0));
            engine.UI.ProcessInput();
            engine.Lifecycle.RunUpdates();
            input.EndFrame();
        }

        // Warm-up, so that caches and buffers that grow on first use are not counted.
        for (var i = 0; i < 30; i++) Frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rules out a pass in which nothing was allocated merely because nothing ran: the player
        // has moved and both fingers are still held.
        Assert.True(s.Position.Z < -1f);       // the frames really walked
        Assert.True(s.Stick.IsHeld && s.Pad.IsHeld);
    }
}
