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

    /// <summary>
    /// The rectangle on the canvas, scale included. On a world-space canvas it is in that canvas's own pixels,
    /// with the canvas object at (0, 0), wherever that object stands in the world.
    /// </summary>
    public UIRect Rect
    {
        get
        {
            if (!PlaceInWorldCanvas(Transform, out var p, out var s))
            {
                p = Transform.Position;
                s = Transform.LossyScale;
            }
            var w = size.X * s.X;
            var h = size.Y * s.Y;
            return new UIRect(p.X - pivot.X * w, p.Y - pivot.Y * h, w, h);
        }
    }

    /// <summary>Whether the widget belongs to a world-space canvas (an overhead bubble).</summary>
    internal static bool InWorldCanvas(Transform t) => PlaceInWorldCanvas(t, out _, out _);

    // Composes the local placements up to the nearest canvas; false when that canvas is on the screen (or there is none).
    private static bool PlaceInWorldCanvas(Transform t, out Vector3 position, out Vector3 scale)
    {
        position = Vector3.Zero;
        scale = Vector3.One;
        for (var a = t; a != null; a = a.Parent)
        {
            var comps = a.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) return c.WorldSpace;
            position = Vector3.Transform(position * a.LocalScale, a.LocalRotation) + a.LocalPosition;
            scale *= a.LocalScale;
        }
        return false;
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
