using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Brings a tile of a computer page's strip into view: the strip's start when the tile shows there, its end when
/// it shows there, else just far enough that the whole tile is in the window.
/// </summary>
public static class StripScroll
{
    public const float Time = 0.4f;

    /// <summary>The strip's normalised position that shows the whole of <paramref name="tile"/>.</summary>
    public static float PositionFor(ScrollRect strip, RectTransform tile)
    {
        var content = strip.Content;
        if (content == null || !content.Exists()) return 0f;
        var view = strip.Viewport.Rect;
        var all = content.Rect;
        var range = all.Width - view.Width;
        if (range <= 0f) return 0f;
        var t = tile.Rect;
        var start = t.X - all.X;
        var end = start + t.Width;
        if (end <= view.Width + 0.5f) return 0f;
        if (start >= range - 0.5f) return 1f;
        var offset = view.X - all.X;
        if (start < offset) return Math.Clamp(start / range, 0f, 1f);
        if (end > offset + view.Width) return Math.Clamp((end - view.Width) / range, 0f, 1f);
        return Math.Clamp(offset / range, 0f, 1f);
    }

    /// <summary>At once, as a page opens on its remembered tile.</summary>
    public static void Show(ScrollRect strip, RectTransform tile)
    {
        strip.Engine.Tweens.Kill(strip);
        strip.HorizontalNormalizedPosition = PositionFor(strip, tile);
    }

    /// <summary>Slides there, as after an arrow press; a newer slide takes over from one still under way.</summary>
    public static void SlideTo(ScrollRect strip, RectTransform tile)
    {
        var tweens = strip.Engine.Tweens;
        var end = PositionFor(strip, tile);
        tweens.Kill(strip);
        tweens.Value(strip.HorizontalNormalizedPosition, end, Time, v => strip.HorizontalNormalizedPosition = v)
            .SetEase(Ease.Linear)
            .SetTarget(strip)
            .OnComplete(() => strip.HorizontalNormalizedPosition = end);
    }
}
