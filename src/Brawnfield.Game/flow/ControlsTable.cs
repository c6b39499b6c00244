using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The pause panel's list of controls, written from the player's current keys each time it opens.</summary>
public class ControlsTable : Behaviour
{
    public Text[] KeyTexts = null!;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var rows = Rows(Engine.Input.Bindings);
        for (var i = 0; i < KeyTexts.Length && i < rows.Length; i++) KeyTexts[i].Value = rows[i].Keys;
    }

    /// <summary>Each row: what it does, its keys and mouse, its gamepad control.</summary>
    public static (string Name, string Keys, string Gamepad)[] Rows(KeyBindings k)
    {
        string N(InputAction a) => KeyBindings.Name(k[a]);
        return new[]
        {
            ("Move", $"{N(InputAction.MoveForward)} {N(InputAction.MoveLeft)} {N(InputAction.MoveBack)} {N(InputAction.MoveRight)}", "Left stick"),
            ("Look", $"{N(InputAction.LookUp)} {N(InputAction.LookLeft)} {N(InputAction.LookDown)} {N(InputAction.LookRight)}, right mouse", "Right stick"),
            ("Action", k.Describe(InputAction.Action) + ", click", "A"),
            ("Mop swipe", "Drag left mouse", "—"),
            ("Panel buttons", "Left click", "D-pad + A"),
            ("Pause / back", N(InputAction.Back), "Start / B"),
            ("Screenshot", N(InputAction.Screenshot), "—"),
            ("Frame time", N(InputAction.FrameOverlay), "—"),
        };
    }
}
