using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The pause panel's list of controls, written from the player's current keys when it opens and again whenever
/// a key is rebound (the settings panel opens over it, so a change shows as soon as the settings close).
/// </summary>
public class ControlsTable : Behaviour
{
    public Text[] KeyTexts = null!;

    private int shownVersion = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Engine.Input.Bindings.Version != shownVersion) Refresh();
    }

    public void Refresh()
    {
        shownVersion = Engine.Input.Bindings.Version;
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
