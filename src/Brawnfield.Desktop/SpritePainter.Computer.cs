/*
 * Paints small icons and shop pictures out of plain boxes, lines, discs and rings, laid out in
 * fractions of the picture with y running down, so the same numbers serve any size. The order of
 * calls matters throughout: later shapes cover earlier ones, which is how outlines, windows and
 * highlights come about. Most painters get a ready pen and a colour, while the vending machine
 * makes its own pen from a rectangle and tint. The painters keep no state between calls.
 */
using System.Numerics;
using Brawnfield.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

// The club computer's pictures: side-bar icons, padlocks, arrows, the cart's plus and minus, the vending
// machines and the protein tubs.
internal sealed partial class SpritePainter
{
    // A padlock: a thick shackle over a rounded body with a keyhole.
    private static void Padlock(Pen p, Rl.Color main)
    {
        var dark = new Rl.Color(40, 44, 56, 255);
        // The dark ring is 0.02 wider on both edges than the coloured one painted over it, which
        // leaves an outline. The body comes later and hides the lower ends of the shackle.
        p.Ring(0.5f, 0.42f, 0.15f, 0.25f, dark, 180f, 360f);
        p.Line(0.25f, 0.42f, 0.25f, 0.5f, 0.1f, dark);
        p.Line(0.75f, 0.42f, 0.75f, 0.5f, 0.1f, dark);
        p.Ring(0.5f, 0.42f, 0.17f, 0.23f, Shade(main, 0.85f), 180f, 360f);
        p.Box(0.18f, 0.46f, 0.64f, 0.46f, 0.08f, dark);
        p.Box(0.21f, 0.49f, 0.58f, 0.4f, 0.07f, main);
        p.Disc(0.5f, 0.64f, 0.06f, dark);
        p.Line(0.5f, 0.66f, 0.5f, 0.78f, 0.05f, dark);
    }

    private static void Arrow(Pen p, Rl.Color main, bool left)
    {
        // Mirrors x about the middle for the left arrow: the tip at 0.66 moves to 0.34 and the
        // tails at 0.36 to 0.64.
        float X(float x) => left ? 1f - x : x;
        p.Line(X(0.36f), 0.22f, X(0.66f), 0.5f, 0.13f, main);
        p.Line(X(0.66f), 0.5f, X(0.36f), 0.78f, 0.13f, main);
    }

    private static void PlusSign(Pen p, Rl.Color main, bool vertical)
    {
        p.Line(0.24f, 0.5f, 0.76f, 0.5f, 0.14f, main);
        if (vertical) p.Line(0.5f, 0.24f, 0.5f, 0.76f, 0.14f, main);
    }

    // Page 0: a little bar chart with a trend line.
    private static void Overview(Pen p, Rl.Color main)
    {
        // Top plus height is 0.82 for all three bars (0.56 + 0.26, 0.4 + 0.42, 0.22 + 0.6), so
        // change both together to keep them on one base.
        p.Box(0.16f, 0.56f, 0.14f, 0.26f, 0.03f, main);
        p.Box(0.43f, 0.4f, 0.14f, 0.42f, 0.03f, main);
        p.Box(0.7f, 0.22f, 0.14f, 0.6f, 0.03f, main);
        p.Line(0.12f, 0.86f, 0.88f, 0.86f, 0.05f, main);
    }

    private static void DumbbellIcon(Pen p, Rl.Color main)
    {
        // The bar runs 0.04 into the inner plates on both sides, so no gap shows between them.
        p.Line(0.3f, 0.5f, 0.7f, 0.5f, 0.08f, main);
        p.Box(0.14f, 0.3f, 0.1f, 0.4f, 0.03f, main);
        p.Box(0.24f, 0.22f, 0.1f, 0.56f, 0.03f, main);
        p.Box(0.66f, 0.22f, 0.1f, 0.56f, 0.03f, main);
        p.Box(0.76f, 0.3f, 0.1f, 0.4f, 0.03f, main);
    }

    private static void CartIcon(Pen p, Rl.Color main)
    {
        p.Line(0.1f, 0.24f, 0.22f, 0.24f, 0.06f, main);
        p.Line(0.22f, 0.24f, 0.32f, 0.64f, 0.06f, main);
        p.Quad(0.26f, 0.32f, 0.88f, 0.32f, 0.8f, 0.58f, 0.32f, 0.58f, main);
        p.Line(0.32f, 0.64f, 0.8f, 0.64f, 0.06f, main);
        p.Disc(0.38f, 0.78f, 0.07f, main);
        p.Disc(0.74f, 0.78f, 0.07f, main);
    }

    private static void VendingIcon(Pen p, Rl.Color main)
    {
        // Window and flap are painted in a fixed dark colour, not cut out, so the background does
        // not show through.
        var hole = new Rl.Color(28, 33, 46, 255);
        p.Box(0.22f, 0.1f, 0.56f, 0.8f, 0.06f, main);
        p.Box(0.28f, 0.17f, 0.3f, 0.48f, 0.03f, hole);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 2; col++)
                p.Box(0.31f + col * 0.13f, 0.21f + row * 0.15f, 0.1f, 0.1f, 0.02f, main);
        p.Box(0.63f, 0.2f, 0.1f, 0.2f, 0.02f, hole);
        p.Box(0.3f, 0.72f, 0.4f, 0.1f, 0.02f, hole);
    }

    // A vending machine on a light card: cabinet in its colour, glass front with rows of cans, keypad, flap.
    private static void VendingMachine(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        var p = Pen.Square(r, tint);
        var body = Main(sprite);
        p.Box(0f, 0f, 1f, 1f, 0.1f, CardEdge);
        // An inset of 0.012 per side (1 - 2 × 0.012 = 0.976) leaves the edge colour showing as a
        // thin border.
        p.Box(0.012f, 0.012f, 0.976f, 0.976f, 0.09f, Card);
        p.Box(0.14f, 0.86f, 0.72f, 0.05f, 0.025f, FloorShade);
        p.Box(0.22f, 0.06f, 0.56f, 0.82f, 0.04f, Shade(body, 0.7f));
        p.Box(0.24f, 0.07f, 0.52f, 0.79f, 0.035f, body);
        p.Box(0.24f, 0.07f, 0.52f, 0.07f, 0.03f, Lighten(body, 0.25f));
        var glass = new Rl.Color(40, 52, 70, 255);
        p.Box(0.28f, 0.17f, 0.32f, 0.5f, 0.02f, glass);
        Span<Rl.Color> cans = stackalloc Rl.Color[] { new(253, 216, 53, 255), new(79, 195, 247, 255), new(239, 83, 80, 255), new(129, 199, 132, 255) };
        // Row plus column shifts the colours by one each row, so cans next to each other differ:
        // row 3 takes colours 3, 0, 1.
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 3; col++)
                p.Box(0.3f + col * 0.1f, 0.2f + row * 0.115f, 0.07f, 0.09f, 0.015f, cans[(row + col) % cans.Length]);
        // A faint reflection, painted after the cans so that it lies over them.
        p.Box(0.29f, 0.18f, 0.05f, 0.47f, 0.02f, WithAlpha(Rl.Color.White, 0.18f));
        p.Box(0.63f, 0.2f, 0.1f, 0.22f, 0.02f, Frame);
        for (var i = 0; i < 3; i++) p.Box(0.65f, 0.23f + i * 0.06f, 0.06f, 0.035f, 0.01f, Metal);
        p.Box(0.63f, 0.46f, 0.1f, 0.04f, 0.01f, Frame);
        p.Box(0.3f, 0.73f, 0.4f, 0.09f, 0.02f, Frame);
    }

    // A tub of protein powder: wide lid, label in the flavour's colour with a scoop mark.
    private static void Protein(Pen p, Rl.Color a)
    {
        var rim = Shade(a, 0.62f);
        p.Box(0.24f, 0.26f, 0.52f, 0.62f, 0.08f, rim);
        p.Box(0.26f, 0.28f, 0.48f, 0.58f, 0.07f, a);
        // The lid overlaps the tub's top edge and sticks out 0.02 on either side.
        p.Box(0.22f, 0.16f, 0.56f, 0.14f, 0.04f, Frame);
        p.Box(0.22f, 0.26f, 0.56f, 0.03f, 0.01f, Metal);
        p.Box(0.3f, 0.42f, 0.4f, 0.28f, 0.03f, new Rl.Color(250, 250, 248, 255));
        p.Box(0.3f, 0.49f, 0.4f, 0.07f, 0f, Shade(a, 0.85f));
        p.Disc(0.5f, 0.6f, 0.05f, Frame);
        p.Box(0.3f, 0.3f, 0.04f, 0.5f, 0.02f, WithAlpha(Rl.Color.White, 0.3f));
    }

    // The tutorial's pointing hand: index finger up, knuckles below, outlined so it reads on any background.
    private static void TapHand(Pen p, Rl.Color main)
    {
        var outline = new Rl.Color(30, 34, 46, 255);
        // The whole enlarged hand goes down before the plain one; outlining finger by finger would
        // leave dark seams where the parts join.
        TapHandShape(p, 0.035f, outline);
        TapHandShape(p, 0f, main);
        p.Line(0.46f, 0.62f, 0.46f, 0.72f, 0.02f, Shade(main, 0.75f));
        p.Line(0.58f, 0.62f, 0.58f, 0.72f, 0.02f, Shade(main, 0.75f));
    }

    private static void TapHandShape(Pen p, float g, Rl.Color c)
    {
        // Growing by g on every side means 2g more line width, and for the box a corner moved back
        // by g with 2g more size. With g = 0.035 this finger goes from 0.13 to 0.2 wide.
        p.Line(0.4f, 0.12f, 0.4f, 0.56f, 0.13f + 2 * g, c);
        p.Box(0.32f - g, 0.48f - g, 0.42f + 2 * g, 0.4f + 2 * g, 0.1f + g, c);
        p.Line(0.54f, 0.5f, 0.54f, 0.58f, 0.11f + 2 * g, c);
        p.Line(0.65f, 0.52f, 0.65f, 0.6f, 0.1f + 2 * g, c);
        p.Line(0.33f, 0.62f, 0.22f, 0.52f, 0.1f + 2 * g, c);
    }
}
