namespace Brawnfield.Engine;

public enum ImageType { Simple, Filled, Sliced }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a plain coloured rectangle; filled images draw only <see cref="FillAmount"/> of it (bars, timers).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts: 0 left/bottom/top for horizontal/vertical/radial, 1 the other side (radial: 0 top, 1 right, 2 bottom, 3 left).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Drawn part of a filled image, 0..1 (values outside are clamped; NaN reads as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }

    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    protected override bool DefaultRaycastTarget => true;

    /// <summary>Sizes the rectangle to the picture's own width and height; does nothing without a picture.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.Size = new System.Numerics.Vector2(Sprite.Width, Sprite.Height);
    }
}
