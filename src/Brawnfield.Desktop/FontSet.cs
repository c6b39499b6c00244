using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

public enum FontFace { Regular, Bold, Italic }

/// <summary>
/// The shipped TTF faces, each rasterised at a few sizes so text stays crisp from small labels to big titles.
/// Raylib only rasterises the codepoints it is handed, so the set is generous and anything missing is logged once.
/// Rasterising is CPU work that takes some tens of milliseconds a size, so every face and size is rasterised on
/// worker threads from the moment the set is made, mipmaps included; text that needs one waits for it only if it is
/// not done yet, and only the texture upload happens on the drawing thread.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] BaseSizes = [22, 44, 88];
    private static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf"];

    /// <summary>Every character beyond ASCII that the game's texts use or may reasonably use.</summary>
    internal const string ExtraCharacters = "—–…×÷€£¥¢°•·✓✗✔✘→←↑↓★☆♥♦♪©®™’‘“”«»±≤≥√∞½¼¾¹²³µ§¶†‰₹₽";

    private readonly Rl.Font[,] fonts;
    private readonly bool[,] loaded;
    private readonly Dictionary<int, int>?[] glyphIndex;
    private readonly HashSet<int> reportedMissing = new();
    private readonly EngineLog log;
    private readonly string[] paths;
    private readonly bool[] ownsFont;
    private readonly int[] codepoints = Codepoints();
    private readonly Task<Rasterised>?[,] rasterising;

    // Glyph pictures, their places in the atlas and the atlas itself, as raylib's font loading makes them.
    private readonly record struct Rasterised(nint Glyphs, nint Recs, Rl.Image Atlas, int Count);

    private const int GlyphPadding = 4;

    public FontSet(string fontDir, EngineLog log)
    {
        this.log = log;
        fonts = new Rl.Font[Files.Length, BaseSizes.Length];
        loaded = new bool[Files.Length, BaseSizes.Length];
        ownsFont = new bool[Files.Length];
        glyphIndex = new Dictionary<int, int>?[Files.Length];
        paths = new string[Files.Length];
        for (var f = 0; f < Files.Length; f++)
        {
            paths[f] = Path.Combine(fontDir, Files[f]);
            ownsFont[f] = File.Exists(paths[f]);
            if (!ownsFont[f]) log.Warning($"Font '{paths[f]}' is missing; text uses raylib's built-in font.");
        }
        rasterising = new Task<Rasterised>?[Files.Length, BaseSizes.Length];
        for (var f = 0; f < Files.Length; f++)
        {
            if (!ownsFont[f]) continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(paths[f]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ownsFont[f] = false;
                log.Warning($"Font '{paths[f]}' could not be read ({ex.Message}); text uses raylib's built-in font.");
                continue;
            }
            for (var sz = 0; sz < BaseSizes.Length; sz++)
            {
                var size = BaseSizes[sz];
                rasterising[f, sz] = Task.Run(() => Rasterise(data, size, codepoints));
            }
        }
    }

    // Pure CPU work (raylib's TrueType rasteriser and atlas packer), safe off the drawing thread.
    private static Rasterised Rasterise(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(file, data.Length, size, points, codepoints.Length, Rl.FontType.Default);
            if (glyphs == null) return new Rasterised(0, 0, default, 0);
            Rl.Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // Smaller copies for text drawn below the base size, made here: software GL takes a good tenth of a
            // second to make them for the largest atlas on the drawing thread.
            if (atlas.Data != null) ImageMipmaps(&atlas);
            return new Rasterised((nint)glyphs, (nint)recs, atlas, codepoints.Length);
        }
    }

    // The rasterised face and size as a font with its atlas on the graphics card, or null if rasterising failed.
    private Rl.Font? Upload(int f, int s)
    {
        var task = rasterising[f, s];
        rasterising[f, s] = null;
        if (task == null) return null;
        var r = task.GetAwaiter().GetResult();
        if (r.Glyphs == 0 || r.Atlas.Data == null)
        {
            Free(r);
            return null;
        }
        var texture = LoadTextureFromImage(r.Atlas);
        UnloadImage(r.Atlas);
        return new Rl.Font
        {
            BaseSize = BaseSizes[s],
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rl.Rectangle*)r.Recs,
            Glyphs = (Rl.GlyphInfo*)r.Glyphs,
        };
    }

    private static void Free(Rasterised r)
    {
        if (r.Glyphs != 0) UnloadFontData((Rl.GlyphInfo*)r.Glyphs, r.Count);
        if (r.Recs != 0) MemFree((void*)r.Recs);
        if (r.Atlas.Data != null) UnloadImage(r.Atlas);
    }

    private Rl.Font Font(int f, int s)
    {
        if (loaded[f, s]) return fonts[f, s];
        Rl.Font font;
        if (!ownsFont[f]) font = GetFontDefault();
        else if (Upload(f, s) is Rl.Font made)
        {
            font = made;
            SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        }
        else
        {
            // The worker could not make it: let raylib load it here, which falls back to its built-in font itself.
            font = LoadFontEx(paths[f], BaseSizes[s], codepoints, codepoints.Length);
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        }
        fonts[f, s] = font;
        loaded[f, s] = true;
        if (glyphIndex[f] == null)
        {
            // Every size of a face holds the same codepoints in the same order.
            var map = new Dictionary<int, int>();
            for (var g = 0; g < font.GlyphCount; g++) map[font.Glyphs[g].Value] = g;
            glyphIndex[f] = map;
        }
        return font;
    }

    internal static int[] Codepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        foreach (var rune in ExtraCharacters.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }

    /// <summary>The rasterised font to draw <paramref name="pixelSize"/>-pixel text with: the smallest base at least that big.</summary>
    public Rl.Font Pick(FontFace face, float pixelSize)
    {
        var f = (int)face;
        for (var s = 0; s < BaseSizes.Length; s++)
            if (BaseSizes[s] >= pixelSize * 0.9f) return Font(f, s);
        return Font(f, BaseSizes.Length - 1);
    }

    // Called after Pick, which has loaded a size of the face and so its glyph map.
    private int GlyphOf(FontFace face, int codepoint)
    {
        var map = glyphIndex[(int)face]!;
        if (map.TryGetValue(codepoint, out var g)) return g;
        if (reportedMissing.Add(codepoint))
            log.Warning($"Character U+{codepoint:X4} is not in the loaded font set; it draws as '?'.");
        return map.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Horizontal advance of one character at this size.</summary>
    public float Advance(FontFace face, int codepoint, float pixelSize)
    {
        var font = Pick(face, pixelSize);
        var g = GlyphOf(face, codepoint);
        var scale = pixelSize / font.BaseSize;
        var adv = font.Glyphs[g].AdvanceX;
        return (adv != 0 ? adv : font.Recs[g].Width) * scale;
    }

    public float Measure(FontFace face, ReadOnlySpan<char> text, float pixelSize)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(face, cp, pixelSize);
        }
        return w;
    }

    /// <summary>
    /// Draws one character with its top-left at <paramref name="pos"/>; <paramref name="skew"/> leans the top
    /// right by that fraction of the height (for slanted text without an italic face).
    /// Returns the advance.
    /// </summary>
    public float DrawChar(FontFace face, int codepoint, Vector2 pos, float pixelSize, Rl.Color color, float skew = 0f)
    {
        var font = Pick(face, pixelSize);
        var g = GlyphOf(face, codepoint);
        var scale = pixelSize / font.BaseSize;
        var glyph = font.Glyphs[g];
        var rec = font.Recs[g];
        var adv = (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        if (codepoint == ' ' || rec.Width <= 0) return adv;

        var pad = font.GlyphPadding;
        var x = pos.X + (glyph.OffsetX - pad) * scale;
        var y = pos.Y + (glyph.OffsetY - pad) * scale;
        var w = (rec.Width + 2 * pad) * scale;
        var h = (rec.Height + 2 * pad) * scale;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        var u0 = (rec.X - pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v1 = (rec.Y + rec.Height + pad) / th;
        // Lean measured from the baseline so slanted letters stay on the line.
        var baseline = pos.Y + pixelSize * 0.8f;
        var topShift = (baseline - y) * skew;
        var bottomShift = (baseline - (y + h)) * skew;

        Rl.Rlgl.SetTexture(font.Texture.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rl.Rlgl.Normal3f(0, 0, 1);
        Rl.Rlgl.TexCoord2f(u0, v0); Rl.Rlgl.Vertex2f(x + topShift, y);
        Rl.Rlgl.TexCoord2f(u0, v1); Rl.Rlgl.Vertex2f(x + bottomShift, y + h);
        Rl.Rlgl.TexCoord2f(u1, v1); Rl.Rlgl.Vertex2f(x + w + bottomShift, y + h);
        Rl.Rlgl.TexCoord2f(u1, v0); Rl.Rlgl.Vertex2f(x + w + topShift, y);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        return adv;
    }

    public void Dispose()
    {
        var builtIn = GetFontDefault().Texture.Id;
        for (var f = 0; f < Files.Length; f++)
            for (var s = 0; s < BaseSizes.Length; s++)
            {
                if (rasterising[f, s] is { } task)
                {
                    // Rasterised but never drawn: free what the worker made.
                    Free(task.GetAwaiter().GetResult());
                    rasterising[f, s] = null;
                }
                if (loaded[f, s] && fonts[f, s].Texture.Id != builtIn) UnloadFont(fonts[f, s]);
            }
    }
}
