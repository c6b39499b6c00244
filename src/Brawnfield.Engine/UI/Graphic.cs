namespace Brawnfield.Engine;

/// <summary>
/// Something the window draws on a canvas: a colour, a rectangle (the object's <see cref="RectTransform"/>) and
/// whether it receives touches.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;
    private bool? raycastTarget;

    public Color Color { get; set; } = Color.White;

    /// <summary>Receives touches and clicks (and blocks what lies under it). Images do by default, texts do not.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget ?? DefaultRaycastTarget;
        set => raycastTarget = value;
    }

    protected abstract bool DefaultRaycastTarget { get; }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = MathX.Clamp01(value) };
    }

    /// <summary>The rectangle of this widget (added with the graphic if the object had none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform != null && !rectTransform.IsDestroyed) return rectTransform;
            rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    public UIRect Rect => RectTransform.Rect;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    public Button? TintedBy { get; internal set; }

    /// <summary>Product of the alphas of the enabled canvas groups above, as of the last draw list.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Clip of the scroll views above, as of the last draw list; null when nothing clips it.</summary>
    public UIRect? ClipRect { get; internal set; }

    /// <summary>The colour to draw with: own colour, tinted by its button's state, faded by its canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (TintedBy != null && TintedBy.Exists())
            {
                var t = TintedBy.CurrentTint;
                c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }
            return c with { A = c.A * GroupAlpha };
        }
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
    }
}
