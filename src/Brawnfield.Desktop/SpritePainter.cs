using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws the pictures the program generates instead of shipping files, chosen by the sprite's style
/// ("icon:cash", "icon:xp", ...). Unknown styles get a rounded tile in the sprite's tint with its initial.
/// </summary>
internal sealed class SpritePainter(FontSet fonts)
{
    public void Paint(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        switch (sprite.Style)
        {
            case "icon:cash": Cash(r, tint); break;
            case "icon:xp": Star(r, tint); break;
            case "icon:hand": Hand(r, tint); break;
            case "icon:mop": Mop(r, tint); break;
            case "icon:circle": DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) / 2f, tint); break;
            case "button":
            case "panel":
                Panel(sprite, r, tint);
                break;
            default: Tile(sprite, r, tint); break;
        }
    }

    /// <summary>The cash icon that "&lt;sprite=0&gt;" puts inside a line of text.</summary>
    public void InlineCash(Rl.Rectangle r, byte alpha) => Cash(r, new Rl.Color((byte)255, (byte)255, (byte)255, alpha));

    // A green banknote with a dollar sign.
    private void Cash(Rl.Rectangle r, Rl.Color tint)
    {
        var w = r.Width;
        var h = MathF.Min(r.Height, w * 0.62f);
        var note = new Rl.Rectangle(r.X, r.Y + (r.Height - h) / 2f, w, h);
        DrawRectangleRounded(note, 0.25f, 6, Mul(new Rl.Color(46, 160, 67, 255), tint));
        var inner = new Rl.Rectangle(note.X + w * 0.08f, note.Y + h * 0.14f, w * 0.84f, h * 0.72f);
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
        StarShape(c, outer, outer * 0.45f, Mul(new Rl.Color(196, 130, 20, 255), tint));
        StarShape(c, outer * 0.8f, outer * 0.36f, Mul(new Rl.Color(255, 206, 45, 255), tint));
    }

    private static void StarShape(Vector2 c, float outer, float inner, Rl.Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? outer : inner;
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
            var fx = palm.X + rad * 0.02f + f * rad * 0.17f;
            var len = f is 1 or 2 ? 0.5f : 0.42f;
            DrawRectangleRounded(new Rl.Rectangle(fx, c.Y - rad * len, rad * 0.13f, rad * (len + 0.1f)), 1f, 6, skin);
        }
        var thumb = new Rl.Rectangle(palm.X - rad * 0.2f, c.Y + rad * 0.02f, rad * 0.32f, rad * 0.14f);
        DrawRectangleRounded(thumb, 1f, 6, skin);
    }

    private static void Mop(Rl.Rectangle r, Rl.Color tint)
    {
        var c = Center(r);
        var rad = MathF.Min(r.Width, r.Height) / 2f;
        DrawCircleV(c, rad, Mul(new Rl.Color(255, 255, 255, 235), tint));
        DrawLineEx(c + new Vector2(rad * 0.35f, -rad * 0.6f), c + new Vector2(-rad * 0.1f, rad * 0.3f), rad * 0.12f, Mul(new Rl.Color(140, 96, 60, 255), tint));
        DrawRectangleRounded(new Rl.Rectangle(c.X - rad * 0.45f, c.Y + rad * 0.2f, rad * 0.7f, rad * 0.3f), 0.5f, 6, Mul(new Rl.Color(70, 150, 220, 255), tint));
    }

    // Buttons and panels: a rounded face in the sprite's tint with a darker lip along the bottom.
    private static void Panel(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        var face = Mul(SceneRenderer.ToRl(sprite.Tint), tint);
        var roundness = MathF.Min(0.35f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        var lip = new Rl.Color((byte)(face.R * 0.7f), (byte)(face.G * 0.7f), (byte)(face.B * 0.7f), face.A);
        var lipHeight = MathF.Max(2f, r.Height * 0.06f);
        DrawRectangleRounded(new Rl.Rectangle(r.X, r.Y + lipHeight, r.Width, r.Height - lipHeight), roundness, 8, lip);
        DrawRectangleRounded(new Rl.Rectangle(r.X, r.Y, r.Width, r.Height - lipHeight), roundness, 8, face);
    }

    private void Tile(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        DrawRectangleRounded(r, 0.22f, 8, Mul(SceneRenderer.ToRl(sprite.Tint), tint));
        if (sprite.Id.Length == 0 || r.Height < 10) return;
        int letter = char.ToUpperInvariant(sprite.Id[0]);
        var shade = new Rl.Color((byte)255, (byte)255, (byte)255, (byte)(tint.A * 0.85f));
        var size = MathF.Min(r.Width, r.Height) * 0.5f;
        var c = Center(r);
        var w = fonts.Advance(FontFace.Bold, letter, size);
        fonts.DrawChar(FontFace.Bold, letter, new Vector2(c.X - w / 2f, c.Y - size * 0.6f), size, shade);
    }

    private void Centered(ReadOnlySpan<char> text, Vector2 c, float size, Rl.Color color, FontFace face)
    {
        var w = fonts.Measure(face, text, size);
        var pos = new Vector2(c.X - w / 2f, c.Y - size * 0.6f);
        for (var i = 0; i < text.Length; i++) pos.X += fonts.DrawChar(face, text[i], pos, size, color);
    }

    private static Vector2 Center(Rl.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    internal static Rl.Color Mul(Rl.Color a, Rl.Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
