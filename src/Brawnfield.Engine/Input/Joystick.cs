using System.Numerics;

namespace Brawnfield.Engine;

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// The on-screen movement stick. Dragging on its background (or its handle) points it; the move keys (W/A/S/D unless rebound) and the
/// gamepad's left stick point it too while no finger holds it. <see cref="Direction"/>: x right, y up (forward), each −1..1, length at most 1.
/// Switching off touch reception of the background freezes it: it reads zero and ignores fingers and keys.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Image? background;
    private bool held;
    private int heldPointer;
    private Vector2 touchInput;

    /// <summary>The image that receives the drags; the joystick's own image unless set.</summary>
    public Image? Background
    {
        get => background != null && !background.IsDestroyed ? background : GetComponent<Image>();
        set => background = value;
    }

    /// <summary>The knob, moved with the stick for the window to draw.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the knob travels, in radii of the background.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Inputs shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Which axes move: the tutorial starts with forward and back only.</summary>
    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;

    /// <summary>The move keys and the gamepad's left stick drive the stick while no finger holds it.</summary>
    public bool KeyboardInput { get; set; } = true;

    public bool IsFrozen
    {
        get
        {
            var bg = Background;
            return bg == null || !bg.RaycastTarget;
        }
    }

    /// <summary>A finger (or the mouse) holds the stick.</summary>
    public bool IsHeld => held;

    public Vector2 Direction
    {
        get
        {
            if (!IsActiveAndEnabled || IsFrozen) return Vector2.Zero;
            var raw = held ? touchInput : KeyboardInput ? Engine.Input.MoveAxis : Vector2.Zero;
            return Shape(raw);
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    protected internal override void Update()
    {
        if (held && IsFrozen) ReleaseStick();
        PlaceHandle();
    }

    protected internal override void OnDisable()
    {
        ReleaseStick();
        PlaceHandle();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsFrozen) return;
        held = true;
        heldPointer = eventData.PointerId;
        Point(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!held || eventData.PointerId != heldPointer) return;
        if (IsFrozen) { ReleaseStick(); return; }
        Point(eventData.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (held && eventData.PointerId == heldPointer) ReleaseStick();
    }

    private void ReleaseStick()
    {
        held = false;
        touchInput = Vector2.Zero;
    }

    private void Point(Vector2 canvasPos)
    {
        var bg = Background;
        if (bg == null) return;
        var rect = bg.Rect;
        var radius = Radius(rect);
        var d = (canvasPos - rect.Center) / radius;
        // Canvas Y runs down; the stick's Y is up.
        touchInput = new Vector2(d.X, -d.Y);
    }

    private Vector2 Shape(Vector2 v)
    {
        if (AxisOptions == AxisOptions.Horizontal) v.Y = 0;
        else if (AxisOptions == AxisOptions.Vertical) v.X = 0;
        var len = v.Length();
        if (len > 1) v /= len;
        if (len < DeadZone) return Vector2.Zero;
        return v;
    }

    private void PlaceHandle()
    {
        if (Handle == null || !Handle.Exists()) return;
        var bg = Background;
        if (bg == null) return;
        var rect = bg.Rect;
        var dir = Direction;
        var radius = Radius(rect);
        var c = rect.Center;
        var current = Handle.Transform.Position;
        var target = new Vector3(c.X + dir.X * radius.X * HandleRange, c.Y - dir.Y * radius.Y * HandleRange, current.Z);
        if (Vector3.DistanceSquared(current, target) > 1e-6f) Handle.Transform.Position = target;
    }

    private static Vector2 Radius(UIRect rect) => new(MathF.Max(rect.Width / 2, 1e-3f), MathF.Max(rect.Height / 2, 1e-3f));
}
