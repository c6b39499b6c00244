using Rl = Raylib_cs;

namespace Brawnfield.Desktop.Tests;

public class BubbleKeepOutTests
{
    // A HUD top bar across the window and a button at the bottom right, in window pixels.
    private static readonly List<Rl.Rectangle> Hud = new() { new(0f, 0f, 1280f, 90f), new(1100f, 560f, 140f, 140f) };

    [Theory]
    // bubble (x, y, w, h), how much of it is drawn
    [InlineData(500f, 300f, 100f, 100f, 1f)]    // in the open view: whole
    [InlineData(500f, 60f, 100f, 100f, 0f)]     // reaching under the top bar: not at all
    [InlineData(500f, 97f, 100f, 100f, 0.5f)]   // seven pixels below it: fading
    [InlineData(1060f, 500f, 100f, 100f, 0f)]   // over the corner button: not at all
    [InlineData(1200f, 300f, 100f, 100f, 1f)]   // well above that button, clear of the bar
    public void A_bubble_fades_out_as_it_comes_up_to_the_hud_and_is_never_drawn_under_or_over_it(float x, float y, float w, float h, float alpha)
    {
        Assert.Equal(alpha, WidgetRenderer.KeptOutAlpha(new Rl.Rectangle(x, y, w, h), Hud, fade: 14f), 3);
    }
}
