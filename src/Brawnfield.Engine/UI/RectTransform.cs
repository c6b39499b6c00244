using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>An axis-aligned rectangle in canvas pixels (origin top-left, Y down).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>Left and top edges are inside, right and bottom edges are not, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public bool Overlaps(UIRect other) => other.X < Right && X < other.Right && other.Y < Bottom && Y < other.Bottom;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public static UIRect Intersect(UIRect a, UIRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new UIRect(x, y, MathF.Max(0, r - x), MathF.Max(0, bottom - y));
    }
}

/// <summary>
/// The rectangle of a widget. Its transform's position is the pivot point in canvas pixels; the rectangle spans
/// <see cref="Size"/> (before scale) around it, placed by <see cref="Pivot"/> (0..1 of its own size).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size in canvas pixels before the transform's scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0 || value.Y < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Size of '{Name}' must be finite and not negative.");
            size = value;
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Pivot of '{Name}' must be finite.");
            pivot = value;
        }
    }

    public float Width => size.X;
    public float Height => size.Y;

    public void SetSize(Vector2 newSize) => Size = newSize;
    public void SetSize(float width, float height) => Size = new Vector2(width, height);

    /// <summary>The rectangle on the canvas, scale included.</summary>
    public UIRect Rect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var w = size.X * s.X;
            var h = size.Y * s.Y;
            return new UIRect(p.X - pivot.X * w, p.Y - pivot.Y * h, w, h);
        }
    }

    /// <summary>The rectangle around the pivot in the widget's own (unscaled) units.</summary>
    public UIRect LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    internal static UIRect RectOf(GameObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null) return rt.Rect;
        var p = obj.Transform.Position;
        return new UIRect(p.X, p.Y, 0, 0);
    }
}
