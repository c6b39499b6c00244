using System.Globalization;
using System.Reflection;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Settings the game reads from outside the scene: ad units, ad timings, the geolocation host and the store links.
/// They come from brawnfield.settings.json beside the program, then environment variables (BRAWNFIELD_ and the
/// name in capitals with underscores, e.g. BRAWNFIELD_MAX_TIME_FOR_AD) win. A file that cannot be read, or a value
/// that makes no sense, gives one error line and the default. Nothing here is a secret.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "brawnfield.settings.json";
    private const string EnvPrefix = "BRAWNFIELD_";

    private static GameSettings? current;

    /// <summary>The developer's page on the app store, opened by "More games".</summary>
    public string MoreGamesUrl { get; set; } = "https://brawnfield.example/more-games";

    /// <summary>The game's own page, for the rate button.</summary>
    public string RateUrl { get; set; } = "https://brawnfield.example/rate";

    public string InterstitialAdUnit { get; set; } = "brawnfield/interstitial";
    public string RewardedAdUnit { get; set; } = "brawnfield/rewarded";
    public string BannerAdUnit { get; set; } = "brawnfield/banner";
    public string RewardedInterstitialAdUnit { get; set; } = "brawnfield/rewarded-interstitial";
    public string AppOpenAdUnit { get; set; } = "brawnfield/app-open";

    /// <summary>Interstitial and rewarded ads come from the SDK's test units.</summary>
    public bool TestMode { get; set; }

    /// <summary>
    /// The IP-geolocation service: a host name (https is used) or a full http/https address without a path.
    /// Empty (as shipped): the game has no country service and skips the lookup.
    /// </summary>
    public string GeolocationHost { get; set; } = "";

    /// <summary>Seconds of club time after an interstitial until the club shows one by itself: one in ten minutes at most.</summary>
    public float maxTimeForInteruptiveAd { get; set; } = 600f;

    /// <summary>Seconds after an interstitial during which the decision points show none: five minutes of play undisturbed.</summary>
    public float MaxTimeForAd { get; set; } = 300f;

    /// <summary>Seconds between two checks that an interstitial and a rewarded ad are loaded.</summary>
    public int timeForRVAd { get; set; } = 20;

    /// <summary>The settings in force, read once: the file beside the program, then the environment.</summary>
    public static GameSettings Current
    {
        get => current ??= Load(Path.Combine(AppContext.BaseDirectory, FileName), Environment.GetEnvironmentVariable, ReportError);
        set => current = value;
    }

    /// <summary>The geolocation service's address, scheme included, without a trailing slash; empty when none is set.</summary>
    public string GeolocationBaseUrl =>
        GeolocationHost.Length == 0 ? ""
        : (GeolocationHost.Contains("://", StringComparison.Ordinal) ? GeolocationHost : "https://" + GeolocationHost).TrimEnd('/');

    /// <summary>Reads <paramref name="path"/> (a missing file means the defaults), then the environment.</summary>
    public static GameSettings Load(string path, Func<string, string?> environment, Action<string> error)
    {
        var settings = new GameSettings();
        var text = ReadFile(path, error);
        if (text != null)
        {
            if (JsonRead.TryRead(text, GameJson.Default.GameSettings, out var read, out var why))
                settings = read!;
            else
                error($"Settings file '{path}' could not be read ({why}); using the default settings.");
        }
        var defaults = new GameSettings();
        foreach (var property in Properties)
        {
            var value = property.GetValue(settings);
            if (!IsSensible(property.Name, value))
            {
                error($"Setting '{property.Name}' in '{path}' is not usable ({Describe(value)}); using {Describe(property.GetValue(defaults))}.");
                property.SetValue(settings, property.GetValue(defaults));
            }
            ApplyEnvironment(settings, property, environment, error);
        }
        return settings;
    }

    private static readonly PropertyInfo[] Properties =
        typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToArray();

    private static string? ReadFile(string path, Action<string> error)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // A settings file is a few hundred bytes; anything huge is not ours.
            if (new FileInfo(path).Length > 64 * 1024)
            {
                error($"Settings file '{path}' is too large to be a settings file; using the default settings.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error($"Settings file '{path}' could not be read ({ex.Message}); using the default settings.");
            return null;
        }
    }

    private static void ApplyEnvironment(GameSettings settings, PropertyInfo property, Func<string, string?> environment, Action<string> error)
    {
        var name = EnvPrefix + EnvName(property.Name);
        var raw = environment(name);
        if (string.IsNullOrWhiteSpace(raw)) return;
        raw = raw.Trim();
        object? value = null;
        if (property.PropertyType == typeof(string)) value = raw;
        else if (property.PropertyType == typeof(bool))
            value = raw switch { "1" or "true" or "True" => true, "0" or "false" or "False" => false, _ => null };
        else if (property.PropertyType == typeof(int) && int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (property.PropertyType == typeof(float) && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) value = f;
        if (value == null || !IsSensible(property.Name, value))
        {
            error($"Environment variable {name}='{raw}' is not usable; keeping {Describe(property.GetValue(settings))}.");
            return;
        }
        property.SetValue(settings, value);
    }

    private static bool IsSensible(string name, object? value) => value switch
    {
        null => false,
        string s when name.EndsWith("Url", StringComparison.Ordinal) => IsWebAddress(s, allowPath: true),
        string s when name == nameof(GeolocationHost) => s.Length == 0 || IsWebAddress(s.Contains("://", StringComparison.Ordinal) ? s : "https://" + s, allowPath: false),
        string s => !string.IsNullOrWhiteSpace(s) && s.Length <= 200,
        float f => float.IsFinite(f) && f >= 0f,
        // The reload routines wait this long between passes: at least a second.
        int n => n >= 1,
        _ => true,
    };

    private static bool IsWebAddress(string text, bool allowPath) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.UserInfo)
        && !string.IsNullOrEmpty(uri.Host)
        && (allowPath || (uri.AbsolutePath == "/" && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment)));

    // "maxTimeForInteruptiveAd" -> "MAX_TIME_FOR_INTERUPTIVE_AD", "timeForRVAd" -> "TIME_FOR_RV_AD".
    internal static string EnvName(string property)
    {
        var chars = new System.Text.StringBuilder();
        for (var i = 0; i < property.Length; i++)
        {
            var c = property[i];
            var startsWord = i > 0 && char.IsUpper(c) &&
                             (char.IsLower(property[i - 1]) || (i + 1 < property.Length && char.IsLower(property[i + 1])));
            if (startsWord) chars.Append('_');
            chars.Append(char.ToUpperInvariant(c));
        }
        return chars.ToString();
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string s => "'" + (s.Length <= 60 ? s : s.Substring(0, 57) + "...") + "'",
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static void ReportError(string message)
    {
        if (Brawnfield.Engine.Engine.HasCurrent) Brawnfield.Engine.Engine.Current.Log.Error(message);
        else Console.Error.WriteLine(message);
    }
}
