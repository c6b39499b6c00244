using Brawnfield.Desktop;

namespace Brawnfield.Shots;

/// <summary>
/// Takes the screenshots under docs/screenshots by playing scripted tours of the real window.
/// Run under a display (or xvfb-run): dotnet run --project tools/Brawnfield.Shots -- [--out DIR] [--window WxH] [tour ...]
/// or, for the icon files a release packs: dotnet run --project tools/Brawnfield.Shots -- --icons DIR
/// A tour that needs a window size of its own gets it unless --window says otherwise for every tour.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // --icons DIR: the program's icon files for a release (tools/release.sh), painted like everything else here.
        if (args is ["--icons", var iconDir])
        {
            foreach (var path in AppIcon.WriteFiles(Path.GetFullPath(iconDir))) Console.WriteLine($"Icon written to {path}");
            return 0;
        }
        var output = Path.GetFullPath("docs/screenshots");
        var wanted = new List<string>();
        (int Width, int Height)? window = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) output = Path.GetFullPath(args[++i]);
            else if (args[i] == "--window" && i + 1 < args.Length)
            {
                if (!TryParseSize(args[++i], out var w, out var h))
                {
                    Console.Error.WriteLine($"--window wants WIDTHxHEIGHT, not '{args[i]}'");
                    return 2;
                }
                window = (w, h);
            }
            else wanted.Add(args[i]);
        }
        Directory.CreateDirectory(output);

        var failures = 0;
        foreach (var (name, make) in Tours.All)
        {
            if (wanted.Count > 0 && !wanted.Contains(name)) continue;
            var dataDir = Path.Combine(Path.GetTempPath(), "brawnfield-shots", name + "-" + Guid.NewGuid().ToString("N"));
            var tour = make(new Tour(name, output));
            Console.WriteLine($"Tour '{name}'…");
            var size = window ?? Tours.WindowOf(name) ?? (1280, 720);
            var code = new DesktopApp(new DesktopOptions { DataDir = dataDir, Mute = true, Seed = 1, Script = tour, WindowWidth = size.Width, WindowHeight = size.Height, WindowGiven = true }).Run();
            foreach (var problem in tour.Problems) Console.Error.WriteLine($"  {name}: {problem}");
            if (code != 0 || tour.Problems.Count > 0 || !tour.Finished) failures++;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        Console.WriteLine(failures == 0 ? $"Screenshots written to {output}" : $"{failures} tour(s) had problems");
        return failures == 0 ? 0 : 1;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width >= 320 && height >= 240;
    }
}
