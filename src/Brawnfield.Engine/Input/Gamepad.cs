using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>Buttons of a standard (Xbox-layout) gamepad.</summary>
public enum GamepadButton
{
    A, B, X, Y, Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}

public enum GamepadStick { Left, Right }

/// <summary>
/// The first gamepad, as the window (or a test) feeds it: connected or not, two sticks (x right, y up, each −1..1)
/// and the buttons with this frame's presses. Unplugging it lets go of everything.
/// </summary>
public sealed class GamepadState
{
    private const int ButtonCount = (int)GamepadButton.RightShoulder + 1;
    /// <summary>Sticks rest a little off centre; closer than this to it reads as zero.</summary>
    public const float DeadZone = 0.2f;

    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] buttonsDown = new bool[ButtonCount];
    private readonly bool[] consumed = new bool[ButtonCount];
    private readonly bool[] withheld = new bool[ButtonCount];
    private Vector2 left;
    private Vector2 right;

    public bool Connected { get; private set; }

    /// <summary>A stick moved or a button went down this frame.</summary>
    public bool ActiveThisFrame { get; private set; }

    public Vector2 LeftStick => Connected ? Shape(left) : Vector2.Zero;
    public Vector2 RightStick => Connected ? Shape(right) : Vector2.Zero;

    public void SetConnected(bool connected)
    {
        if (Connected == connected) return;
        Connected = connected;
        if (connected) return;
        Array.Clear(buttons);
        Array.Clear(withheld);
        Array.Clear(buttonsDown);
        left = right = Vector2.Zero;
    }

    public void SetStick(GamepadStick stick, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(value), value, "Stick values must be finite.");
        if (!Connected) return;
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (stick == GamepadStick.Left) left = value; else right = value;
        if (value.Length() >= DeadZone) ActiveThisFrame = true;
    }

    public void SetButton(GamepadButton button, bool down)
    {
        var i = Index(button);
        if (withheld[i])
        {
            if (!down) withheld[i] = false;
            return;
        }
        if (!Connected || buttons[i] == down) return;
        buttons[i] = down;
        if (!down) return;
        buttonsDown[i] = true;
        ActiveThisFrame = true;
    }

    public bool GetButton(GamepadButton button) => buttons[Index(button)];

    /// <summary>Pressed during this frame, unless the panels' focus already used the press.</summary>
    public bool GetButtonDown(GamepadButton button)
    {
        var i = Index(button);
        return buttonsDown[i] && !consumed[i];
    }

    /// <summary>Marks this frame's press as used, so nothing else acts on it too.</summary>
    public void Consume(GamepadButton button) => consumed[Index(button)] = true;

    internal void EndFrame()
    {
        Array.Clear(buttonsDown);
        Array.Clear(consumed);
        ActiveThisFrame = false;
    }

    /// <summary>Something over the game has this frame's input: no presses, sticks at rest, held buttons ignored until let go.</summary>
    internal void Withhold()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            buttonsDown[i] = false;
            if (!buttons[i]) continue;
            buttons[i] = false;
            withheld[i] = true;
        }
        left = right = Vector2.Zero;
    }

    internal void ReleaseAll()
    {
        Array.Clear(buttons);
        left = right = Vector2.Zero;
    }

    // Rescaled past the dead zone so small tilts still start slowly instead of jumping.
    private static Vector2 Shape(Vector2 v)
    {
        var len = v.Length();
        if (len < DeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return v / len * scaled;
    }

    private static int Index(GamepadButton button)
    {
        var i = (int)button;
        if ((uint)i >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Unknown gamepad button.");
        return i;
    }
}
