using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Small factories for the scene builders. Positions are the pivot's offset from the parent's pivot, in canvas
/// pixels (Y down); sizes are canvas pixels. Every widget gets a centred pivot unless noted.
/// </summary>
public static partial class UIBuild
{
    /// <summary>A canvas root: 1920×1080 at (0, 0) with its pivot at the top-left, so children place in canvas pixels.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new GameObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.Pivot = Vector2.Zero;
        rt.Size = new Vector2(UISystem.ReferenceWidth, UISystem.ReferenceHeight);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty widget with a rectangle.</summary>
    public static GameObject Widget(string name, Transform parent, Vector2 localPos, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(parent.GameObject.Engine, name, parent);
        obj.Transform.LocalPosition = new Vector3(localPos, 0);
        obj.AddComponent<RectTransform>().Size = size;
        return obj;
    }

    /// <summary>A plain coloured rectangle that blocks touches to what lies below it.</summary>
    public static Image Panel(string name, Transform parent, Vector2 localPos, Vector2 size, Color color)
    {
        var image = Widget(name, parent, localPos, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Image(string name, Transform parent, Vector2 localPos, Vector2 size, Sprite? sprite = null, Color? color = null)
    {
        var image = Widget(name, parent, localPos, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text Text(string name, Transform parent, Vector2 localPos, Vector2 size, string value,
        float fontSize = 36, TextAlign alignment = TextAlign.Center, Color? color = null)
    {
        var text = Widget(name, parent, localPos, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A button on its own image, with a centred label child ("Label") when <paramref name="label"/> is given.</summary>
    public static Button Button(string name, Transform parent, Vector2 localPos, Vector2 size, string? label = null,
        Color? color = null, Sprite? sprite = null)
    {
        var image = Image(name, parent, localPos, size, sprite, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label != null) Text("Label", image.Transform, Vector2.Zero, size, label, color: Color.Black);
        return button;
    }

    /// <summary>
    /// A scroll view with a "Content" child whose layout group lines its children up and grows to fit them.
    /// The content starts at the viewport's left (horizontal) or top (vertical) edge.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 localPos, Vector2 size, bool horizontal = true,
        float spacing = 0, Color? background = null)
    {
        var viewport = Image(name, parent, localPos, size, null, background ?? Color.Clear);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var content = Widget("Content", viewport.Transform,
            horizontal ? new Vector2(-size.X / 2, 0) : new Vector2(0, -size.Y / 2), size);
        var rt = content.GetComponent<RectTransform>()!;
        rt.Pivot = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0);
        LayoutGroup group = horizontal ? content.AddComponent<HorizontalLayoutGroup>() : content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.FitContent = true;
        group.ChildAlignment = horizontal ? TextAlign.Left : TextAlign.Top;
        scroll.Content = rt;
        return scroll;
    }
}
