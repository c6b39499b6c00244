using System.Numerics;
using Brawnfield.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

// Shop pictures: each machine as a side-view pictogram on a light card (frame in dark grey, pads and weights
// in the category colour), and the drinks and shakes in their own colour.
internal sealed partial class SpritePainter
{
    private delegate void MachineDrawing(Pen p, Rl.Color accent);

    private static readonly Rl.Color Frame = new(54, 60, 70, 255);
    private static readonly Rl.Color Metal = new(122, 130, 142, 255);
    private static readonly Rl.Color Chrome = new(196, 202, 212, 255);
    private static readonly Rl.Color Card = new(246, 243, 238, 255);
    private static readonly Rl.Color CardEdge = new(220, 213, 202, 255);
    private static readonly Rl.Color FloorShade = new(226, 220, 210, 255);

    private static void Machine(Sprite sprite, Rl.Rectangle r, Rl.Color tint, MachineDrawing drawing)
    {
        var p = Pen.Square(r, tint);
        p.Box(0f, 0f, 1f, 1f, 0.1f, CardEdge);
        p.Box(0.012f, 0.012f, 0.976f, 0.976f, 0.09f, Card);
        p.Box(0.08f, 0.83f, 0.84f, 0.05f, 0.025f, FloorShade);
        drawing(p, Main(sprite));
    }

    // A plate seen face on: dark rim, coloured face, chrome hub.
    private static void Plate(Pen p, float x, float y, float radius, Rl.Color accent)
    {
        p.Disc(x, y, radius, Frame);
        p.Disc(x, y, radius * 0.84f, accent);
        p.Ring(x, y, radius * 0.5f, radius * 0.6f, Shade(accent, 0.75f));
        p.Disc(x, y, radius * 0.24f, Chrome);
    }

    // A weight stack in its frame, plates in the accent colour.
    private static void Stack(Pen p, float x, float top, float w, float bottom, Rl.Color accent)
    {
        p.Box(x, top, w, bottom - top, 0.015f, Frame);
        var plates = 6;
        var ph = (bottom - top) * 0.45f / plates;
        for (var i = 0; i < plates; i++)
        {
            var y = bottom - 0.02f - (i + 1) * ph;
            p.Box(x + w * 0.18f, y, w * 0.64f, ph * 0.8f, 0.004f, i == plates - 1 ? Shade(accent, 0.8f) : accent);
        }
        p.Line(x + w / 2f, top + 0.03f, x + w / 2f, bottom - 0.02f - plates * ph, 0.012f, Chrome);
    }

    private static void Bench(Pen p, Rl.Color a)
    {
        // Legs and feet.
        p.Line(0.34f, 0.6f, 0.3f, 0.82f, 0.045f, Frame);
        p.Line(0.74f, 0.6f, 0.78f, 0.82f, 0.045f, Frame);
        p.Line(0.2f, 0.82f, 0.4f, 0.82f, 0.04f, Frame);
        p.Line(0.68f, 0.82f, 0.86f, 0.82f, 0.04f, Frame);
        // Uprights at the head end holding the bar.
        p.Line(0.2f, 0.82f, 0.2f, 0.3f, 0.045f, Frame);
        p.Line(0.2f, 0.36f, 0.28f, 0.36f, 0.03f, Frame);
        // Pad.
        p.Box(0.18f, 0.52f, 0.66f, 0.09f, 0.035f, a);
        p.Box(0.2f, 0.6f, 0.62f, 0.025f, 0.01f, Shade(a, 0.72f));
        Plate(p, 0.28f, 0.28f, 0.15f, a);
    }

    private static void DumbbellRack(Pen p, Rl.Color a)
    {
        // A two-tier rack seen from the front.
        p.Line(0.16f, 0.82f, 0.22f, 0.32f, 0.04f, Frame);
        p.Line(0.84f, 0.82f, 0.78f, 0.32f, 0.04f, Frame);
        p.Line(0.18f, 0.52f, 0.82f, 0.52f, 0.035f, Frame);
        p.Line(0.14f, 0.78f, 0.86f, 0.78f, 0.035f, Frame);
        for (var i = 0; i < 3; i++)
        {
            Dumbbell(p, 0.32f + i * 0.18f, 0.44f, 0.14f, 0.1f, a);
            Dumbbell(p, 0.3f + i * 0.2f, 0.69f, 0.17f, 0.13f, a);
        }
    }

    private static void Dumbbell(Pen p, float cx, float cy, float w, float h, Rl.Color a)
    {
        p.Line(cx - w / 2f, cy, cx + w / 2f, cy, h * 0.22f, Chrome);
        var pw = w * 0.28f;
        p.Box(cx - w / 2f - pw * 0.2f, cy - h / 2f, pw, h, pw * 0.35f, a);
        p.Box(cx + w / 2f - pw * 0.8f, cy - h / 2f, pw, h, pw * 0.35f, a);
        p.Box(cx - w / 2f - pw * 0.2f, cy + h * 0.18f, pw, h * 0.32f, pw * 0.3f, Shade(a, 0.8f));
        p.Box(cx + w / 2f - pw * 0.8f, cy + h * 0.18f, pw, h * 0.32f, pw * 0.3f, Shade(a, 0.8f));
    }

    private static void YogaMat(Pen p, Rl.Color a)
    {
        // Rolled out along the floor, its far end still rolled up.
        var dark = Shade(a, 0.72f);
        p.Box(0.1f, 0.74f, 0.62f, 0.075f, 0.02f, dark);
        p.Box(0.1f, 0.74f, 0.62f, 0.045f, 0.02f, a);
        for (var i = 0; i < 4; i++) p.Line(0.17f + i * 0.12f, 0.755f, 0.23f + i * 0.12f, 0.755f, 0.01f, Lighten(a, 0.35f));
        p.Disc(0.7f, 0.66f, 0.155f, dark);
        p.Disc(0.7f, 0.66f, 0.14f, a);
        p.Ring(0.7f, 0.66f, 0.09f, 0.105f, dark);
        p.Ring(0.7f, 0.66f, 0.045f, 0.06f, dark);
        p.Disc(0.7f, 0.66f, 0.015f, dark);
    }

    private static void SwissBall(Pen p, Rl.Color a)
    {
        p.Box(0.24f, 0.8f, 0.52f, 0.05f, 0.025f, CardEdge);
        p.Disc(0.5f, 0.5f, 0.32f, Shade(a, 0.7f));
        p.Disc(0.48f, 0.48f, 0.29f, a);
        // Seams and a shine so it reads as a round ball, not a dot.
        var seam = Shade(a, 0.78f);
        p.Ring(0.5f, -0.12f, 0.58f, 0.6f, seam, 66f, 114f);
        p.Ring(0.5f, 1.12f, 0.58f, 0.6f, seam, 248f, 292f);
        p.Disc(0.38f, 0.36f, 0.07f, WithAlpha(Rl.Color.White, 0.45f));
        p.Disc(0.35f, 0.33f, 0.03f, WithAlpha(Rl.Color.White, 0.7f));
    }

    private static void SquatRack(Pen p, Rl.Color a)
    {
        p.Line(0.14f, 0.82f, 0.86f, 0.82f, 0.04f, Frame);
        p.Line(0.26f, 0.82f, 0.26f, 0.14f, 0.05f, Frame);
        p.Line(0.74f, 0.82f, 0.74f, 0.14f, 0.05f, Frame);
        p.Line(0.26f, 0.14f, 0.74f, 0.14f, 0.045f, Frame);
        for (var i = 0; i < 7; i++)
        {
            p.Disc(0.26f, 0.24f + i * 0.08f, 0.008f, Metal);
            p.Disc(0.74f, 0.24f + i * 0.08f, 0.008f, Metal);
        }
        // Safety arms and the hooks under the bar.
        p.Line(0.2f, 0.64f, 0.8f, 0.64f, 0.025f, Metal);
        p.Line(0.26f, 0.44f, 0.34f, 0.44f, 0.028f, Frame);
        p.Line(0.74f, 0.44f, 0.66f, 0.44f, 0.028f, Frame);
        Plate(p, 0.5f, 0.36f, 0.16f, a);
    }

    private static void PreacherCurl(Pen p, Rl.Color a)
    {
        p.Line(0.18f, 0.82f, 0.8f, 0.82f, 0.04f, Frame);
        p.Line(0.34f, 0.82f, 0.34f, 0.6f, 0.04f, Frame);
        p.Box(0.2f, 0.54f, 0.3f, 0.075f, 0.035f, a);
        // The angled arm pad on its post, the bar resting in the cradle below its far end.
        p.Line(0.6f, 0.82f, 0.56f, 0.46f, 0.04f, Frame);
        p.Line(0.46f, 0.32f, 0.72f, 0.5f, 0.085f, a);
        p.Line(0.47f, 0.36f, 0.7f, 0.53f, 0.03f, Shade(a, 0.72f));
        p.Line(0.6f, 0.56f, 0.8f, 0.6f, 0.025f, Frame);
        Plate(p, 0.78f, 0.58f, 0.075f, a);
    }

    private static void LatPulldown(Pen p, Rl.Color a)
    {
        p.Line(0.12f, 0.82f, 0.8f, 0.82f, 0.04f, Frame);
        Stack(p, 0.12f, 0.14f, 0.14f, 0.82f, a);
        p.Line(0.19f, 0.15f, 0.74f, 0.15f, 0.045f, Frame);
        p.Disc(0.74f, 0.18f, 0.03f, Metal);
        p.Line(0.74f, 0.2f, 0.74f, 0.32f, 0.01f, Metal);
        // The wide bar, bent at the ends.
        p.Line(0.6f, 0.36f, 0.66f, 0.32f, 0.022f, Chrome);
        p.Line(0.66f, 0.32f, 0.82f, 0.32f, 0.022f, Chrome);
        p.Line(0.82f, 0.32f, 0.88f, 0.36f, 0.022f, Chrome);
        p.Line(0.58f, 0.37f, 0.6f, 0.36f, 0.03f, Frame);
        p.Line(0.88f, 0.36f, 0.9f, 0.37f, 0.03f, Frame);
        // Seat with the thigh roller above it.
        p.Line(0.62f, 0.82f, 0.62f, 0.64f, 0.04f, Frame);
        p.Box(0.5f, 0.6f, 0.26f, 0.065f, 0.03f, a);
        p.Line(0.66f, 0.6f, 0.66f, 0.5f, 0.02f, Frame);
        p.Disc(0.66f, 0.5f, 0.04f, a);
        p.Disc(0.66f, 0.5f, 0.015f, Shade(a, 0.7f));
    }

    private static void LegExtension(Pen p, Rl.Color a)
    {
        p.Line(0.12f, 0.82f, 0.8f, 0.82f, 0.04f, Frame);
        Stack(p, 0.1f, 0.24f, 0.12f, 0.82f, a);
        p.Line(0.44f, 0.82f, 0.44f, 0.62f, 0.04f, Frame);
        p.Box(0.28f, 0.56f, 0.34f, 0.075f, 0.035f, a);
        p.Line(0.31f, 0.52f, 0.26f, 0.26f, 0.075f, a);
        p.Line(0.28f, 0.6f, 0.26f, 0.52f, 0.03f, Frame);
        // The lever pivots at the knee; the roller sits on the shins.
        p.Line(0.65f, 0.6f, 0.75f, 0.78f, 0.035f, Frame);
        p.Disc(0.65f, 0.6f, 0.03f, Metal);
        p.Disc(0.75f, 0.74f, 0.055f, a);
        p.Disc(0.75f, 0.74f, 0.02f, Shade(a, 0.7f));
        p.Line(0.22f, 0.3f, 0.62f, 0.58f, 0.008f, Metal);
    }

    private static void InclineBench(Pen p, Rl.Color a)
    {
        p.Line(0.14f, 0.82f, 0.84f, 0.82f, 0.04f, Frame);
        p.Line(0.66f, 0.82f, 0.66f, 0.64f, 0.04f, Frame);
        p.Line(0.44f, 0.82f, 0.42f, 0.5f, 0.04f, Frame);
        // Raised back pad and the seat.
        p.Line(0.5f, 0.58f, 0.3f, 0.32f, 0.085f, a);
        p.Line(0.53f, 0.6f, 0.34f, 0.35f, 0.03f, Shade(a, 0.72f));
        p.Box(0.54f, 0.56f, 0.24f, 0.075f, 0.035f, a);
        p.Line(0.18f, 0.82f, 0.18f, 0.18f, 0.045f, Frame);
        p.Line(0.18f, 0.24f, 0.26f, 0.24f, 0.03f, Frame);
        Plate(p, 0.25f, 0.17f, 0.12f, a);
    }

    private static void ShoulderPress(Pen p, Rl.Color a)
    {
        p.Line(0.12f, 0.82f, 0.8f, 0.82f, 0.04f, Frame);
        Stack(p, 0.12f, 0.14f, 0.13f, 0.82f, a);
        // Upright back pad and seat.
        p.Line(0.5f, 0.82f, 0.5f, 0.66f, 0.04f, Frame);
        p.Box(0.4f, 0.6f, 0.26f, 0.075f, 0.035f, a);
        p.Line(0.42f, 0.56f, 0.4f, 0.26f, 0.08f, a);
        p.Line(0.36f, 0.6f, 0.36f, 0.28f, 0.025f, Frame);
        // Press arm from the top of the frame to handles at shoulder height, pushing up.
        p.Line(0.18f, 0.15f, 0.46f, 0.15f, 0.04f, Frame);
        p.Line(0.46f, 0.15f, 0.6f, 0.3f, 0.035f, Frame);
        p.Line(0.6f, 0.3f, 0.6f, 0.38f, 0.03f, Chrome);
        p.Disc(0.6f, 0.4f, 0.03f, Frame);
        p.Tri(0.74f, 0.2f, 0.69f, 0.28f, 0.79f, 0.28f, a);
        p.Line(0.74f, 0.27f, 0.74f, 0.4f, 0.025f, a);
    }

    private static void Elliptical(Pen p, Rl.Color a)
    {
        p.Line(0.12f, 0.82f, 0.86f, 0.82f, 0.04f, Frame);
        // Flywheel cover at the back.
        p.Disc(0.24f, 0.66f, 0.15f, Shade(a, 0.75f));
        p.Disc(0.24f, 0.66f, 0.13f, a);
        p.Disc(0.24f, 0.66f, 0.04f, Frame);
        // Column and console.
        p.Line(0.78f, 0.82f, 0.7f, 0.3f, 0.045f, Frame);
        p.Line(0.62f, 0.24f, 0.76f, 0.2f, 0.07f, Frame);
        p.Line(0.64f, 0.23f, 0.74f, 0.2f, 0.025f, Lighten(a, 0.35f));
        // Two swinging handles, the far one darker.
        p.Line(0.74f, 0.5f, 0.58f, 0.16f, 0.025f, Metal);
        p.Line(0.74f, 0.5f, 0.66f, 0.14f, 0.025f, Frame);
        // Pedal arms from the flywheel to the column, pedals on top.
        p.Line(0.24f, 0.66f, 0.74f, 0.52f, 0.03f, Metal);
        p.Line(0.24f, 0.66f, 0.72f, 0.74f, 0.03f, Frame);
        p.Box(0.42f, 0.56f, 0.14f, 0.035f, 0.012f, Frame);
        p.Box(0.44f, 0.66f, 0.14f, 0.035f, 0.012f, Frame);
    }

    private static void LegPress(Pen p, Rl.Color a)
    {
        p.Line(0.1f, 0.82f, 0.9f, 0.82f, 0.04f, Frame);
        // Rails at 45 degrees on two legs.
        p.Line(0.34f, 0.76f, 0.84f, 0.26f, 0.04f, Frame);
        p.Line(0.84f, 0.26f, 0.84f, 0.82f, 0.04f, Frame);
        p.Line(0.6f, 0.5f, 0.6f, 0.82f, 0.035f, Frame);
        // Reclined seat at the low end.
        p.Line(0.14f, 0.5f, 0.24f, 0.72f, 0.08f, a);
        p.Line(0.26f, 0.74f, 0.4f, 0.72f, 0.075f, a);
        p.Line(0.24f, 0.82f, 0.28f, 0.76f, 0.03f, Frame);
        // The sled: a foot plate square to the rails, plates on its horn.
        var along = Vector2.Normalize(new Vector2(0.5f, -0.5f));
        var up = new Vector2(-along.Y, along.X) * -1f;
        var sled = new Vector2(0.34f, 0.76f) + along * 0.38f;
        var foot = sled + up * 0.2f;
        p.Line(sled.X, sled.Y, foot.X, foot.Y, 0.04f, Frame);
        var horn = sled + along * 0.08f + up * 0.02f;
        Plate(p, horn.X, horn.Y, 0.09f, a);
    }

    private static void Butterfly(Pen p, Rl.Color a)
    {
        // Seen from the front: the arms swing in towards the chest.
        p.Line(0.14f, 0.82f, 0.86f, 0.82f, 0.04f, Frame);
        p.Line(0.3f, 0.82f, 0.3f, 0.16f, 0.04f, Frame);
        p.Line(0.7f, 0.82f, 0.7f, 0.16f, 0.04f, Frame);
        p.Line(0.3f, 0.16f, 0.7f, 0.16f, 0.04f, Frame);
        p.Line(0.5f, 0.82f, 0.5f, 0.66f, 0.04f, Frame);
        p.Box(0.38f, 0.62f, 0.24f, 0.065f, 0.03f, a);
        p.Box(0.42f, 0.28f, 0.16f, 0.32f, 0.05f, a);
        var swing = Shade(Metal, 1f);
        p.Ring(0.36f, 0.2f, 0.19f, 0.2f, WithAlpha(swing, 0.6f), 100f, 150f);
        p.Ring(0.64f, 0.2f, 0.19f, 0.2f, WithAlpha(swing, 0.6f), 30f, 80f);
        p.Line(0.34f, 0.2f, 0.2f, 0.34f, 0.035f, Frame);
        p.Line(0.66f, 0.2f, 0.8f, 0.34f, 0.035f, Frame);
        p.Disc(0.34f, 0.2f, 0.025f, Metal);
        p.Disc(0.66f, 0.2f, 0.025f, Metal);
        p.Box(0.15f, 0.3f, 0.08f, 0.24f, 0.04f, a);
        p.Box(0.77f, 0.3f, 0.08f, 0.24f, 0.04f, a);
    }

    // A sports bottle: cap, neck, shoulders, body with a white label.
    private static void Drink(Pen p, Rl.Color a)
    {
        var rim = Shade(a, 0.62f);
        DrinkShape(p, 0.018f, rim);
        DrinkShape(p, 0f, a);
        p.Box(0.43f, 0.06f, 0.14f, 0.08f, 0.02f, Frame);
        p.Box(0.35f, 0.48f, 0.3f, 0.22f, 0.01f, new Rl.Color(250, 250, 248, 255));
        p.Box(0.35f, 0.55f, 0.3f, 0.06f, 0.0f, Shade(a, 0.85f));
        p.Disc(0.5f, 0.58f, 0.045f, Lighten(a, 0.2f));
        p.Box(0.39f, 0.3f, 0.04f, 0.14f, 0.02f, WithAlpha(Rl.Color.White, 0.4f));
        p.Box(0.39f, 0.73f, 0.04f, 0.1f, 0.02f, WithAlpha(Rl.Color.White, 0.4f));
    }

    private static void DrinkShape(Pen p, float g, Rl.Color c)
    {
        p.Box(0.44f - g, 0.12f - g, 0.12f + 2 * g, 0.12f + 2 * g, 0.02f, c);
        p.Quad(0.44f - g, 0.2f - g, 0.56f + g, 0.2f - g, 0.65f + g, 0.32f, 0.35f - g, 0.32f, c);
        p.Box(0.35f - g, 0.28f - g, 0.3f + 2 * g, 0.62f + 2 * g, 0.05f + g, c);
    }

    // A protein shaker: tapered cup, dark screw lid with a flip cap, measuring marks.
    private static void Shake(Pen p, Rl.Color a)
    {
        var rim = Shade(a, 0.62f);
        p.Quad(0.27f, 0.3f, 0.73f, 0.3f, 0.67f, 0.9f, 0.33f, 0.9f, rim);
        p.Quad(0.29f, 0.31f, 0.71f, 0.31f, 0.655f, 0.885f, 0.345f, 0.885f, a);
        // Lighter top where the cup is empty.
        p.Quad(0.29f, 0.31f, 0.71f, 0.31f, 0.7f, 0.42f, 0.3f, 0.42f, Lighten(a, 0.35f));
        for (var i = 0; i < 4; i++)
        {
            var y = 0.5f + i * 0.09f;
            p.Line(0.6f, y, 0.64f - i * 0.008f, y, 0.014f, WithAlpha(Rl.Color.White, 0.75f));
        }
        p.Box(0.36f, 0.46f, 0.035f, 0.3f, 0.017f, WithAlpha(Rl.Color.White, 0.35f));
        p.Box(0.25f, 0.2f, 0.5f, 0.12f, 0.03f, Frame);
        p.Box(0.25f, 0.28f, 0.5f, 0.035f, 0.01f, Metal);
        p.Box(0.4f, 0.1f, 0.2f, 0.12f, 0.03f, Frame);
        p.Box(0.44f, 0.12f, 0.12f, 0.03f, 0.01f, Metal);
    }
}
