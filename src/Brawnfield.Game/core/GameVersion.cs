using System.Reflection;
using System.Runtime.InteropServices;

namespace Brawnfield.Game;

/// <summary>
/// The game's version as the build stamped it (Version in Directory.Build.props, or the number tools/release.sh
/// gives): shown on the main menu, printed by --version and named in the log's first line.
/// </summary>
public static class GameVersion
{
    private static readonly (string Number, string? Commit) Stamp =
        Parse(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The number players see, e.g. "1.2.0", or "0.1.0-dev" for a build from a clone.</summary>
    public static string Number => Stamp.Number;

    /// <summary>The first characters of the commit the build came from, when the build knew it.</summary>
    public static string? Commit => Stamp.Commit;

    /// <summary>The small label on the main menu.</summary>
    public static string MenuLabel => "v" + Number;

    /// <summary>What --version prints.</summary>
    public static string Banner => "Brawnfield " + Number;

    /// <summary>The log's first line: enough to tell which build, on which platform, wrote the rest.</summary>
    public static string LogLine =>
        $"Brawnfield {Number}{(Commit != null ? $" (commit {Commit})" : "")} on {RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}.";

    /// <summary>Splits an informational version ("1.2.0+0123abcd...") into the number and a short commit.</summary>
    internal static (string Number, string? Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("unknown", null);
        var text = informational.Trim();
        var plus = text.IndexOf('+');
        if (plus < 0) return (text, null);
        var number = plus == 0 ? "unknown" : text[..plus];
        var commit = text[(plus + 1)..];
        // Only a commit id is worth showing; other build metadata stays out of the log line.
        if (commit.Length == 0 || !commit.All(Uri.IsHexDigit)) return (number, null);
        return (number, commit.Length > 7 ? commit[..7] : commit);
    }
}
