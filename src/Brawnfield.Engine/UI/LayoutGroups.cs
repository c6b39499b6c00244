using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brawnfield.Engine;

/// <summary>Inner margins of a layout group, in canvas pixels.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Places the shown children of its object in a row or a column inside its rectangle. It lays out again when
/// marked dirty, and on its own when a child is added, removed, shown, hidden or resized, or its own size changes
/// (checked cheaply once a frame and before every hit test and draw list).
/// </summary>
public abstract class LayoutGroup : Component
{
    private float spacing;
    private Padding padding;
    private TextAlign childAlignment = TextAlign.TopLeft;
    private bool controlChildSize;
    private bool fitContent;
    private bool dirty = true;
    private int signature;

    public float Spacing { get => spacing; set { spacing = value; dirty = true; } }
    public Padding Padding { get => padding; set { padding = value; dirty = true; } }
    public TextAlign ChildAlignment { get => childAlignment; set { childAlignment = value; dirty = true; } }

    /// <summary>
    /// The group sizes its children: they fill the cross axis, and (unless <see cref="FitContent"/>) share the main
    /// axis equally after padding and spacing. Off: children keep their own sizes.
    /// </summary>
    public bool ControlChildSize { get => controlChildSize; set { controlChildSize = value; dirty = true; } }

    /// <summary>
    /// The group grows or shrinks its own size along the main axis to hold its children (scroll content). Give the
    /// object a pivot of 0 on that axis so that it grows away from its start edge.
    /// </summary>
    public bool FitContent { get => fitContent; set { fitContent = value; dirty = true; } }

    protected abstract bool Horizontal { get; }

    public void SetDirty() => dirty = true;

    /// <summary>Lays out at once.</summary>
    public void ForceRebuild()
    {
        Rebuild();
        dirty = false;
        signature = ComputeSignature();
    }

    /// <summary>Lays out if anything changed since the last layout; true if it did.</summary>
    internal bool RebuildIfNeeded()
    {
        if (!dirty && ComputeSignature() == signature) return false;
        ForceRebuild();
        return true;
    }

    protected internal override void OnEnable()
    {
        dirty = true;
        Engine.UI.Register(this);
    }

    protected internal override void OnDisable() => Engine.UI.Unregister(this);

    private int ComputeSignature()
    {
        var h = new HashCode();
        var t = Transform;
        var own = GetComponent<RectTransform>();
        if (own != null) { h.Add(own.Size); h.Add(own.Pivot); }
        h.Add(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            h.Add(RuntimeHelpers.GetHashCode(child));
            h.Add(child.GameObject.ActiveSelf);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt != null) { h.Add(rt.Size); h.Add(rt.Pivot); }
            var s = child.LocalScale;
            h.Add(s.X); h.Add(s.Y);
        }
        return h.ToHashCode();
    }

    private void Rebuild()
    {
        var own = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        var t = Transform;
        var horizontal = Horizontal;
        var count = 0;
        float mainTotal = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            count++;
            mainTotal += MainSize(child, horizontal);
        }
        var padMainStart = horizontal ? padding.Left : padding.Top;
        var padMainEnd = horizontal ? padding.Right : padding.Bottom;
        var padCrossStart = horizontal ? padding.Top : padding.Left;
        var padCrossEnd = horizontal ? padding.Bottom : padding.Right;
        var gaps = count > 1 ? spacing * (count - 1) : 0;

        var size = own.Size;
        var innerCross = MathF.Max(0, (horizontal ? size.Y : size.X) - padCrossStart - padCrossEnd);
        float sharedMain = 0;
        if (controlChildSize && !fitContent && count > 0)
        {
            var innerMain = (horizontal ? size.X : size.Y) - padMainStart - padMainEnd;
            sharedMain = MathF.Max(0, (innerMain - gaps) / count);
        }

        // Children sized by the group first, so the totals below see their new sizes.
        if (controlChildSize)
        {
            mainTotal = 0;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.ActiveSelf) continue;
                var rt = child.GameObject.GetComponent<RectTransform>() ?? child.GameObject.AddComponent<RectTransform>();
                var s = child.LocalScale;
                var sx = s.X == 0 ? 0 : 1 / s.X;
                var sy = s.Y == 0 ? 0 : 1 / s.Y;
                var main = fitContent ? (horizontal ? rt.Size.X : rt.Size.Y) : sharedMain * (horizontal ? sx : sy);
                var cross = innerCross * (horizontal ? sy : sx);
                rt.Size = horizontal ? new Vector2(main, cross) : new Vector2(cross, main);
                mainTotal += MainSize(child, horizontal);
            }
        }

        var content = mainTotal + gaps;
        if (fitContent)
        {
            var fitted = padMainStart + content + padMainEnd;
            own.Size = horizontal ? new Vector2(fitted, size.Y) : new Vector2(size.X, fitted);
            size = own.Size;
        }

        var mainLength = horizontal ? size.X : size.Y;
        var crossLength = horizontal ? size.Y : size.X;
        var innerMainLength = mainLength - padMainStart - padMainEnd;
        var (alignMain, alignCross) = AlignmentFactors(childAlignment, horizontal);
        var mainStart = padMainStart + (innerMainLength - content) * alignMain;
        // Rectangle of the group in its own units, relative to its pivot.
        var originMain = -(horizontal ? own.Pivot.X : own.Pivot.Y) * mainLength;
        var originCross = -(horizontal ? own.Pivot.Y : own.Pivot.X) * crossLength;

        var cursor = mainStart;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            var childSize = rt?.Size ?? Vector2.Zero;
            var childPivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            var scale = child.LocalScale;
            var w = childSize.X * scale.X;
            var h = childSize.Y * scale.Y;
            var childMain = horizontal ? w : h;
            var childCross = horizontal ? h : w;
            var pivotMain = horizontal ? childPivot.X : childPivot.Y;
            var pivotCross = horizontal ? childPivot.Y : childPivot.X;
            var crossPos = padCrossStart + (innerCross - childCross) * alignCross;
            var main = originMain + cursor + pivotMain * childMain;
            var cross = originCross + crossPos + pivotCross * childCross;
            var z = child.LocalPosition.Z;
            child.LocalPosition = horizontal ? new Vector3(main, cross, z) : new Vector3(cross, main, z);
            cursor += childMain + spacing;
        }
    }

    private static float MainSize(Transform child, bool horizontal)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        if (rt == null) return 0;
        return horizontal ? rt.Size.X * child.LocalScale.X : rt.Size.Y * child.LocalScale.Y;
    }

    // 0 = start, 0.5 = middle, 1 = end along each axis of the group.
    private static (float main, float cross) AlignmentFactors(TextAlign a, bool horizontal)
    {
        var col = (int)a % 3;
        var row = (int)a / 3;
        var x = col * 0.5f;
        var y = row * 0.5f;
        return horizontal ? (x, y) : (y, x);
    }
}

/// <summary>Places the shown children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

/// <summary>Places the shown children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
