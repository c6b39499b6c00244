/*
 * Turns a sprite's style into a picture built from raylib shapes. Paint drops empty rectangles and
 * offers the sprite to DrawCached; when that returns false, PaintNow looks the style up in the
 * Painters table or falls back to Tile. Many table entries pass the sprite's own colour and a Pen,
 * which maps picture units to pixels and multiplies colours by the widget's tint, while drawings
 * that call raylib directly work in pixels and apply the tint themselves. Shapes are layered back
 * to front, so the order of calls inside a drawing decides what shows. The fonts are needed for
 * the lettering in Cash, Logo and Tile.
 */
using System.Collections.Frozen;
using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws the pictures the program generates instead of shipping files, chosen by the sprite's style
/// ("icon:cash", "machine:bench", ...). Unknown styles get a rounded tile in the sprite's tint with its initial.
/// </summary>
internal sealed partial class SpritePainter(FontSet fonts) : IDisposable
{
    /// <summary>
    /// The painter comes in as an argument because the table is static and its lambdas capture
    /// nothing; Cash and Logo need the instance for its fonts.
    /// </summary>
    private delegate void Painter(SpritePainter self, Sprite sprite, Rl.Rectangle r, Rl.Color tint);

    // One table so the game's styles can be checked against what the window draws.
    private static readonly FrozenDictionary<string, Painter> Painters = new Dictionary<string, Painter>
    {
        ["icon:cash"] = static (p, _, r, t) => p.Cash(r, t),
        ["icon:xp"] = static (_, _, r, t) => Star(r, t),
        ["icon:star"] = static (_, _, r, t) => Star(r, t),
        ["icon:hand"] = static (_, _, r, t) => Hand(r, t),
        ["icon:mop"] = static (_, _, r, t) => Mop(r, t),
        ["icon:circle"] = static (_, _, r, t) => DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) / 2f, t),
        ["icon:pause"] = static (_, s, r, t) => PauseIcon(Pen.Square(r, t), Main(s)),
        ["icon:play"] = static (_, s, r, t) => PlayIcon(Pen.Square(r, t), Main(s)),
        ["icon:exclamation"] = static (_, s, r, t) => Exclamation(Pen.Square(r, t), Main(s)),
        ["icon:pointer"] = static (_, s, r, t) => Pointer(Pen.Square(r, t), Main(s)),
        ["icon:runner"] = static (_, s, r, t) => Runner(Pen.Square(r, t), Main(s)),
        ["icon:games"] = static (_, s, r, t) => Gamepad(Pen.Square(r, t), Main(s)),
        ["ui:rounded"] = static (_, s, r, t) => Rounded(r, Mul(Main(s), t)),
        ["ui:ring"] = static (_, s, r, t) => Ring(r, Mul(Main(s), t)),
        ["ui:disc"] = static (_, s, r, t) => Disc(r, Mul(Main(s), t)),
        ["logo:brawnfield"] = static (p, s, r, t) => p.Logo(new Pen(r, 2f, t), Main(s)),
        ["button"] = static (_, s, r, t) => Panel(s, r, t),
        ["panel"] = static (_, s, r, t) => Panel(s, r, t),
        ["machine:bench"] = static (_, s, r, t) => Machine(s, r, t, Bench),
        ["machine:dumbbells"] = static (_, s, r, t) => Machine(s, r, t, DumbbellRack),
        ["machine:mat"] = static (_, s, r, t) => Machine(s, r, t, YogaMat),
        ["machine:ball"] = static (_, s, r, t) => Machine(s, r, t, SwissBall),
        ["machine:squat"] = static (_, s, r, t) => Machine(s, r, t, SquatRack),
        ["machine:curl"] = static (_, s, r, t) => Machine(s, r, t, PreacherCurl),
        ["machine:pulldown"] = static (_, s, r, t) => Machine(s, r, t, LatPulldown),
        ["machine:legext"] = static (_, s, r, t) => Machine(s, r, t, LegExtension),
        ["machine:incline"] = static (_, s, r, t) => Machine(s, r, t, InclineBench),
        ["machine:shoulder"] = static (_, s, r, t) => Machine(s, r, t, ShoulderPress),
        ["machine:elliptical"] = static (_, s, r, t) => Machine(s, r, t, Elliptical),
        ["machine:legpress"] = static (_, s, r, t) => Machine(s, r, t, LegPress),
        ["machine:butterfly"] = static (_, s, r, t) => Machine(s, r, t, Butterfly),
        ["product:drink"] = static (_, s, r, t) => Drink(Pen.Square(r, t), Main(s)),
        ["product:shake"] = static (_, s, r, t) => Shake(Pen.Square(r, t), Main(s)),
        ["product:protein"] = static (_, s, r, t) => Protein(Pen.Square(r, t), Main(s)),
        ["vending:machine"] = static (_, s, r, t) => VendingMachine(s, r, t),
        ["icon:lock"] = static (_, s, r, t) => Padlock(Pen.Square(r, t), Main(s)),
        ["icon:arrow-left"] = static (_, s, r, t) => Arrow(Pen.Square(r, t), Main(s), left: true),
        ["icon:arrow-right"] = static (_, s, r, t) => Arrow(Pen.Square(r, t), Main(s), left: false),
        ["icon:plus"] = static (_, s, r, t) => PlusSign(Pen.Square(r, t), Main(s), vertical: true),
        ["trash:paper"] = static (_, _, r, t) => CrumpledPaper(r, t),
        ["trash:spill"] = static (_, _, r, t) => SpilledDrink(r, t),
        ["trash:wrapper"] = static (_, _, r, t) => SnackWrapper(r, t),
        ["icon:minus"] = static (_, s, r, t) => PlusSign(Pen.Square(r, t), Main(s), vertical: false),
        ["icon:overview"] = static (_, s, r, t) => Overview(Pen.Square(r, t), Main(s)),
        ["icon:dumbbell"] = static (_, s, r, t) => DumbbellIcon(Pen.Square(r, t), Main(s)),
        ["icon:cart"] = static (_, s, r, t) => CartIcon(Pen.Square(r, t), Main(s)),
        ["icon:vending"] = static (_, s, r, t) => VendingIcon(Pen.Square(r, t), Main(s)),
        ["icon:tap"] = static (_, s, r, t) => TapHand(Pen.Square(r, t), Main(s)),
        ["reaction:happy"] = static (_, s, r, t) => HappyFace(Pen.Square(r, t), Main(s)),
        ["reaction:love"] = static (_, s, r, t) => Heart(Pen.Square(r, t), Main(s)),
        ["reaction:strong"] = static (_, s, r, t) => Strong(Pen.Square(r, t), Main(s)),
        ["reaction:tired"] = static (_, s, r, t) => TiredFace(Pen.Square(r, t), Main(s)),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>True when the style has its own drawing rather than the lettered fallback tile.</summary>
    internal static bool Draws(string? style) => style != null && Painters.ContainsKey(style);

    public void Paint(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        // Later code divides by the shorter side: in Rounded a side of 0 would give 0 / 0 and pass
        // NaN to raylib as the roundness.
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!DrawCached(sprite, r, tint)) PaintNow(sprite, r, tint);
    }

    /// <summary>
    /// Draws the shapes straight away, without asking DrawCached.
    /// </summary>
    private void PaintNow(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        // The null test must come first, since a dictionary lookup throws on a null key. Keys
        // match by ordinal comparison, so a style that differs in case gets the lettered tile.
        if (sprite.Style != null && Painters.TryGetValue(sprite.Style, out var paint)) paint(this, sprite, r, tint);
        else Tile(sprite, r, tint);
    }

    /// <summary>The cash icon that "&lt;sprite=0&gt;" puts inside a line of text.</summary>
    public void InlineCash(Rl.Rectangle r, byte alpha) => Paint(InlineCashSprite, r, new Rl.Color((byte)255, (byte)255, (byte)255, alpha));

    /// <summary>
    /// The sprite's own colour, before the widget's tint. Drawings with a Pen must get it in this
    /// form, because the Pen multiplies by the tint itself and a second Mul would darken the
    /// picture.
    /// </summary>
    private static Rl.Color Main(Sprite s) => SceneRenderer.ToRl(s.Tint);

    // A green banknote with a dollar sign.
    private void Cash(Rl.Rectangle r, Rl.Color tint)
    {
        var w = r.Width;
        // Keeps the note's shape in tall or square rectangles: 100 by 100 gives a note of 100 by
        // 62, moved down 19 to sit in the middle. In a rectangle flatter than that, the note takes
        // the full height.
        var h = MathF.Min(r.Height, w * 0.62f);
        var note = new Rl.Rectangle(r.X, r.Y + (r.Height - h) / 2f, w, h);
        DrawRectangleRounded(note, 0.25f, 6, Mul(new Rl.Color(46, 160, 67, 255), tint));
        var inner = new Rl.Rectangle(note.X + w * 0.08f, note.Y + h * 0.14f, w * 0.84f, h * 0.72f);
        // The border scales with the note but stays at least one pixel thick, so it doesn't vanish
        // on small icons.
        DrawRectangleRoundedLinesEx(inner, 0.3f, 6, MathF.Max(1f, h * 0.05f), Mul(new Rl.Color(180, 235, 180, 255), tint));
        var c = Center(note);
        DrawCircleV(c, h * 0.3f, Mul(new Rl.Color(32, 120, 48, 255), tint));
        Centered("$", c, h * 0.5f, Mul(new Rl.Color(230, 255, 225, 255), tint), FontFace.Bold);
    }

    // A five-pointed gold star with a darker rim.
    private static void Star(Rl.Rectangle r, Rl.Color tint)
    {
        var c = Center(r);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        // Both stars have the same proportions, as 0.36 is 0.8 * 0.45, so the smaller gold one
        // leaves an even-looking rim of the darker one drawn before it.
        StarShape(c, outer, outer * 0.45f, Mul(new Rl.Color(196, 130, 20, 255), tint));
        StarShape(c, outer * 0.8f, outer * 0.36f, Mul(new Rl.Color(255, 206, 45, 255), tint));
    }

    private static void StarShape(Vector2 c, float outer, float inner, Rl.Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downwards, and steps 36 degrees; even points lie on
            // the outer radius and odd ones on the inner.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? outer : inner;
            // Growing angles run clockwise on screen, which is why the fan below passes the next
            // point before the current one.
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        // Fan of triangles from the centre; raylib wants them counter-clockwise on screen.
        for (var i = 0; i < 10; i++) DrawTriangle(c, pts[(i + 1) % 10], pts[i], color);
    }

    // A round button face with a palm and four fingers: the "act on it" hand.
    private static void Hand(Rl.Rectangle r, Rl.Color tint)
    {
        var c = Center(r);
        var rad = MathF.Min(r.Width, r.Height) / 2f;
        DrawCircleV(c, rad, Mul(new Rl.Color(255, 255, 255, 235), tint));
        var skin = Mul(new Rl.Color(240, 186, 140, 255), tint);
        var palm = new Rl.Rectangle(c.X - rad * 0.34f, c.Y - rad * 0.05f, rad * 0.68f, rad * 0.55f);
        DrawRectangleRounded(palm, 0.45f, 6, skin);
        for (var f = 0; f < 4; f++)
        {
            // Fingers are 0.13 wide at steps of 0.17, leaving gaps of 0.04; the last one ends at
            // 0.66, just inside the palm's width of 0.68.
            var fx = palm.X + rad * 0.02f + f * rad * 0.17f;
            var len = f is 1 or 2 ? 0.5f : 0.42f;
            // The extra 0.1 carries the finger past the centre line and into the palm, whose top
            // edge is at -0.05, so no gap opens between them.
            DrawRectangleRounded(new Rl.Rectangle(fx, c.Y - rad * len, rad * 0.13f, rad * (len + 0.1f)), 1f, 6, skin);
        }
        // Begins 0.2 left of the palm and is 0.32 wide, so its last 0.12 overlaps the palm and
        // joins it.
        var thumb = new Rl.Rectangle(palm.X - rad * 0.2f, c.Y + rad * 0.02f, rad * 0.32f, rad * 0.14f);
        DrawRectangleRounded(thumb, 1f, 6, skin);
    }

    private static void Mop(Rl.Rectangle r, Rl.Color tint)
    {
        var c = Center(r);
        var rad = MathF.Min(r.Width, r.Height) / 2f;
        DrawCircleV(c, rad, Mul(new Rl.Color(255, 255, 255, 235), tint));
        // The handle goes before the head, which then covers its lower end.
        DrawLineEx(c + new Vector2(rad * 0.35f, -rad * 0.6f), c + new Vector2(-rad * 0.1f, rad * 0.3f), rad * 0.12f, Mul(new Rl.Color(140, 96, 60, 255), tint));
        DrawRectangleRounded(new Rl.Rectangle(c.X - rad * 0.45f, c.Y + rad * 0.2f, rad * 0.7f, rad * 0.3f), 0.5f, 6, Mul(new Rl.Color(70, 150, 220, 255), tint));
    }

    // Buttons and panels: a rounded face in the sprite's tint with a darker lip along the bottom.
    private static void Panel(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        var face = Mul(SceneRenderer.ToRl(sprite.Tint), tint);
        // Raylib takes the corner radius as a fraction of half the shorter side, so 24 / side
        // means about 12 pixels. Below a side of roughly 69 the cap of 0.35 takes over and corners
        // shrink with the panel. The inner Max avoids dividing by a side under 1.
        var roundness = MathF.Min(0.35f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        var lip = Shade(face, 0.7f);
        var lipHeight = MathF.Max(2f, r.Height * 0.06f);
        // Lip and face are the same size, with the lip lower by lipHeight. The face must be drawn
        // second, so that just the strip along the bottom stays visible.
        DrawRectangleRounded(new Rl.Rectangle(r.X, r.Y + lipHeight, r.Width, r.Height - lipHeight), roundness, 8, lip);
        DrawRectangleRounded(new Rl.Rectangle(r.X, r.Y, r.Width, r.Height - lipHeight), roundness, 8, face);
    }

    // The face of every button, panel and bar: corners of a fixed radius whatever the size, so bars turn into pills.
    /// <summary>Whether the picture is a plain rounded face whose corners depend only on its shorter side.</summary>
    public static bool RoundsByShortSide(Sprite sprite) => sprite.Style == "ui:rounded" && sprite.AssetPath == null;

    private static void Rounded(Rl.Rectangle r, Rl.Color face)
    {
        var side = MathF.Min(r.Width, r.Height);
        // The radius is 22 percent of the shorter side, at least 3 pixels but no more than half
        // the side. A bar 6 pixels high or less therefore gets fully round ends.
        var radius = MathF.Min(side / 2f, MathF.Max(3f, side * 0.22f));
        // Caps the radius at 16 pixels and turns it into raylib's fraction. A side of 40 gives
        // radius 8.8 and roundness 0.44; a side of 100 gives 22, cut to 16, and roundness 0.32.
        var roundness = MathF.Min(1f, 2f * MathF.Min(radius, 16f) / side);
        // A 1px darker edge only on solid faces: on see-through ones it would double the alpha along the border.
        if (face.A == 255 && side >= 12f)
        {
            DrawRectangleRounded(r, roundness, 8, Shade(face, 0.82f));
            var inner = new Rl.Rectangle(r.X + 1f, r.Y + 1f, r.Width - 2f, r.Height - 2f);
            var innerSide = side - 2f;
            // The inner face is 2 pixels smaller, so the fraction is scaled up to keep the same
            // radius: at side 40, 0.44 * 40 / 38 is still 8.8 pixels. The minimum side of 12 keeps
            // the divisor at 10 or more.
            DrawRectangleRounded(inner, MathF.Min(1f, roundness * side / innerSide), 8, face);
        }
        else DrawRectangleRounded(r, roundness, 8, face);
    }

    // Joystick base: a thick circle with a faint disc inside.
    private static void Ring(Rl.Rectangle r, Rl.Color color)
    {
        var c = Center(r);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        var thick = MathF.Max(2f, outer * 0.1f);
        // The faint disc stops at the ring's inner edge, so a see-through colour isn't laid down
        // twice under the ring.
        DrawCircleV(c, outer - thick, WithAlpha(color, 0.22f));
        DrawRing(c, outer - thick, outer, 0f, 360f, 64, color);
    }

    // Joystick handle: a filled circle with a soft darker rim.
    private static void Disc(Rl.Rectangle r, Rl.Color color)
    {
        var c = Center(r);
        var rad = MathF.Min(r.Width, r.Height) / 2f;
        // Three discs from large to small, each leaving a band of the one below as the rim.
        DrawCircleV(c, rad, Shade(color, 0.62f));
        DrawCircleV(c, rad * 0.93f, Shade(color, 0.8f));
        DrawCircleV(c, rad * 0.86f, color);
        // The shine follows the colour's alpha so it fades with the handle: about 63 at full alpha
        // and about 32 at 128.
        DrawCircleV(c + new Vector2(-rad * 0.22f, -rad * 0.26f), rad * 0.3f, WithAlpha(Rl.Color.White, 0.25f * color.A / 255f));
    }

    private static void PauseIcon(Pen p, Rl.Color main)
    {
        p.Box(0.22f, 0.18f, 0.2f, 0.64f, 0.05f, main);
        p.Box(0.58f, 0.18f, 0.2f, 0.64f, 0.05f, main);
    }

    private static void PlayIcon(Pen p, Rl.Color main)
    {
        // Nudged right of centre: a triangle's weight sits towards its flat side.
        p.Tri(0.3f, 0.16f, 0.3f, 0.84f, 0.86f, 0.5f, main);
        // Strokes along the three sides round off the corners. They are inset by half their
        // thickness at the tip, 0.82 + 0.04, so they end where the triangle does, at 0.86.
        p.Line(0.3f, 0.2f, 0.3f, 0.8f, 0.08f, main);
        p.Line(0.3f, 0.2f, 0.82f, 0.5f, 0.08f, main);
        p.Line(0.3f, 0.8f, 0.82f, 0.5f, 0.08f, main);
    }

    private static void Exclamation(Pen p, Rl.Color main)
    {
        p.Disc(0.5f, 0.5f, 0.5f, Shade(main, 0.7f));
        p.Disc(0.5f, 0.5f, 0.44f, main);
        var white = new Rl.Color(255, 255, 255, 255);
        // With its round end the stem reaches 0.625 and the dot starts at 0.665, which leaves a
        // thin gap between them.
        p.Line(0.5f, 0.26f, 0.5f, 0.56f, 0.13f, white);
        p.Disc(0.5f, 0.74f, 0.075f, white);
    }

    private static void Pointer(Pen p, Rl.Color main)
    {
        // The backing is a fixed dark colour, not taken from the sprite; the Pen still applies the
        // widget's tint to it.
        p.Disc(0.5f, 0.5f, 0.5f, new Rl.Color(20, 24, 32, 210));
        p.Disc(0.5f, 0.5f, 0.38f, main);
    }

    // A running figure, drawn twice: a solid dark stroke behind so it reads on light and dark backgrounds.
    private static void Runner(Pen p, Rl.Color main)
    {
        // The dark pass must come first; the coloured one then covers all but an edge 0.045 wide.
        RunnerStrokes(p, 0.045f, new Rl.Color(24, 28, 38, 255));
        RunnerStrokes(p, 0f, main);
    }

    private static void RunnerStrokes(Pen p, float grow, Rl.Color c)
    {
        // A stroke's thickness is a diameter, so it grows by twice the amount, while the head
        // below takes a radius and grows by it once. With 0.045 a limb goes from 0.085 to 0.175.
        var limb = 0.085f + grow * 2f;
        p.Disc(0.6f, 0.16f, 0.085f + grow, c);
        // Torso leaning into the run.
        p.Line(0.56f, 0.3f, 0.46f, 0.56f, 0.11f + grow * 2f, c);
        // Arms: one swinging forward, one back.
        p.Line(0.55f, 0.33f, 0.7f, 0.44f, limb, c);
        // Starts where the upper arm ended; the round stroke ends fill the elbow. Move both points
        // together, and likewise for the other joints.
        p.Line(0.7f, 0.44f, 0.8f, 0.34f, limb, c);
        p.Line(0.54f, 0.33f, 0.38f, 0.38f, limb, c);
        p.Line(0.38f, 0.38f, 0.28f, 0.5f, limb, c);
        // Legs: front knee up, back leg pushing off.
        p.Line(0.46f, 0.56f, 0.64f, 0.66f, limb, c);
        p.Line(0.64f, 0.66f, 0.6f, 0.86f, limb, c);
        p.Line(0.46f, 0.56f, 0.36f, 0.74f, limb, c);
        p.Line(0.36f, 0.74f, 0.18f, 0.8f, limb, c);
    }

    private static void Gamepad(Pen p, Rl.Color main)
    {
        var detail = new Rl.Color(34, 40, 56, 255);
        // The discs reach down to 0.75, below the body's edge at 0.62, and so form the grips.
        p.Disc(0.27f, 0.58f, 0.17f, main);
        p.Disc(0.73f, 0.58f, 0.17f, main);
        p.Box(0.14f, 0.3f, 0.72f, 0.32f, 0.14f, main);
        // D-pad on the left, four buttons on the right.
        p.Box(0.22f, 0.42f, 0.14f, 0.05f, 0.01f, detail);
        // Shares its centre, (0.29, 0.445), with the flat box, which makes an even cross. The
        // buttons sit 0.065 around (0.7, 0.445), at the same height.
        p.Box(0.265f, 0.375f, 0.05f, 0.14f, 0.01f, detail);
        p.Disc(0.7f, 0.38f, 0.032f, detail);
        p.Disc(0.7f, 0.51f, 0.032f, detail);
        p.Disc(0.635f, 0.445f, 0.032f, detail);
        p.Disc(0.765f, 0.445f, 0.032f, detail);
    }

    // The game's mark: a loaded dumbbell with a "B" shield on the bar, outlined in dark.
    private void Logo(Pen p, Rl.Color main)
    {
        var outline = new Rl.Color(33, 26, 24, 255);
        // The outline is the same set of shapes grown by 0.035 and must be painted before the
        // coloured pass. The coordinates assume a Pen with aspect 2.
        LogoShapes(p, 0.035f, outline, outline, outline);
        LogoShapes(p, 0f, main, Lighten(main, 0.3f), Shade(main, 0.78f));
        // Below 24 pixels per unit, a logo of 48 by 24, the letter is left out. Centered knows
        // nothing of the Pen, so position, size and tint are converted here.
        if (p.Unit >= 24f)
            Centered("B", p.V(1f, 0.49f), p.Unit * 0.46f, p.C(new Rl.Color(255, 243, 230, 255)), FontFace.Bold);
    }

    /// <summary>
    /// Draws the logo with its shapes grown by g on each side. A g of exactly 0 also marks the
    /// coloured pass, which adds the highlights and the shield's inner face.
    /// </summary>
    private static void LogoShapes(Pen p, float g, Rl.Color main, Rl.Color light, Rl.Color dark)
    {
        // Bar, end caps, collars.
        p.Box(0.14f - g, 0.44f - g, 1.72f + 2 * g, 0.12f + 2 * g, 0.03f + g, dark);
        for (var side = 0; side < 2; side++)
        {
            // Mirror gets the ungrown box and g is subtracted afterwards, so both halves grow
            // evenly. The left plate spans 0.2 to 0.34; on the right Mirror returns 2 - 0.2 - 0.14
            // = 1.66, giving 1.66 to 1.8.
            p.Box(Mirror(side, 0.2f, 0.14f) - g, 0.24f - g, 0.14f + 2 * g, 0.52f + 2 * g, 0.04f + g, main);
            p.Box(Mirror(side, 0.36f, 0.15f) - g, 0.12f - g, 0.15f + 2 * g, 0.76f + 2 * g, 0.05f + g, main);
            p.Box(Mirror(side, 0.53f, 0.06f) - g, 0.36f - g, 0.06f + 2 * g, 0.28f + 2 * g, 0.02f + g, dark);
            if (g == 0f)
            {
                // A highlight down each plate's outer side.
                p.Box(Mirror(side, 0.225f, 0.035f), 0.3f, 0.035f, 0.4f, 0.017f, light);
                p.Box(Mirror(side, 0.39f, 0.035f), 0.18f, 0.035f, 0.64f, 0.017f, light);
            }
        }
        // Shield in the middle of the bar.
        Span<Vector2> shield = stackalloc Vector2[]
        {
            new(0.76f, 0.14f), new(1.24f, 0.14f), new(1.24f, 0.52f), new(1.16f, 0.7f),
            new(1f, 0.86f), new(0.84f, 0.7f), new(0.76f, 0.52f),
        };
        var centre = new Vector2(1f, 0.48f);
        // Pushes each corner out along its ray from the centre. An edge moves less than its
        // corners do, so 1.4 makes up for it and the outline looks about as wide as on the boxes.
        // With g at 0 nothing moves.
        for (var i = 0; i < shield.Length; i++)
            shield[i] += Vector2.Normalize(shield[i] - centre) * (g * 1.4f);
        p.Fan(centre, shield, main);
        if (g == 0f)
        {
            // The length must match the number of shield corners; with an eighth corner the loop
            // would index past the end and throw.
            Span<Vector2> inner = stackalloc Vector2[7];
            for (var i = 0; i < shield.Length; i++) inner[i] = centre + (shield[i] - centre) * 0.84f;
            p.Fan(centre, inner, dark);
        }
    }

    // The logo is symmetric: the right half mirrors the left across x = 1.
    private static float Mirror(int side, float x, float w) => side == 0 ? x : 2f - x - w;

    /// <summary>
    /// Fallback for a null or unknown style: a tile in the sprite's tint with the first character
    /// of its Id.
    /// </summary>
    private void Tile(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        DrawRectangleRounded(r, 0.22f, 8, Mul(SceneRenderer.ToRl(sprite.Tint), tint));
        // The plain tile stays when there is no Id to take a letter from or the height is under 10
        // pixels.
        if (sprite.Id.Length == 0 || r.Height < 10) return;
        int letter = char.ToUpperInvariant(sprite.Id[0]);
        var shade = new Rl.Color((byte)255, (byte)255, (byte)255, (byte)(tint.A * 0.85f));
        var size = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = Center(r);
        var w = fonts.Advance(FontFace.Bold, letter, size);
        // Half the advance centres the letter sideways; 0.6 of the size, not half, places it
        // slightly higher than plain centring would.
        fonts.DrawChar(FontFace.Bold, letter, new Vector2(c.X - w / 2f, c.Y - size * 0.6f), size, shade);
    }

    /// <summary>
    /// Draws one line centred on c. The colour is used as given, so callers apply the tint first,
    /// as Cash does with Mul and Logo with the Pen.
    /// </summary>
    private void Centered(ReadOnlySpan<char> text, Vector2 c, float size, Rl.Color color, FontFace face)
    {
        var w = fonts.Measure(face, text, size);
        var pos = new Vector2(c.X - w / 2f, c.Y - size * 0.6f);
        // DrawChar returns how far to move on, so each character starts where the previous one
        // ended.
        for (var i = 0; i < text.Length; i++) pos.X += fonts.DrawChar(face, text[i], pos, size, color);
    }

    private static Vector2 Center(Rl.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// Multiplies channel by channel with 255 standing for 1, so white changes nothing. The
    /// products are computed as int and can't overflow a byte before the division; 196 * 128 / 255
    /// gives 98, rounded down.
    /// </summary>
    internal static Rl.Color Mul(Rl.Color a, Rl.Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Darkens and keeps the alpha: 100 at k = 0.75 becomes 75. Keep k between 0 and 1, as the cast
    /// to byte doesn't clamp.
    /// </summary>
    private static Rl.Color Shade(Rl.Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// Moves each channel the fraction k of its way to 255: 155 at 0.25 becomes 155 + 25 = 180, and
    /// k = 1 gives white. Alpha stays as it was.
    /// </summary>
    private static Rl.Color Lighten(Rl.Color c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);

    /// <summary>
    /// Scales the alpha the colour already has instead of replacing it: 200 at 0.5 becomes 100.
    /// </summary>
    private static Rl.Color WithAlpha(Rl.Color c, float k) => new(c.R, c.G, c.B, (byte)(c.A * k));

    /// <summary>
    /// Draws in picture units: x from 0 to the aspect, y from 0 to 1, fitted and centred in the destination,
    /// every colour multiplied by the widget's tint.
    /// </summary>
    private readonly struct Pen
    {
        /// <summary>
        /// Pixel position of the picture's point (0, 0), after centring.
        /// </summary>
        private readonly Vector2 origin;
        private readonly Rl.Color tint;

        public Pen(Rl.Rectangle r, float aspect, Rl.Color tint)
        {
            // The largest scale at which the picture fits both ways. In 300 by 100 with aspect 2
            // it is min(150, 100) = 100, so the picture is 200 wide and starts 50 pixels in.
            Unit = MathF.Min(r.Width / aspect, r.Height);
            origin = new Vector2(r.X + (r.Width - Unit * aspect) / 2f, r.Y + (r.Height - Unit) / 2f);
            this.tint = tint;
        }

        public static Pen Square(Rl.Rectangle r, Rl.Color tint) => new(r, 1f, tint);

        /// <summary>Pixels per picture unit.</summary>
        public float Unit { get; }

        public Vector2 V(float x, float y) => origin + new Vector2(x, y) * Unit;
        /// <summary>
        /// The one place where the Pen applies the tint; the drawing methods below call it, so they
        /// expect untinted colours.
        /// </summary>
        public Rl.Color C(Rl.Color c) => Mul(c, tint);

        public void Box(float x, float y, float w, float h, float radius, Rl.Color c)
        {
            var side = MathF.Min(w, h);
            // Converts a radius in picture units to raylib's fraction of half the shorter side:
            // 0.05 on a box of 0.2 by 0.64 gives 0.5. A radius above half the side is capped at 1,
            // and a box without area avoids the division.
            var roundness = side <= 0f ? 0f : MathF.Min(1f, 2f * radius / side);
            DrawRectangleRounded(new Rl.Rectangle(origin.X + x * Unit, origin.Y + y * Unit, w * Unit, h * Unit), roundness, 8, C(c));
        }

        public void Disc(float x, float y, float radius, Rl.Color c) => DrawCircleV(V(x, y), radius * Unit, C(c));

        /// <summary>
        /// Angles are degrees from 0 at the right, growing clockwise on screen, so 25 to 155 is an
        /// arc along the bottom, as in a smile.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, Rl.Color c, float from = 0f, float to = 360f) =>
            DrawRing(V(x, y), inner * Unit, outer * Unit, from, to, 40, C(c));

        /// <summary>A thick stroke with round ends.</summary>
        public void Line(float x1, float y1, float x2, float y2, float thick, Rl.Color c)
        {
            var a = V(x1, y1);
            var b = V(x2, y2);
            var color = C(c);
            DrawLineEx(a, b, thick * Unit, color);
            // The caps have the stroke's thickness as diameter, so a line reaches half its
            // thickness past both end points; with equal end points it becomes a dot.
            DrawCircleV(a, thick * Unit / 2f, color);
            DrawCircleV(b, thick * Unit / 2f, color);
        }

        /// <summary>
        /// Corners may come in either direction, since Triangle sorts out the winding.
        /// </summary>
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Rl.Color c) =>
            Triangle(V(ax, ay), V(bx, by), V(cx, cy), C(c));

        /// <summary>
        /// Corners must follow the outline in order, either way round. The shape is split along the
        /// diagonal from a to c, so that diagonal has to lie inside it.
        /// </summary>
        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Rl.Color c)
        {
            var color = C(c);
            Triangle(V(ax, ay), V(bx, by), V(cx, cy), color);
            Triangle(V(ax, ay), V(cx, cy), V(dx, dy), color);
        }

        /// <summary>A polygon that every ray from the centre crosses once, given in picture units.</summary>
        public void Fan(Vector2 centre, ReadOnlySpan<Vector2> points, Rl.Color c)
        {
            var color = C(c);
            var mid = V(centre.X, centre.Y);
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                // The remainder joins the last point back to the first, so the outline closes
                // without repeating a point.
                var b = points[(i + 1) % points.Length];
                Triangle(mid, V(a.X, a.Y), V(b.X, b.Y), color);
            }
        }

        // Raylib skips triangles wound the wrong way; pick the order that shows.
        private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
        {
            // With y growing downwards a positive cross product means clockwise on screen: (0,0),
            // (1,0), (0,1) gives 1. Those get their last two corners swapped, because raylib wants
            // counter-clockwise.
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) DrawTriangle(a, c, b, color);
            else DrawTriangle(a, b, c, color);
        }
    }
}
