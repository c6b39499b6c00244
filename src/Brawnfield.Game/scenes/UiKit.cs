/*
 * Builds the UI object trees for the scene builders. Node makes a positioned rectangle, Image and
 * Label add a graphic or a text to one, and Bar and Button combine these into widgets with child
 * objects. Everything is created during the call, and the returned object or component is the
 * caller's handle for later changes.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Widget helpers for the scene builders. Positions are canvas pixels of a 1920×1080 screen, Y down.</summary>
public static class UiKit
{
    /// <summary>
    /// The zero pivot puts the origin in a corner rather than the centre, so a direct child at
    /// (960, 540) lands mid-screen.
    /// </summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var obj = new GameObject(name) { Layer = Layers.UI };
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        var rect = obj.AddComponent<RectTransform>();
        rect.Size = new Vector2(1920f, 1080f);
        rect.Pivot = Vector2.Zero;
        return obj;
    }

    /// <summary>An empty widget: a rectangle centred on <paramref name="center"/> (relative to the parent's pivot).</summary>
    public static GameObject Node(string name, Transform parent, Vector2 center, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name, parent) { Layer = Layers.UI };
        obj.Transform.LocalPosition = new Vector3(center, 0f);
        var rect = obj.AddComponent<RectTransform>();
        rect.Size = size;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj;
    }

    public static Image Image(string name, Transform parent, Vector2 center, Vector2 size, string colourHex, Sprite? sprite = null, bool touch = false)
    {
        var obj = Node(name, parent, center, size);
        var img = obj.AddComponent<Image>();
        img.Color = Color.Hex(colourHex);
        img.Sprite = sprite;
        img.RaycastTarget = touch;
        return img;
    }

    /// <summary>A bar that fills from the left.</summary>
    public static Image Bar(string name, Transform parent, Vector2 center, Vector2 size, string backHex, string fillHex, out Image back)
    {
        back = Image(name, parent, center, size, backHex, Pictures.Round);
        // The fill is centred on the back and 8 smaller each way, leaving a 4-pixel rim: a 300×40
        // bar gets a 292×32 fill. It starts empty, and the caller moves it through the returned
        // image.
        var fill = Image("Fill", back.Transform, Vector2.Zero, size - new Vector2(8f, 8f), fillHex, Pictures.Round);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    public static Text Label(string name, Transform parent, Vector2 center, Vector2 size, string text, float fontSize,
        string colourHex = "#ffffff", TextAlign align = TextAlign.Center, bool bold = false)
    {
        var obj = Node(name, parent, center, size);
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = Color.Hex(colourHex);
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 center, Vector2 size, string colourHex, string caption = "",
        float fontSize = 40f, Sprite? icon = null, string captionHex = "#ffffff")
    {
        var back = Image(name, parent, center, size, colourHex, Pictures.Round, touch: true);
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        if (icon != null)
        {
            // A 440×100 button gets a 62-pixel icon. With a caption, its centre moves to -220 +
            // 46.5 = -173.5; without one it stays in the middle.
            var iconSize = MathF.Min(size.X, size.Y) * 0.62f;
            var offset = caption.Length == 0 ? Vector2.Zero : new Vector2(-size.X / 2f + iconSize * 0.75f, 0f);
            Image("Icon", back.Transform, offset, new Vector2(iconSize, iconSize), "#ffffff", icon);
        }
        if (caption.Length > 0)
        {
            // Beside an icon, the caption on that same button shifts right by 30 and narrows to
            // 440 - 76 = 364, so its box ends 8 short of the right edge. An empty caption creates
            // no Text at all.
            var shift = icon == null ? 0f : MathF.Min(size.X, size.Y) * 0.3f;
            Label("Caption", back.Transform, new Vector2(shift, 0f), size - new Vector2(shift * 2f + 16f, 8f), caption, fontSize, captionHex, bold: true);
        }
        return button;
    }
}
