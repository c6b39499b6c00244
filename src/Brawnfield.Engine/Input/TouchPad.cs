using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// The look area. <see cref="Delta"/> is this frame's look movement in canvas pixels (Y down, so a drag up is
/// negative Y): drags on its image, the look keys (arrows unless rebound), the gamepad's right stick, and mouse movement
/// while the right button is held; mouse and stick follow the input's sensitivity and invert settings.
/// Hidden, disabled, or with its image's touch reception off, it reads zero.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Image? area;
    private bool held;
    private int heldPointer;
    private Vector2 dragDelta;
    private int dragFrame = -1;

    /// <summary>The image that receives the drags; the pad's own image unless set.</summary>
    public Image? Area
    {
        get => area != null && !area.IsDestroyed ? area : GetComponent<Image>();
        set => area = value;
    }

    /// <summary>Canvas pixels per second of look that a held arrow key gives.</summary>
    public float KeyLookSpeed { get; set; } = 600f;
    /// <summary>Canvas pixels of look per canvas pixel of mouse movement with the right button held.</summary>
    public float MouseLookScale { get; set; } = 1f;
    /// <summary>Canvas pixels per second of look at full right stick.</summary>
    public float StickLookSpeed { get; set; } = 600f;
    public bool KeyboardInput { get; set; } = true;
    public bool MouseInput { get; set; } = true;

    public bool IsFrozen
    {
        get
        {
            var a = Area;
            return a == null || !a.RaycastTarget;
        }
    }

    /// <summary>A finger (or the left mouse button) is dragging on the pad.</summary>
    public bool IsHeld => held;

    public Vector2 Delta
    {
        get
        {
            if (!IsActiveAndEnabled || IsFrozen) return Vector2.Zero;
            var engine = Engine;
            var input = engine.Input;
            var d = dragFrame == engine.Time.FrameCount ? dragDelta : Vector2.Zero;
            if (KeyboardInput)
            {
                var keys = input.LookAxis;
                d += new Vector2(keys.X, -keys.Y) * (KeyLookSpeed * engine.Time.UnscaledDeltaTime);
            }
            var invert = input.InputLookYSign();
            if (KeyboardInput)
            {
                var stick = input.Gamepad.RightStick;
                d += new Vector2(stick.X, -stick.Y * invert) * (StickLookSpeed * input.GamepadLookScale * engine.Time.UnscaledDeltaTime);
            }
            if (MouseInput && input.GetMouseButton(1))
            {
                var m = input.MouseDelta / engine.UI.CanvasScale * (MouseLookScale * input.MouseLookScale);
                d += new Vector2(m.X, m.Y * invert);
            }
            return d;
        }
    }

    protected internal override void OnDisable() => held = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsFrozen) return;
        held = true;
        heldPointer = eventData.PointerId;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!held || eventData.PointerId != heldPointer || IsFrozen) return;
        var frame = Engine.Time.FrameCount;
        if (dragFrame != frame)
        {
            dragFrame = frame;
            dragDelta = Vector2.Zero;
        }
        dragDelta += eventData.Delta;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (held && eventData.PointerId == heldPointer) held = false;
    }
}
