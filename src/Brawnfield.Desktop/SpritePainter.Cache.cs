using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Painted pictures kept as textures. A painted icon is dozens of shapes, and software GL pays for every switch
/// between raylib's triangles and quads: the runner on each exercise bubble alone cost more than the whole HUD.
/// A picture seen at the same size and tint two frames running is painted into a texture before the next frame
/// and drawn as one quad from then on. Only opaque tints are kept (fading pictures are painted as they fade),
/// and plain faces that are only a few quads (bars, panels, buttons) are painted every time. The kept texture
/// holds plain (not premultiplied) colour, so it draws with the blending of everything else: a change of blend
/// mode would cost a flush of the driver before and after every picture.
/// </summary>
internal sealed unsafe partial class SpritePainter
{
    private const int MaxPictures = 160;
    private const float MaxSide = 320f;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private static readonly Sprite InlineCashSprite = new("inline-cash") { Style = "icon:cash" };

    private readonly Dictionary<PictureKey, Picture> pictures = new();
    private readonly List<PictureKey> wanted = new();
    private HashSet<PictureKey> missed = new();
    private HashSet<PictureKey> missedBefore = new();
    private readonly List<PictureKey> evict = new();
    private int frame;

    private readonly record struct PictureKey(Sprite Sprite, uint Tint, float Width, float Height);

    private sealed class Picture(Rl.RenderTexture2D target)
    {
        public Rl.RenderTexture2D Target { get; } = target;
        public int LastUsed { get; set; }
    }

    /// <summary>Paints the pictures asked for in the last frame into their textures; call before the frame's drawing starts.</summary>
    public void PaintWanted()
    {
        frame++;
        (missedBefore, missed) = (missed, missedBefore);
        missed.Clear();
        if (wanted.Count == 0) return;
        foreach (var key in wanted)
        {
            if (pictures.ContainsKey(key)) continue;
            MakeRoom();
            var target = LoadRenderTexture((int)MathF.Ceiling(key.Width), (int)MathF.Ceiling(key.Height));
            if (target.Id == 0) continue;
            BeginTextureMode(target);
            ClearBackground(new Rl.Color(0, 0, 0, 0));
            // Colour blends as on the screen; alpha adds up, so the texture holds premultiplied colour.
            Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(Rl.BlendMode.CustomSeparate);
            PaintNow(key.Sprite, new Rl.Rectangle(0, 0, key.Width, key.Height), Unpack(key.Tint));
            EndBlendMode();
            EndTextureMode();
            StraightenAlpha(target.Texture);
            SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
            pictures[key] = new Picture(target) { LastUsed = frame };
        }
        wanted.Clear();
    }

    // Draws the kept picture, or asks for it and says no so the caller paints it this once.
    private bool DrawCached(Sprite sprite, Rl.Rectangle r, Rl.Color tint)
    {
        if (tint.A != 255 || r.Width > MaxSide || r.Height > MaxSide || !Keeps(sprite.Style)) return false;
        var key = new PictureKey(sprite, Pack(tint), r.Width, r.Height);
        if (!pictures.TryGetValue(key, out var picture))
        {
            // Only what stays the same from one frame to the next: a flashing tint or a growing bubble would paint every frame.
            if (missed.Add(key) && missedBefore.Contains(key)) wanted.Add(key);
            return false;
        }
        picture.LastUsed = frame;
        var tex = picture.Target.Texture;
        // Render textures are stored bottom up; the picture sits in the top-left corner.
        var source = new Rl.Rectangle(0, tex.Height - r.Height, r.Width, -r.Height);
        DrawTexturePro(tex, source, r, System.Numerics.Vector2.Zero, 0f, Rl.Color.White);
        return true;
    }

    // Premultiplied colour back to plain colour; clear pixels take the colour of a painted neighbour, so the
    // filtering at a picture's edge blends towards its own colour and not towards black.
    private static void StraightenAlpha(Rl.Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        if (image.Data == null) return;
        try
        {
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) return;
            StraightenAlpha(new Span<Rl.Color>(image.Data, image.Width * image.Height), image.Width, image.Height);
            UpdateTexture(texture, image.Data);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    internal static void StraightenAlpha(Span<Rl.Color> pixels, int width, int height)
    {
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.A == 0 || p.A == 255) continue;
            var k = 255f / p.A;
            pixels[i] = new Rl.Color((byte)MathF.Min(255f, p.R * k + 0.5f), (byte)MathF.Min(255f, p.G * k + 0.5f), (byte)MathF.Min(255f, p.B * k + 0.5f), p.A);
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                if (pixels[i].A != 0) continue;
                var from = x > 0 && pixels[i - 1].A != 0 ? i - 1
                    : x + 1 < width && pixels[i + 1].A != 0 ? i + 1
                    : y > 0 && pixels[i - width].A != 0 ? i - width
                    : y + 1 < height && pixels[i + width].A != 0 ? i + width : -1;
                if (from >= 0) pixels[i] = pixels[from] with { A = 0 };
            }
        }
    }

    private static bool Keeps(string? style) =>
        style != null && style != "ui:rounded" && style != "panel" && style != "button" && Painters.ContainsKey(style);

    // Forgets the pictures unseen the longest once the cache is full.
    private void MakeRoom()
    {
        if (pictures.Count < MaxPictures) return;
        evict.Clear();
        evict.AddRange(pictures.Keys);
        evict.Sort((a, b) => pictures[a].LastUsed.CompareTo(pictures[b].LastUsed));
        for (var i = 0; i < evict.Count / 4 + 1; i++)
        {
            UnloadRenderTexture(pictures[evict[i]].Target);
            pictures.Remove(evict[i]);
        }
    }

    private static uint Pack(Rl.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static Rl.Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    public void Dispose()
    {
        foreach (var p in pictures.Values) UnloadRenderTexture(p.Target);
        pictures.Clear();
    }
}
