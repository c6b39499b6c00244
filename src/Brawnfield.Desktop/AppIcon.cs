using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// The window's icon, and the icon files a release packs (the Linux desktop entry's PNG, the Windows .ico and the
/// macOS .icns), all painted by the program like its other pictures.
/// </summary>
public static unsafe class AppIcon
{
    /// <summary>Sizes handed to the window; the window manager picks the one that fits its title bar or task bar.</summary>
    private static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Sizes in the .ico: what Explorer asks for from its small list to its extra large tiles.</summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Side of the PNG beside the Linux desktop entry.</summary>
    public const int PngSize = 256;

    /// <summary>Sets the icon of the open window. macOS takes the icon from the app bundle instead, so there is nothing to do.</summary>
    internal static void SetOnWindow(FontSet fonts, EngineLog log)
    {
        if (OperatingSystem.IsMacOS()) return;
        using var painter = new SpritePainter(fonts);
        var images = new Rl.Image[WindowSizes.Length];
        var count = 0;
        try
        {
            foreach (var size in WindowSizes)
            {
                var image = painter.PaintAppIcon(size);
                if (image.Data != null) images[count++] = image;
            }
            if (count == 0)
            {
                log.Warning("The window icon could not be painted; the window keeps the system's icon.");
                return;
            }
            fixed (Rl.Image* first = images) SetWindowIcons(first, count);
        }
        finally
        {
            for (var i = 0; i < count; i++) UnloadImage(images[i]);
        }
    }

    /// <summary>
    /// Writes brawnfield.png, brawnfield.ico and brawnfield.icns into the folder, painting them in a hidden window
    /// (so it needs a display, as the screenshots do). Returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Brawnfield");
        if (!IsWindowReady()) throw new DisplayUnavailableException("no window for painting the icons (no X server or OpenGL 3.3 driver)");
        try
        {
            using var log = new EngineLog(toConsole: true);
            using var fonts = new FontSet(Path.Combine(DesktopApp.AssetsFolder(), "fonts"), log);
            using var painter = new SpritePainter(fonts);
            var pngs = new Dictionary<int, byte[]>();
            byte[] Png(int size)
            {
                if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = PaintPng(painter, size);
                return png;
            }

            var written = new List<string>();
            void Write(string name, byte[] data)
            {
                var path = Path.Combine(folder, name);
                File.WriteAllBytes(path, data);
                written.Add(path);
            }
            Write("brawnfield.png", Png(PngSize));
            Write("brawnfield.ico", IconFiles.Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
            Write("brawnfield.icns", IconFiles.Icns(IconFiles.IcnsSizes.Select(s => (s, Png(s))).ToList()));
            return written;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static byte[] PaintPng(SpritePainter painter, int size)
    {
        var image = painter.PaintAppIcon(size);
        if (image.Data == null) throw new InvalidOperationException($"the {size}x{size} icon could not be painted");
        try
        {
            var length = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = ExportImageToMemory(image, (sbyte*)type, &length);
            if (data == null || length <= 0) throw new InvalidOperationException($"the {size}x{size} icon could not be made into a PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }
}

/// <summary>The Windows and macOS icon containers, each holding PNG pictures of several sizes.</summary>
public static class IconFiles
{
    /// <summary>The .icns slots filled, by side in pixels; the "@2x" slots share the pictures of twice the size.</summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    private static readonly (string Type, int Side)[] IcnsSlots =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A Windows .ico: a directory of entries, each a PNG (a side of 256 is written as 0, as the format wants).</summary>
    public static byte[] Ico(IReadOnlyList<(int Side, byte[] Png)> pictures)
    {
        if (pictures.Count == 0 || pictures.Count > ushort.MaxValue) throw new ArgumentException("an icon needs between 1 and 65535 pictures", nameof(pictures));
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)pictures.Count);
        var offset = 6 + 16 * pictures.Count;
        foreach (var (side, png) in pictures)
        {
            if (side < 1 || side > 256) throw new ArgumentException($"an .ico picture is 1 to 256 pixels wide, not {side}", nameof(pictures));
            w.Write((byte)(side == 256 ? 0 : side));
            w.Write((byte)(side == 256 ? 0 : side));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A macOS .icns: big-endian lengths, one PNG per slot; every size of <see cref="IcnsSizes"/> must be given.</summary>
    public static byte[] Icns(IReadOnlyList<(int Side, byte[] Png)> pictures)
    {
        var bySide = pictures.ToDictionary(p => p.Side, p => p.Png);
        using var stream = new MemoryStream();
        stream.Write("icns"u8);
        stream.Write(new byte[4]); // total length, filled in below
        foreach (var (type, side) in IcnsSlots)
        {
            if (!bySide.TryGetValue(side, out var png)) throw new ArgumentException($"the .icns needs a {side}x{side} picture", nameof(pictures));
            stream.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(stream, (uint)(8 + png.Length));
            stream.Write(png);
        }
        var bytes = stream.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }

    private static void WriteBigEndian(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, v);
        s.Write(b);
    }
}
