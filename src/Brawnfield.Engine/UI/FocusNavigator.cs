using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Drives the panels from a gamepad: the d-pad moves a focus among the reachable buttons of the top-most canvas
/// that has any, A clicks the focused one (and that press then is not also the action button). While the
/// gamepad is in use the first button of a newly shown panel takes the focus, so A works at once; the window
/// draws a ring around <see cref="Focused"/> while <see cref="Visible"/>. Canvases marked not navigable (the
/// club's HUD, whose buttons the action key and Start already reach) are passed over.
/// </summary>
public sealed class FocusNavigator
{
    private readonly UISystem ui;
    private readonly InputSource input;
    private readonly List<Button> candidates = new();
    private readonly HashSet<Canvas> passedOver = new();
    private Canvas? focusCanvas;

    internal FocusNavigator(UISystem ui, InputSource input)
    {
        this.ui = ui;
        this.input = input;
    }

    /// <summary>The button A would click, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focus is worth showing: the gamepad is in use and the focused button can be pressed.</summary>
    public bool Visible => input.UsingGamepad && Focused != null && Focused.Exists() && ui.IsReachable(Focused);

    /// <summary>Canvas rectangle of the focused button (empty without one).</summary>
    public UIRect FocusedRect => Focused != null && Focused.Exists() ? RectTransform.RectOf(Focused.GameObject) : default;

    public void SetNavigable(Canvas canvas, bool navigable)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Canvases of unloaded scenes go here too, whether or not a gamepad ever steps the navigator.
        passedOver.RemoveWhere(c => c.IsDestroyed);
        if (navigable) passedOver.Remove(canvas); else passedOver.Add(canvas);
    }

    /// <summary>Puts the focus on a button (a test, or a panel that knows its default button).</summary>
    public void Focus(Button? button) => Focused = button;

    internal void Step(IReadOnlyList<Canvas> sortedCanvases)
    {
        var pad = input.Gamepad;
        if (!pad.Connected)
        {
            // Nothing may hold on to a destroyed scene's buttons while no gamepad asks for them.
            Focused = null;
            focusCanvas = null;
            candidates.Clear();
            return;
        }
        passedOver.RemoveWhere(c => c.IsDestroyed);
        var canvas = CollectTopPanel(sortedCanvases);
        if (Focused != null && !candidates.Contains(Focused)) Focused = null;
        if (canvas != focusCanvas)
        {
            focusCanvas = canvas;
            Focused = null;
        }
        if (candidates.Count == 0) return;
        if (Focused == null && input.UsingGamepad) Focused = First();

        var dir = Pressed(pad);
        if (dir != Vector2.Zero)
        {
            Focused = Focused == null ? First() : Nearest(Focused, dir) ?? ScrollOrStay(Focused, dir);
        }
        if (Focused != null && pad.GetButtonDown(GamepadButton.A))
        {
            pad.Consume(GamepadButton.A);
            ui.Click(Focused);
        }
    }

    private Vector2 Pressed(GamepadState pad)
    {
        var dir = Vector2.Zero;
        if (Take(pad, GamepadButton.DPadUp)) dir = new Vector2(0, -1);
        else if (Take(pad, GamepadButton.DPadDown)) dir = new Vector2(0, 1);
        else if (Take(pad, GamepadButton.DPadLeft)) dir = new Vector2(-1, 0);
        else if (Take(pad, GamepadButton.DPadRight)) dir = new Vector2(1, 0);
        return dir;
    }

    private static bool Take(GamepadState pad, GamepadButton b)
    {
        if (!pad.GetButtonDown(b)) return false;
        pad.Consume(b);
        return true;
    }

    // The top-most navigable canvas with a button a click would reach now; its buttons go into candidates.
    private Canvas? CollectTopPanel(IReadOnlyList<Canvas> sorted)
    {
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            if (c.WorldSpace || !c.IsActiveAndEnabled || passedOver.Contains(c)) continue;
            candidates.Clear();
            Collect(c.GameObject, root: true);
            if (candidates.Count > 0) return c;
        }
        candidates.Clear();
        return null;
    }

    private void Collect(GameObject obj, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        if (!root && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        var b = obj.GetComponent<Button>();
        if (b != null && ui.IsReachable(b)) candidates.Add(b);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, root: false);
    }

    // Reading order: top row first, left to right.
    private Button First()
    {
        var best = candidates[0];
        var bc = Center(best);
        for (var i = 1; i < candidates.Count; i++)
        {
            var c = Center(candidates[i]);
            if (c.Y < bc.Y - 10f || (MathF.Abs(c.Y - bc.Y) <= 10f && c.X < bc.X)) { best = candidates[i]; bc = c; }
        }
        return best;
    }

    // The closest button ahead in the pressed direction; sideways distance counts double, so rows and columns win.
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = Center(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (b == from) continue;
            var d = Center(b) - origin;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = ahead + side * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    // At the end of a scrolled list, up and down scroll it so the rows beyond come into reach.
    private Button ScrollOrStay(Button from, Vector2 dir)
    {
        if (dir.Y == 0) return from;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollRect>();
            if (s == null || !s.IsActiveAndEnabled) continue;
            s.ScrollWheel(dir.Y < 0 ? 1f : -1f);
            break;
        }
        return from;
    }

    private static Vector2 Center(Button b) => RectTransform.RectOf(b.GameObject).Center;
}
