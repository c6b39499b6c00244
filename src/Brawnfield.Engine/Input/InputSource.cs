using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>Keys the game and the window know about.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen (or the left mouse button standing in for one), in screen pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, Vector2 StartPosition);

/// <summary>
/// Raw input of one frame. The window (or a test) writes the state before <see cref="Engine.Step"/>; game code and the
/// widgets read it during the frame; <see cref="EndFrame"/> ages it at the end of the frame.
/// The left mouse button also appears as the touch <see cref="MouseFingerId"/>, so swipe code written for touches
/// works with the mouse. Mouse movement reaches <see cref="MouseDelta"/> only through <see cref="AddMouseDelta"/>;
/// <see cref="SetPointer"/> just places the pointer. A key pressed and let go between two frames still counts as
/// pressed in the frame that follows, when the window reports it through <see cref="PressKey"/>.
/// </summary>
public sealed class InputSource
{
    /// <summary>Finger id of the touch simulated from the left mouse button.</summary>
    public const int MouseFingerId = 0;
    public const int MouseButtonCount = 3;
    private const int KeyCount = (int)Key.F12 + 1;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] buttons = new bool[MouseButtonCount];
    private readonly bool[] buttonsDown = new bool[MouseButtonCount];
    private readonly bool[] buttonsUp = new bool[MouseButtonCount];
    // Held when something over the game took the input (see Withhold): ignored until let go.
    private readonly bool[] keysWithheld = new bool[KeyCount];
    private readonly bool[] buttonsWithheld = new bool[MouseButtonCount];
    private readonly List<TouchState> touches = new(10);
    private bool mouseTouchActive;

    private struct TouchState
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 Delta;
        public Vector2 Start;
        // Ended in the frame it began: it reports Began now and Ended next frame, so nobody misses either.
        public bool EndPending;
        public bool FromMouse;
    }

    /// <summary>Whether the left mouse button also feeds the touch list (on by default).</summary>
    public bool SimulateTouchFromMouse { get; set; } = true;

    public Vector2 MousePosition { get; private set; }
    /// <summary>Mouse movement this frame, in screen pixels, as fed through <see cref="AddMouseDelta"/>.</summary>
    public Vector2 MouseDelta { get; private set; }
    /// <summary>Wheel movement this frame (notches, positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The keys of the player's actions, read by the axes, the action button and the back key.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The first gamepad: left stick walks, right stick looks, A acts, B backs out, Start pauses.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>The gamepad was used more recently than the keyboard or mouse (hints then name its buttons).</summary>
    public bool UsingGamepad { get; private set; }

    /// <summary>Multiplies mouse look (the player's sensitivity setting).</summary>
    public float MouseLookScale { get; set; } = 1f;
    /// <summary>Multiplies right-stick look.</summary>
    public float GamepadLookScale { get; set; } = 1f;
    /// <summary>Mouse and right stick pitch the other way: pushing up looks down.</summary>
    public bool InvertLookY { get; set; }

    internal float InputLookYSign() => InvertLookY ? -1f : 1f;

    /// <summary>The window lost the keyboard focus this frame (the club then pauses).</summary>
    public bool FocusLostThisFrame { get; private set; }

    // ---- feeding ----

    /// <summary>The key's held state this frame; going down counts as a press.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = KeyIndex(key);
        if (keysWithheld[i])
        {
            if (!down) keysWithheld[i] = false;
            return;
        }
        if (keys[i] == down) return;
        keys[i] = down;
        if (down) { keysDown[i] = true; UsingGamepad = false; }
        else keysUp[i] = true;
    }

    /// <summary>
    /// A press the window saw since the last frame, even one already let go: the key counts as pressed this frame
    /// (and as released, when <see cref="SetKey"/> then reports it up). Two presses between frames are one press.
    /// </summary>
    public void PressKey(Key key)
    {
        var i = KeyIndex(key);
        keysWithheld[i] = false;
        if (!keys[i])
        {
            SetKey(key, true);
            return;
        }
        // Still down from before: it was let go and pressed again between two frames.
        keysDown[i] = true;
        UsingGamepad = false;
    }

    /// <summary>
    /// Something over the game (a full-screen ad) has this frame's input: no press reaches the game, whatever was
    /// held is let go (so holders see it released), and stays ignored until it is released and pressed again.
    /// </summary>
    public void Withhold()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            keysDown[i] = false;
            if (!keys[i]) continue;
            keys[i] = false;
            keysUp[i] = true;
            keysWithheld[i] = true;
        }
        for (var b = 0; b < MouseButtonCount; b++)
        {
            buttonsDown[b] = false;
            if (!buttons[b]) continue;
            SetMouseButton(b, false);
            buttonsWithheld[b] = true;
        }
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended || t.EndPending) continue;
            End(t.Id, t.Position, t.FromMouse);
        }
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
        Gamepad.Withhold();
    }

    /// <summary>The window says it lost the focus; everything held is let go.</summary>
    public void LoseFocus()
    {
        ReleaseAll();
        FocusLostThisFrame = true;
    }

    /// <summary>Places the pointer; while the left button is held the simulated touch follows it.</summary>
    public void SetPointer(Vector2 screenPos)
    {
        CheckFinite(screenPos, nameof(screenPos));
        MousePosition = screenPos;
        if (mouseTouchActive) Move(MouseFingerId, screenPos, fromMouse: true);
    }

    public void SetMouseButton(int button, bool down)
    {
        CheckButton(button);
        if (buttonsWithheld[button])
        {
            if (!down) buttonsWithheld[button] = false;
            return;
        }
        if (buttons[button] == down) return;
        buttons[button] = down;
        if (down) { buttonsDown[button] = true; UsingGamepad = false; }
        else buttonsUp[button] = true;
        if (button != 0 || !SimulateTouchFromMouse) return;
        if (down)
        {
            // A real finger already holding the id wins; the mouse then only counts as a mouse.
            if (Find(MouseFingerId) >= 0) return;
            Begin(MouseFingerId, MousePosition, fromMouse: true);
            mouseTouchActive = true;
        }
        else if (mouseTouchActive)
        {
            End(MouseFingerId, MousePosition, fromMouse: true);
            mouseTouchActive = false;
        }
    }

    public void AddMouseDelta(Vector2 delta)
    {
        CheckFinite(delta, nameof(delta));
        MouseDelta += delta;
    }

    public void SetScroll(float notches)
    {
        if (!float.IsFinite(notches)) throw new ArgumentOutOfRangeException(nameof(notches), notches, "Scroll must be a finite number.");
        ScrollDelta = notches;
    }

    public void BeginTouch(int fingerId, Vector2 screenPos)
    {
        CheckFinite(screenPos, nameof(screenPos));
        if (Find(fingerId) >= 0) throw new InvalidOperationException($"Touch {fingerId} has already begun.");
        Begin(fingerId, screenPos, fromMouse: false);
    }

    public void MoveTouch(int fingerId, Vector2 screenPos)
    {
        CheckFinite(screenPos, nameof(screenPos));
        Move(fingerId, screenPos, fromMouse: false);
    }

    public void EndTouch(int fingerId, Vector2 screenPos)
    {
        CheckFinite(screenPos, nameof(screenPos));
        End(fingerId, screenPos, fromMouse: false);
    }

    // ---- reading ----

    public bool GetKey(Key key) => keys[KeyIndex(key)];
    /// <summary>Pressed during this frame.</summary>
    public bool GetKeyDown(Key key) => keysDown[KeyIndex(key)];
    /// <summary>Released during this frame.</summary>
    public bool GetKeyUp(Key key) => keysUp[KeyIndex(key)];

    public bool GetMouseButton(int button) { CheckButton(button); return buttons[button]; }
    public bool GetMouseButtonDown(int button) { CheckButton(button); return buttonsDown[button]; }
    public bool GetMouseButtonUp(int button) { CheckButton(button); return buttonsUp[button]; }

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches.");
        var t = touches[index];
        return new Touch(t.Id, t.Phase, t.Position, t.Delta, t.Start);
    }

    /// <summary>The move keys (W/A/S/D unless rebound) and the gamepad's left stick: x right, y forward, each −1..1.</summary>
    public Vector2 MoveAxis =>
        Vector2.Clamp(new Vector2(Axis(InputAction.MoveRight, InputAction.MoveLeft), Axis(InputAction.MoveForward, InputAction.MoveBack)) + Gamepad.LeftStick,
            -Vector2.One, Vector2.One);

    /// <summary>The look keys (arrow keys unless rebound) as a stick: x = right − left, y = up − down.</summary>
    public Vector2 LookAxis => new(Axis(InputAction.LookRight, InputAction.LookLeft), Axis(InputAction.LookUp, InputAction.LookDown));

    /// <summary>The action button's keys (E or Space unless rebound), or the gamepad's A, went down this frame.</summary>
    public bool ActionPressed => BoundKeyDown(InputAction.Action) || Gamepad.GetButtonDown(GamepadButton.A);

    /// <summary>The back key (Esc unless rebound) or the gamepad's B went down this frame.</summary>
    public bool BackPressed => BoundKeyDown(InputAction.Back) || Gamepad.GetButtonDown(GamepadButton.B);

    /// <summary>The gamepad's Start went down this frame.</summary>
    public bool PausePressed => Gamepad.GetButtonDown(GamepadButton.Start);

    /// <summary>A key of the action went down this frame.</summary>
    public bool BoundKeyDown(InputAction action)
    {
        var second = Bindings.Secondary(action);
        return GetKeyDown(Bindings[action]) || (second != Key.None && GetKeyDown(second));
    }

    /// <summary>A key of the action is held.</summary>
    public bool BoundKey(InputAction action)
    {
        var second = Bindings.Secondary(action);
        return GetKey(Bindings[action]) || (second != Key.None && GetKey(second));
    }

    /// <summary>The first key that went down this frame (for "press a key…"), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (var i = 1; i < KeyCount; i++)
            if (keysDown[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>Releases every key, button and touch (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++) SetKey((Key)i, false);
        for (var b = 0; b < MouseButtonCount; b++) SetMouseButton(b, false);
        Gamepad.ReleaseAll();
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended || t.EndPending) continue;
            End(t.Id, t.Position, t.FromMouse);
        }
    }

    /// <summary>Ages the frame: Began and Moved touches become Stationary, Ended ones go, downs, ups and deltas clear.</summary>
    internal void EndFrame()
    {
        if (Gamepad.ActiveThisFrame) UsingGamepad = true;
        else if (!Gamepad.Connected) UsingGamepad = false;
        Gamepad.EndFrame();
        FocusLostThisFrame = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
        var kept = 0;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) continue;
            if (t.EndPending)
            {
                t.EndPending = false;
                t.Phase = TouchPhase.Ended;
            }
            else t.Phase = TouchPhase.Stationary;
            t.Delta = Vector2.Zero;
            touches[kept++] = t;
        }
        touches.RemoveRange(kept, touches.Count - kept);
    }

    private void Begin(int id, Vector2 pos, bool fromMouse) =>
        touches.Add(new TouchState { Id = id, Phase = TouchPhase.Began, Position = pos, Start = pos, FromMouse = fromMouse });

    private void Move(int id, Vector2 pos, bool fromMouse)
    {
        var i = FindLive(id, fromMouse);
        var t = touches[i];
        if (t.Position == pos) return;
        t.Delta += pos - t.Position;
        t.Position = pos;
        if (t.Phase == TouchPhase.Stationary) t.Phase = TouchPhase.Moved;
        touches[i] = t;
    }

    private void End(int id, Vector2 pos, bool fromMouse)
    {
        var i = FindLive(id, fromMouse);
        var t = touches[i];
        t.Delta += pos - t.Position;
        t.Position = pos;
        if (t.Phase == TouchPhase.Began) t.EndPending = true;
        else t.Phase = TouchPhase.Ended;
        touches[i] = t;
    }

    private int FindLive(int id, bool fromMouse)
    {
        var i = Find(id);
        if (i < 0 || (!fromMouse && touches[i].FromMouse))
            throw new InvalidOperationException($"Touch {id} is not down.");
        return i;
    }

    // Finds a touch that has not finished; an Ended one is on its way out and its id is free again.
    private int Find(int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Id == id && t.Phase != TouchPhase.Ended && !t.EndPending) return i;
        }
        return -1;
    }

    private float Axis(InputAction positive, InputAction negative) => (BoundKey(positive) ? 1f : 0f) - (BoundKey(negative) ? 1f : 0f);

    private static int KeyIndex(Key key)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        return i;
    }

    private static void CheckButton(int button)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
    }

    private static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(name, v, "Position must be finite.");
    }
}
