using System.Numerics;
using Brawnfield.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

// The flat trash on the club floor, drawn as a standing player sees it lying there: a crumpled paper ball,
// a puddle of spilled strawberry shake and a torn snack wrapper, each with a soft shadow so it sits on the floor.
internal sealed partial class SpritePainter
{
    private const float TrashAspect = 192f / 112f;
    private static readonly Rl.Color TrashShadow = new(20, 22, 28, 70);

    private static void CrumpledPaper(Rl.Rectangle r, Rl.Color tint)
    {
        var p = new Pen(r, TrashAspect, tint);
        Blob(p, new Vector2(0.88f, 0.86f), 0.5f, 0.1f, 0f, 0, TrashShadow);
        Blob(p, new Vector2(0.86f, 0.52f), 0.36f, 0.34f, 0.22f, 11, new Rl.Color(204, 198, 186, 255));
        Blob(p, new Vector2(0.82f, 0.48f), 0.31f, 0.29f, 0.2f, 5, new Rl.Color(246, 244, 238, 255));
        var crease = new Rl.Color(168, 160, 146, 255);
        p.Line(0.64f, 0.42f, 0.82f, 0.52f, 0.025f, crease);
        p.Line(0.82f, 0.52f, 0.98f, 0.36f, 0.022f, crease);
        p.Line(0.82f, 0.52f, 0.9f, 0.74f, 0.022f, crease);
        p.Line(0.7f, 0.66f, 0.82f, 0.52f, 0.018f, crease);
        // A few ruled lines of the page show between the folds.
        var ink = new Rl.Color(120, 170, 220, 255);
        p.Line(0.7f, 0.34f, 0.78f, 0.3f, 0.012f, ink);
        p.Line(0.88f, 0.62f, 0.98f, 0.56f, 0.012f, ink);
    }

    private static void SpilledDrink(Rl.Rectangle r, Rl.Color tint)
    {
        var p = new Pen(r, TrashAspect, tint);
        Blob(p, new Vector2(0.86f, 0.62f), 0.8f, 0.3f, 0.07f, 3, new Rl.Color(214, 96, 140, 240));
        Blob(p, new Vector2(0.84f, 0.6f), 0.66f, 0.22f, 0.06f, 7, new Rl.Color(244, 150, 186, 245));
        // Light off the wet surface.
        Blob(p, new Vector2(0.7f, 0.55f), 0.22f, 0.05f, 0f, 0, new Rl.Color(255, 255, 250, 200));
        p.Disc(1.52f, 0.44f, 0.05f, new Rl.Color(226, 112, 156, 240));
        p.Disc(1.6f, 0.72f, 0.035f, new Rl.Color(226, 112, 156, 240));
        p.Disc(0.12f, 0.72f, 0.04f, new Rl.Color(226, 112, 156, 240));
        // The shaker it came from, on its side.
        p.Quad(1.2f, 0.3f, 1.5f, 0.18f, 1.56f, 0.42f, 1.26f, 0.5f, new Rl.Color(66, 165, 245, 255));
        p.Quad(1.5f, 0.18f, 1.56f, 0.42f, 1.6f, 0.4f, 1.54f, 0.16f, new Rl.Color(250, 250, 250, 255));
        p.Line(1.24f, 0.34f, 1.52f, 0.24f, 0.02f, new Rl.Color(255, 255, 255, 200));
    }

    private static void SnackWrapper(Rl.Rectangle r, Rl.Color tint)
    {
        var p = new Pen(r, TrashAspect, tint);
        Blob(p, new Vector2(0.88f, 0.8f), 0.62f, 0.1f, 0f, 0, TrashShadow);
        // The packet, flattened and lying askew, with crimped ends.
        var purple = new Rl.Color(106, 27, 154, 255);
        p.Quad(0.42f, 0.36f, 1.3f, 0.24f, 1.36f, 0.62f, 0.46f, 0.76f, purple);
        for (var i = 0; i < 5; i++)
        {
            var k = i / 5f;
            var next = (i + 1) / 5f;
            p.Tri(0.42f + 0.04f * k, 0.36f + 0.4f * k, 0.42f + 0.04f * next, 0.36f + 0.4f * next, 0.32f, 0.36f + 0.4f * (k + next) / 2f, new Rl.Color(140, 60, 190, 255));
            p.Tri(1.3f + 0.06f * k, 0.24f + 0.38f * k, 1.3f + 0.06f * next, 0.24f + 0.38f * next, 1.44f, 0.24f + 0.38f * (k + next) / 2f, new Rl.Color(140, 60, 190, 255));
        }
        p.Quad(0.5f, 0.5f, 1.3f, 0.4f, 1.32f, 0.5f, 0.52f, 0.6f, new Rl.Color(255, 202, 40, 255));
        p.Line(0.62f, 0.42f, 1.1f, 0.34f, 0.02f, new Rl.Color(255, 255, 255, 150));
        // Torn open at one corner.
        p.Tri(1.16f, 0.26f, 1.3f, 0.24f, 1.28f, 0.4f, new Rl.Color(220, 220, 225, 255));
    }

    /// <summary>A lumpy oval: radii rx, ry round the centre, wobbling by <paramref name="wobble"/> with a pattern picked by seed.</summary>
    private static void Blob(Pen p, Vector2 centre, float rx, float ry, float wobble, int seed, Rl.Color color)
    {
        Span<Vector2> points = stackalloc Vector2[18];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.PI * 2f / points.Length;
            var bump = 1f + wobble * MathF.Sin(a * 3f + seed) * MathF.Cos(a * 5f - seed * 0.7f);
            points[i] = centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry) * bump;
        }
        p.Fan(centre, points, color);
    }
}
