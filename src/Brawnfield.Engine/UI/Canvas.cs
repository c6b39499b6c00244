namespace Brawnfield.Engine;

/// <summary>
/// The root of a widget tree, laid out in 1920×1080 canvas pixels and scaled to the window. Canvases draw in
/// <see cref="SortOrder"/> (higher on top); its object should sit at (0, 0) with scale 1.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    private float pixelsPerUnit = 400f;

    /// <summary>
    /// A canvas that lives in the 3D world (an overhead bubble) instead of on the screen: its widgets are laid out
    /// in its own pixels with the canvas object at (0, 0), drawn around the object's world position, and never
    /// take clicks. The object's scale multiplies its size in the world (0 hides it), so bubbles can pop in.
    /// </summary>
    public bool WorldSpace { get; set; }

    /// <summary>Canvas pixels per metre of a world-space canvas.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Pixels per unit of canvas '{Name}' must be positive and finite.");
            pixelsPerUnit = value;
        }
    }

    /// <summary>
    /// A world-space canvas that always turns its face to the camera. The window draws every world canvas
    /// this way for now; a canvas that keeps its own facing is drawn facing the camera too.
    /// </summary>
    public bool Billboard { get; set; } = true;

    /// <summary>
    /// Layers of solid colliders that hide a world-space canvas when they stand between the camera and it
    /// (0: drawn whatever is in the way).
    /// </summary>
    public int OcclusionMask { get; set; }

    public float ReferenceWidth => UISystem.ReferenceWidth;
    public float ReferenceHeight => UISystem.ReferenceHeight;

    /// <summary>Order of enabling, which breaks ties between canvases of the same sort order.</summary>
    internal long EnableOrder { get; set; }

    protected internal override void OnEnable() => Engine.UI.Register(this);
    protected internal override void OnDisable() => Engine.UI.Unregister(this);
}

/// <summary>Fades, disables or makes touch-transparent a whole widget subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }

    /// <summary>False makes every button below it non-interactable.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets touches pass through every graphic below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
