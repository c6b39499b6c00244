using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// A scroll view: moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging, the mouse wheel or the
/// normalised positions. The window clips what lies below it to the viewport, and hit tests ignore the parts
/// of children outside it.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? viewport;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window of the content; its own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport != null && !viewport.IsDestroyed ? viewport : GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    /// <summary>Canvas pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>0 shows the content's left edge, 1 its right edge; 0 (and not movable) when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(horizontal: true);
        set => SetNormalized(value, horizontal: true);
    }

    /// <summary>0 shows the content's top edge, 1 its bottom edge; 0 (and not movable) when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(horizontal: false);
        set => SetNormalized(value, horizontal: false);
    }

    /// <summary>Shifts the content by canvas pixels, kept within the range where it covers the viewport.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (Content == null || !Content.Exists()) return;
        PrepareContent();
        var dx = Horizontal ? ClampShift(canvasDelta.X, horizontal: true) : 0;
        var dy = Vertical ? ClampShift(canvasDelta.Y, horizontal: false) : 0;
        if (dx == 0 && dy == 0) return;
        var p = Content.Transform.Position;
        Content.Transform.Position = new Vector3(p.X + dx, p.Y + dy, p.Z);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) { }
    void IDragHandler.OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta);
    void IEndDragHandler.OnEndDrag(PointerEventData eventData) { }

    internal void ScrollWheel(float notches)
    {
        var d = notches * ScrollSensitivity;
        // Wheel away from the user shows what lies above (or to the left).
        ScrollBy(Vertical ? new Vector2(0, d) : new Vector2(d, 0));
    }

    private float GetNormalized(bool horizontal)
    {
        if (Content == null || !Content.Exists()) return 0;
        PrepareContent();
        var (offset, range) = Measure(horizontal);
        return range <= 0 ? 0 : MathX.Clamp01(offset / range);
    }

    private void SetNormalized(float value, bool horizontal)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Scroll position must be a number.");
        if (Content == null || !Content.Exists()) return;
        PrepareContent();
        var (offset, range) = Measure(horizontal);
        if (range <= 0) return;
        var shift = offset - MathX.Clamp01(value) * range;
        var p = Content.Transform.Position;
        Content.Transform.Position = horizontal ? new Vector3(p.X + shift, p.Y, p.Z) : new Vector3(p.X, p.Y + shift, p.Z);
    }

    // How far the content's start edge lies before the viewport's, and how far it can go.
    private (float offset, float range) Measure(bool horizontal)
    {
        var v = Viewport.Rect;
        var c = Content!.Rect;
        return horizontal ? (v.X - c.X, c.Width - v.Width) : (v.Y - c.Y, c.Height - v.Height);
    }

    private float ClampShift(float delta, bool horizontal)
    {
        var (offset, range) = Measure(horizontal);
        if (range <= 0) return 0;
        // New offset = offset - delta, kept in [0, range].
        var target = Math.Clamp(offset - delta, 0, range);
        return offset - target;
    }

    // A content sized by its layout group must be measured after that layout.
    private void PrepareContent() => Content!.GameObject.GetComponent<LayoutGroup>()?.RebuildIfNeeded();
}
