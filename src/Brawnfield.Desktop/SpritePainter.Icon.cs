using Brawnfield.Game;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>The program's own icon: the club's logo on a dark rounded tile.</summary>
internal sealed unsafe partial class SpritePainter
{
    private static readonly Rl.Color IconTile = new(26, 31, 43, 255);
    private static readonly Rl.Color IconRim = new(58, 66, 86, 255);

    /// <summary>Paints the icon filling a square; small icons give up their margin so the logo stays legible.</summary>
    internal void AppIcon(Rl.Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        var p = Pen.Square(r, Rl.Color.White);
        // Desktop icons of 64 pixels and up leave a margin round the tile, so the icon sits in line with its neighbours.
        var m = side >= 64f ? 0.07f : 0.01f;
        p.Box(m, m, 1f - 2 * m, 1f - 2 * m, 0.2f, IconRim);
        var rim = MathF.Max(1f / side, 0.018f);
        p.Box(m + rim, m + rim, 1f - 2 * (m + rim), 1f - 2 * (m + rim), 0.2f - rim, IconTile);
        var logoWidth = 1f - 2 * m - 0.04f;
        var logo = new Rl.Rectangle(r.X + (1f - logoWidth) / 2f * side, r.Y + (0.5f - logoWidth / 4f) * side, logoWidth * side, logoWidth / 2f * side);
        Logo(new Pen(logo, 2f, Rl.Color.White), Main(Pictures.Logo));
    }

    /// <summary>The icon as a straight-alpha RGBA picture of the given size, or an image without data if the driver refused.</summary>
    internal Rl.Image PaintAppIcon(int size)
    {
        var target = LoadRenderTexture(size, size);
        if (target.Id == 0) return default;
        try
        {
            BeginTextureMode(target);
            ClearBackground(new Rl.Color(0, 0, 0, 0));
            // Painted as the kept pictures are: premultiplied, then straightened once read back.
            Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            BeginBlendMode(Rl.BlendMode.CustomSeparate);
            AppIcon(new Rl.Rectangle(0, 0, size, size));
            EndBlendMode();
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            if (image.Data == null) return default;
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) ImageFormat(&image, Rl.PixelFormat.UncompressedR8G8B8A8);
            StraightenAlpha(new Span<Rl.Color>(image.Data, image.Width * image.Height), image.Width, image.Height);
            // Render textures are stored bottom up.
            ImageFlipVertical(&image);
            return image;
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }
}
