using System.Diagnostics;
using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws the widget tree over the 3D view: images (plain, filled, pictures from files or painted by style),
/// rich text and clipped scroll views, all mapped from canvas pixels to the window. World-space canvases
/// (overhead bubbles) come first, each at its object's place on the screen, facing the camera, farthest first;
/// the gamepad's focus ring comes last.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    private const float ItalicSkew = 0.2f;
    // Bubbles farther than this are too small to read and only clutter the view.
    private const float BubbleRange = 25f;
    private const float ScaleStep = 0.02f;
    private readonly GameEngine engine;
    private readonly FontSet fonts;
    private readonly SpritePainter painter;
    private readonly string assetsDir;
    private readonly List<Graphic> drawList = new();
    private readonly List<Graphic> screenList = new();
    private readonly List<Canvas> worldCanvases = new();
    // Screen rectangles of the HUD's and panels' solid parts this frame: bubbles keep out of them.
    private readonly List<Rl.Rectangle> keepOut = new();
    // Pixels of clear space at which a bubble near the HUD starts to fade; touching it, it is gone.
    private const float KeepOutFade = 14f;
    private const float MinKeepOut = 40f;
    private float alphaScale = 1f;
    private Bubble[] bubbles = new Bubble[16];
    private readonly Dictionary<string, Rl.Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Text, CachedLayout> layouts = new();
    private readonly List<Text> staleLayouts = new();
    private float scale = 1f;
    private Vector2 offset;
    private int frame;
    private Rl.Rectangle? scissor;

    public WidgetRenderer(GameEngine engine, FontSet fonts, string assetsDir)
    {
        this.engine = engine;
        this.fonts = fonts;
        this.assetsDir = assetsDir;
        painter = new SpritePainter(fonts);
    }

    public void SetScreenSize(int width, int height) => engine.UI.ScreenSize = new Vector2(width, height);

    /// <summary>Rectangles, pictures and letters drawn in the last frame.</summary>
    public int Quads { get; private set; }

    /// <summary>Milliseconds of the last frame spent on the bubbles over people and machines.</summary>
    public double BubblesMs { get; private set; }

    /// <summary>Paints into textures the pictures that the last frame first met; call before the frame's drawing.</summary>
    public void Prepare() => painter.PaintWanted();

    public void Draw()
    {
        Quads = 0;
        var start = Stopwatch.GetTimestamp();
        scale = engine.UI.CanvasScale;
        offset = engine.UI.CanvasOffset;
        engine.UI.CollectDrawList(screenList);
        GatherKeepOut();
        DrawWorldCanvases();
        BubblesMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        scale = engine.UI.CanvasScale;
        offset = engine.UI.CanvasOffset;
        DrawList(screenList);
        DrawFocusRing();
        if (++frame % 600 == 0) ForgetDestroyedTexts();
    }

    // The gamepad's focus: a gold ring a little outside the button, breathing so it catches the eye.
    private void DrawFocusRing()
    {
        var focus = engine.UI.Focus;
        if (!focus.Visible) return;
        var r = ToScreen(focus.FocusedRect);
        var pad = MathF.Max(4f, 10f * scale);
        var ring = new Rl.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var pulse = 0.75f + 0.25f * MathF.Sin((float)engine.Time.RealTimeAsDouble * 6f);
        var thick = MathF.Max(3f, 7f * scale);
        DrawRectangleRoundedLinesEx(ring, 0.3f, 12, thick, new Rl.Color((byte)255, (byte)198, (byte)2, (byte)(255 * pulse)));
        DrawRectangleRoundedLinesEx(new Rl.Rectangle(ring.X + thick, ring.Y + thick, ring.Width - 2 * thick, ring.Height - 2 * thick), 0.3f, 12, MathF.Max(1f, thick / 3f), new Rl.Color(255, 255, 255, 200));
    }

    /// <summary>Bubbles drawn in the last frame.</summary>
    public int WorldCanvasesDrawn { get; private set; }

    private void DrawWorldCanvases()
    {
        WorldCanvasesDrawn = 0;
        engine.UI.CollectWorldCanvases(worldCanvases);
        if (worldCanvases.Count == 0) return;
        var cam = SceneRenderer.FindCamera(engine);
        if (cam == null) return;
        var view = ViewProjection.Of(cam, engine.UI.ScreenSize);
        var count = 0;
        for (var i = 0; i < worldCanvases.Count; i++)
        {
            var c = worldCanvases[i];
            if ((cam.CullingMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            var at = c.Transform.Position;
            if (Vector3.DistanceSquared(at, view.Eye) > BubbleRange * BubbleRange) continue;
            if (!view.Project(at, out var screen, out var depth)) continue;
            if (Hidden(c, view.Eye, at)) continue;
            // A canvas pixel is 1/PixelsPerUnit metres, seen at this depth; the object's scale grows or hides it.
            var k = view.PixelsPerMetre(depth) / c.PixelsPerUnit * MathF.Abs(c.Transform.LossyScale.X);
            if (!(k > 0.01f)) continue;
            // In steps of 2 %, so a bubble's texts are laid out again only when its size visibly changes.
            k = MathF.Exp(MathF.Round(MathF.Log(k) / ScaleStep) * ScaleStep);
            if (count == bubbles.Length) Array.Resize(ref bubbles, count * 2);
            // Farthest first, so nearer bubbles cover farther ones.
            var j = count++;
            while (j > 0 && bubbles[j - 1].Depth < depth)
            {
                bubbles[j] = bubbles[j - 1];
                j--;
            }
            bubbles[j] = new Bubble(c, screen, depth, k);
        }
        var drawn = 0;
        for (var i = 0; i < count; i++)
        {
            var b = bubbles[i];
            bubbles[i] = default;
            alphaScale = KeptOutAlpha(b);
            if (alphaScale <= 0.01f) continue;
            scale = b.Scale;
            offset = b.Screen;
            engine.UI.CollectDrawList(b.Canvas, drawList);
            DrawList(drawList);
            drawn++;
        }
        alphaScale = 1f;
        WorldCanvasesDrawn = drawn;
    }

    // The solid parts of the HUD and of any open panel, in screen pixels: a bubble never shows under or over them.
    private void GatherKeepOut()
    {
        keepOut.Clear();
        for (var i = 0; i < screenList.Count; i++)
        {
            if (screenList[i] is not Image image || image.DrawColor.A < 0.5f) continue;
            // Not the aiming dot or a key tag: a bubble may sit behind something that small.
            if (image.Rect.Width < MinKeepOut || image.Rect.Height < MinKeepOut) continue;
            var r = ToScreen(image.Rect);
            if (image.ClipRect is UIRect clip) r = Intersect(r, ToScreen(clip));
            if (r.Width > 1f && r.Height > 1f) keepOut.Add(r);
        }
    }

    private float KeptOutAlpha(in Bubble b)
    {
        if (keepOut.Count == 0) return 1f;
        var rect = b.Canvas.GetComponent<RectTransform>();
        if (rect == null) return 1f;
        var local = rect.LocalRect;
        var bubble = new Rl.Rectangle(b.Screen.X + local.X * b.Scale, b.Screen.Y + local.Y * b.Scale, local.Width * b.Scale, local.Height * b.Scale);
        return KeptOutAlpha(bubble, keepOut, KeepOutFade);
    }

    /// <summary>1 for a bubble well clear of every kept-out rectangle, fading to 0 as it comes up to the nearest one.</summary>
    internal static float KeptOutAlpha(Rl.Rectangle bubble, List<Rl.Rectangle> keepOut, float fade)
    {
        var gap = float.MaxValue;
        for (var i = 0; i < keepOut.Count; i++)
        {
            var k = keepOut[i];
            var dx = MathF.Max(0f, MathF.Max(k.X - (bubble.X + bubble.Width), bubble.X - (k.X + k.Width)));
            var dy = MathF.Max(0f, MathF.Max(k.Y - (bubble.Y + bubble.Height), bubble.Y - (k.Y + k.Height)));
            gap = MathF.Min(gap, MathF.Max(dx, dy));
            if (gap <= 0f) return 0f;
        }
        return gap == float.MaxValue ? 1f : MathF.Min(1f, gap / fade);
    }

    // Bubbles and floor pictures are drawn over the 3D scene, so a wall or a counter in front must hide them here.
    private bool Hidden(Canvas canvas, Vector3 eye, Vector3 at)
    {
        if (canvas.OcclusionMask == 0) return false;
        var towards = at - eye;
        var distance = towards.Length();
        return distance > 0.1f && engine.Physics.Raycast(eye, towards, out _, distance - 0.05f, canvas.OcclusionMask);
    }

    private void DrawList(List<Graphic> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            var color = g.DrawColor;
            if (alphaScale < 1f) color = color.WithAlpha(color.A * alphaScale);
            if (color.A <= 0.003f) continue;
            var rect = ToScreen(g.Rect);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            SetClip(g.ClipRect);
            Quads++;
            if (g is Image image) DrawImage(image, rect, color);
            else if (g is Text text) DrawText(text, rect, color);
        }
        SetClip(null);
    }

    private Rl.Rectangle ToScreen(UIRect r) => new(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    private void SetClip(UIRect? clip)
    {
        Rl.Rectangle? want = clip is UIRect c ? ToScreen(c) : null;
        if (want.Equals(scissor)) return;
        if (scissor != null) EndScissorMode();
        scissor = want;
        if (want is Rl.Rectangle s) BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
    }

    private static Rl.Rectangle Intersect(Rl.Rectangle a, Rl.Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bt = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rl.Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, bt - y));
    }

    private void DrawImage(Image image, Rl.Rectangle rect, Brawnfield.Engine.Color color)
    {
        var tint = SceneRenderer.ToRl(color);
        var sprite = image.Sprite;
        if (image.Type == ImageType.Filled && image.FillAmount < 0.999f)
        {
            var fill = image.FillAmount;
            if (fill <= 0.001f) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    var w = rect.Width * fill;
                    var hx = image.FillOrigin == 1 ? rect.X + rect.Width - w : rect.X;
                    FillPart(image, sprite, new Rl.Rectangle(hx, rect.Y, w, rect.Height), rect, tint);
                    return;
                case FillMethod.Vertical:
                    var h = rect.Height * fill;
                    // Origin 0 is the bottom: bars grow upwards.
                    var vy = image.FillOrigin == 1 ? rect.Y : rect.Y + rect.Height - h;
                    FillPart(image, sprite, new Rl.Rectangle(rect.X, vy, rect.Width, h), rect, tint);
                    return;
                case FillMethod.Radial360:
                    DrawPie(image, rect, tint, fill);
                    return;
            }
        }
        DrawWhole(image, sprite, rect, tint);
    }

    private void FillPart(Image image, Sprite? sprite, Rl.Rectangle part, Rl.Rectangle whole, Rl.Color tint)
    {
        if (sprite == null)
        {
            // A plain bar needs no scissor: the filled part is itself a rectangle.
            DrawRectangleRec(part, tint);
            return;
        }
        if (!image.PreserveAspect && SpritePainter.RoundsByShortSide(sprite) && MathF.Min(part.Width, part.Height) >= MathF.Min(whole.Width, whole.Height) - 0.01f)
        {
            // A rounded bar cut along its long side keeps its corners at the same radius: draw the part itself,
            // which spares two scissor changes (each a flush of the driver) on every bar of every bubble.
            painter.Paint(sprite, part, tint);
            return;
        }
        var outer = scissor;
        var clip = outer is Rl.Rectangle o ? Intersect(o, part) : part;
        if (clip.Width <= 0 || clip.Height <= 0) return;
        if (outer != null) EndScissorMode();
        BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        DrawWhole(image, sprite, whole, tint);
        EndScissorMode();
        if (outer is Rl.Rectangle back) BeginScissorMode((int)MathF.Floor(back.X), (int)MathF.Floor(back.Y), (int)MathF.Ceiling(back.Width), (int)MathF.Ceiling(back.Height));
    }

    // Radial fill: a pie from the origin side (0 top, 1 right, 2 bottom, 3 left), clockwise unless told otherwise.
    private void DrawPie(Image image, Rl.Rectangle rect, Rl.Color tint, float fill)
    {
        var origin = image.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        var sweep = 360f * fill;
        var start = image.FillClockwise ? origin : origin - sweep;
        var color = image.Sprite == null ? tint : SpritePainter.Mul(SceneRenderer.ToRl(image.Sprite.Tint), tint);
        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        DrawCircleSector(center, radius, start, start + sweep, Math.Max(8, (int)(sweep / 6)), color);
    }

    private void DrawWhole(Image image, Sprite? sprite, Rl.Rectangle rect, Rl.Color tint)
    {
        if (sprite == null)
        {
            DrawRectangleRec(rect, tint);
            return;
        }
        if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0) rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        var texture = sprite.AssetPath != null ? TextureFor(sprite) : null;
        if (texture is Rl.Texture2D tex)
        {
            DrawTexturePro(tex, new Rl.Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, tint);
            return;
        }
        if (sprite.Style == null && sprite.AssetPath == null && sprite.Tint == Brawnfield.Engine.Color.White)
        {
            // An untinted picture with nothing to draw reads as the image's own colour.
            DrawRectangleRounded(rect, 0.18f, 8, tint);
            return;
        }
        painter.Paint(sprite, rect, tint);
    }

    private static Rl.Rectangle FitAspect(Rl.Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rl.Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rl.Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    // Pictures from files are loaded once per sprite id; a missing or broken file is reported once and painted instead.
    private Rl.Texture2D? TextureFor(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Id, out var cached)) return cached;
        Rl.Texture2D? result = null;
        var path = ResolveAsset(sprite.AssetPath!);
        if (path == null)
            engine.Log.Warning($"Picture '{sprite.AssetPath}' of sprite '{sprite.Id}' is not under assets/; it is drawn from its style instead.");
        else if (!File.Exists(path))
            engine.Log.Warning($"Picture '{path}' of sprite '{sprite.Id}' is missing; it is drawn from its style instead.");
        else
        {
            var tex = LoadTexture(path);
            if (tex.Id == 0) engine.Log.Warning($"Picture '{path}' of sprite '{sprite.Id}' could not be read.");
            else
            {
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
                result = tex;
            }
        }
        textures[sprite.Id] = result;
        return result;
    }

    /// <summary>The file of an asset path ("pictures/logo.png", with or without a leading "assets/"), or null if it leaves assets/.</summary>
    internal static string? ResolveAssetPath(string assetsDir, string assetPath)
    {
        var rel = assetPath.Replace('\\', '/');
        if (rel.StartsWith("assets/", StringComparison.Ordinal)) rel = rel["assets/".Length..];
        if (Path.IsPathRooted(rel)) return null;
        var root = Path.GetFullPath(assetsDir);
        var full = Path.GetFullPath(Path.Combine(root, rel));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private string? ResolveAsset(string assetPath) => ResolveAssetPath(assetsDir, assetPath);

    private void DrawText(Text text, Rl.Rectangle rect, Brawnfield.Engine.Color color)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        var size = text.FontSize * scale;
        if (size < 2f) return;
        var face = text.Bold ? FontFace.Bold : FontFace.Regular;
        var layout = LayoutFor(text, runs, size, rect.Width, face);

        var top = rect.Y + layout.TopOffset(rect.Height, text.Alignment);
        var baseColor = SceneRenderer.ToRl(color);
        var pieces = layout.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var run = runs[p.Run];
            var x = rect.X + layout.LineOffset(p.Line, rect.Width, text.Alignment) + p.X;
            var y = top + p.Line * layout.LineHeight + (layout.LineHeight - size) / 2f;
            if (run.IsSprite)
            {
                if (run.SpriteIndex == 0) painter.InlineCash(new Rl.Rectangle(x + size * 0.05f, y + size * 0.05f, size * 0.95f, size * 0.95f), baseColor.A);
                continue;
            }
            var c = baseColor;
            if (run.Color is Brawnfield.Engine.Color rc)
                c = SceneRenderer.ToRl(rc with { A = rc.A * color.A });
            DrawRunText(run.Text.AsSpan(p.Start, p.Length), new Vector2(x, y), size, c, run.Italic, text.Bold);
        }
    }

    private void DrawRunText(ReadOnlySpan<char> s, Vector2 pos, float size, Rl.Color color, bool italic, bool bold)
    {
        // Bold italic has no face of its own: the bold face, slanted.
        var face = italic && !bold ? FontFace.Italic : bold ? FontFace.Bold : FontFace.Regular;
        var skew = italic && bold ? ItalicSkew : 0f;
        for (var i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) cp = char.ConvertToUtf32(s[i], s[++i]);
            pos.X += fonts.DrawChar(face, cp, pos, size, color, skew);
        }
        Quads += s.Length;
    }

    private TextLayout LayoutFor(Text text, IReadOnlyList<TextRun> runs, float size, float width, FontFace face)
    {
        if (layouts.TryGetValue(text, out var cached) && ReferenceEquals(cached.Value, text.Value) && cached.Size == size
            && cached.Width == width && cached.Face == face && cached.Wrap == text.WordWrap && cached.Rich == text.RichText)
            return cached.Layout;
        var layout = cached?.Layout ?? new TextLayout();
        var italicFace = face == FontFace.Bold ? FontFace.Bold : FontFace.Italic;
        layout.Build(runs, size, width, text.WordWrap, (span, italic) => fonts.Measure(italic ? italicFace : face, span, size));
        layouts[text] = new CachedLayout(layout, text.Value, text.RichText, size, width, face, text.WordWrap);
        return layout;
    }

    private void ForgetDestroyedTexts()
    {
        staleLayouts.Clear();
        foreach (var t in layouts.Keys)
            if (t.IsDestroyed) staleLayouts.Add(t);
        foreach (var t in staleLayouts) layouts.Remove(t);
    }

    public void Dispose()
    {
        painter.Dispose();
        foreach (var tex in textures.Values)
            if (tex is Rl.Texture2D t) UnloadTexture(t);
        textures.Clear();
    }

    private readonly record struct Bubble(Canvas Canvas, Vector2 Screen, float Depth, float Scale);

    private sealed record CachedLayout(TextLayout Layout, string Value, bool Rich, float Size, float Width, FontFace Face, bool Wrap);
}
