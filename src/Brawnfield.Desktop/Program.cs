using Brawnfield.Autoplay;

namespace Brawnfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"{CommandLine.Usage}  ({ex.Message})");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(Brawnfield.Game.GameVersion.Banner);
            return 0;
        }
        if (options.Autoplay) return Autoplay(options);

        var noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"Brawnfield needs a display: {noDisplay}");
            return 3;
        }

        if (options.BenchBaseline) return BenchMode.RunBaseline(options);
        options = BenchMode.Attach(options);

        try
        {
            return new DesktopApp(options).Run();
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"Brawnfield needs a display: {ex.Message}");
            return 3;
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine($"Brawnfield could not start: {ex.Message}");
            return 1;
        }
    }

    /// <summary>The autoplay bot without a window: prints its summary and exits 0, or 1 naming the first fault.</summary>
    private static int Autoplay(DesktopOptions options)
    {
        var stdout = Console.Out;
        var summary = new AutoplayRun(new AutoplayOptions
        {
            GameHours = options.GameHours,
            Seed = options.Seed ?? 1,
            DataDir = options.DataDir,
            SaveStorm = options.SaveStorm,
            Journal = options.SaveStorm ? stdout : null,
        }).Run();
        stdout.WriteLine(summary);
        stdout.Flush();
        if (summary.Fault == null) return 0;
        Console.Error.WriteLine($"Autoplay fault (seed {summary.Seed}): {summary.Fault}");
        return 1;
    }
}

/// <summary>Whether a window can be opened at all, asked before raylib tries (and prints its own errors).</summary>
public static class DisplayCheck
{
    /// <summary>Why there is no display, or null when one may be there.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "neither DISPLAY nor WAYLAND_DISPLAY is set (on a machine without a screen, run it under xvfb-run)";
        return null;
    }
}

public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>A problem before the first frame that the player can fix (an unknown scene, an unusable data folder).</summary>
public sealed class StartupException(string message) : Exception(message);
