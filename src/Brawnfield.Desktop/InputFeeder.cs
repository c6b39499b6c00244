using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Turns raylib's keyboard, mouse and first gamepad into the engine's input, once a frame before the engine steps.
/// Key presses come from raylib's key queue, which keeps a press whose release came before the frame ended (the
/// per-frame down state never sees such a quick tap); the held state comes from the down state. Mouse buttons have
/// no such queue in raylib; where the X server's raw button events can be read (<see cref="RawMouseClicks"/>), a
/// click pressed and let go between two frames still arrives, as a press and release in one frame. The gamepad is
/// looked for every frame, so one plugged in (or pulled out) mid-game is picked up at once.
/// </summary>
internal sealed class InputFeeder(GameEngine engine, RawMouseClicks? clicks = null)
{
    private static readonly Rl.MouseButton[] Buttons = { Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle };
    private readonly bool[] unseenPress = new bool[3];

    private const int Pad = 0;
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> FromRaylib = KeyMap.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>Each engine gamepad button with raylib's (A is the bottom face button, Start the right middle one).</summary>
    internal static readonly (GamepadButton Button, Rl.GamepadButton Raylib)[] PadMap =
    {
        (GamepadButton.A, Rl.GamepadButton.RightFaceDown),
        (GamepadButton.B, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.X, Rl.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight),
        (GamepadButton.Back, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.DPadUp, Rl.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Rl.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Rl.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
    };

    public void Feed()
    {
        var input = engine.Input;
        // Presses first, so a key let go again before this frame still counts once.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (FromRaylib.TryGetValue(code, out var pressed)) input.PressKey(pressed);
        for (var i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Key, IsKeyDown(KeyMap[i].Raylib));

        input.SetPointer(GetMousePosition());
        clicks?.Drain();
        for (var b = 0; b < Buttons.Length; b++) FeedButton(input, b, IsMouseButtonDown(Buttons[b]));
        // Looking around with the mouse only while the right button is held, so the pointer stays free for panels.
        if (IsMouseButtonDown(Rl.MouseButton.Right)) input.AddMouseDelta(GetMouseDelta());
        input.SetScroll(GetMouseWheelMove());
        FeedGamepad(input.Gamepad);
    }

    // A press the X server reported that raylib has not seen down: raylib may still see it on its next poll
    // (then nothing more is needed), or it was let go before that, and only a whole click here keeps it.
    private void FeedButton(InputSource input, int button, bool down)
    {
        if (clicks == null || down || input.GetMouseButton(button))
        {
            unseenPress[button] = false;
            input.SetMouseButton(button, down);
            return;
        }
        if (clicks.Presses(button) > 0) unseenPress[button] = true;
        if (!unseenPress[button] || clicks.Held(button)) return;
        unseenPress[button] = false;
        input.SetMouseButton(button, true);
        input.SetMouseButton(button, false);
    }

    private void FeedGamepad(GamepadState pad)
    {
        var available = IsGamepadAvailable(Pad);
        if (available != pad.Connected)
        {
            if (available) engine.Log.Info($"Gamepad connected: {GetGamepadName_(Pad)}.");
            else engine.Log.Info("Gamepad disconnected.");
            pad.SetConnected(available);
        }
        if (!available) return;
        // Raylib's stick Y grows downwards; the engine's is up.
        pad.SetStick(GamepadStick.Left, new System.Numerics.Vector2(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftY)));
        pad.SetStick(GamepadStick.Right, new System.Numerics.Vector2(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightX), -GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightY)));
        for (var i = 0; i < PadMap.Length; i++) pad.SetButton(PadMap[i].Button, IsGamepadButtonDown(Pad, PadMap[i].Raylib));
    }

    /// <summary>Every engine key with the raylib key it comes from.</summary>
    internal static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, Rl.KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            map.Add((key, ToRaylib(key)));
        }
        return map.ToArray();
    }

    internal static Rl.KeyboardKey ToRaylib(Key key)
    {
        if (key >= Key.A && key <= Key.Z) return Rl.KeyboardKey.A + (key - Key.A);
        if (key >= Key.D0 && key <= Key.D9) return Rl.KeyboardKey.Zero + (key - Key.D0);
        if (key >= Key.F1 && key <= Key.F12) return Rl.KeyboardKey.F1 + (key - Key.F1);
        return key switch
        {
            Key.Space => Rl.KeyboardKey.Space,
            Key.Escape => Rl.KeyboardKey.Escape,
            Key.Enter => Rl.KeyboardKey.Enter,
            Key.Tab => Rl.KeyboardKey.Tab,
            Key.Backspace => Rl.KeyboardKey.Backspace,
            Key.Delete => Rl.KeyboardKey.Delete,
            Key.Up => Rl.KeyboardKey.Up,
            Key.Down => Rl.KeyboardKey.Down,
            Key.Left => Rl.KeyboardKey.Left,
            Key.Right => Rl.KeyboardKey.Right,
            Key.LeftShift => Rl.KeyboardKey.LeftShift,
            Key.RightShift => Rl.KeyboardKey.RightShift,
            Key.LeftControl => Rl.KeyboardKey.LeftControl,
            Key.RightControl => Rl.KeyboardKey.RightControl,
            Key.LeftAlt => Rl.KeyboardKey.LeftAlt,
            Key.RightAlt => Rl.KeyboardKey.RightAlt,
            Key.Home => Rl.KeyboardKey.Home,
            Key.End => Rl.KeyboardKey.End,
            Key.PageUp => Rl.KeyboardKey.PageUp,
            Key.PageDown => Rl.KeyboardKey.PageDown,
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "This key has no raylib key yet; add it to the map."),
        };
    }
}
