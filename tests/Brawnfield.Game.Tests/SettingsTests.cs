/*
 * Checks how GameSettings.Load combines built-in defaults, a JSON file and environment variables,
 * and how it reports bad input. The private Load helper writes the given text to a temporary file
 * and passes in a dictionary as the environment and a list as the error sink, so tests touch
 * neither the real environment nor the console. Precedence runs from defaults through the file to
 * the environment, and a rejected value falls back to the layer below it. The last test reads the
 * settings file from the source tree instead.
 */
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder, the error list and the variables
/// start empty every time and Dispose removes the folder afterwards.
/// </summary>
public class SettingsTests : IDisposable
{
    /// <summary>
    /// The random last part keeps test cases and parallel runs from seeing each other's file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bf-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();
    private readonly Dictionary<string, string> env = new();

    public SettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null writes no file at all, while an empty string writes an empty one. The two differ: a
    /// missing file is silent, an empty file is an error.
    /// </summary>
    private GameSettings Load(string? fileText)
    {
        var path = Path.Combine(dir, GameSettings.FileName);
        if (fileText != null) File.WriteAllText(path, fileText);
        return GameSettings.Load(path, name => env.GetValueOrDefault(name), errors.Add);
    }

    /// <summary>
    /// BannerAdUnit is deliberately not compared, since the test for single bad values gives it a
    /// value of its own and expects that to survive.
    /// </summary>
    private static void AssertDefaults(GameSettings s)
    {
        var d = new GameSettings();
        Assert.Equal(d.InterstitialAdUnit, s.InterstitialAdUnit);
        Assert.Equal(d.RewardedAdUnit, s.RewardedAdUnit);
        Assert.Equal(d.TestMode, s.TestMode);
        Assert.Equal(d.GeolocationHost, s.GeolocationHost);
        Assert.Equal(d.MoreGamesUrl, s.MoreGamesUrl);
        Assert.Equal(d.MaxTimeForAd, s.MaxTimeForAd);
        Assert.Equal(d.maxTimeForInteruptiveAd, s.maxTimeForInteruptiveAd);
        Assert.Equal(d.timeForRVAd, s.timeForRVAd);
    }

    [Fact]
    public void No_file_means_the_defaults_without_a_word()
    {
        AssertDefaults(Load(null));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_file_beside_the_program_sets_every_value()
    {
        var s = Load("""
            {
              "InterstitialAdUnit": "club/inter", "RewardedAdUnit": "club/reward", "BannerAdUnit": "club/banner",
              "TestMode": true, "GeolocationHost": "http://127.0.0.1:8080",
              "MoreGamesUrl": "https://games.example/more", "RateUrl": "https://games.example/rate",
              "maxTimeForInteruptiveAd": 90.5, "MaxTimeForAd": 30, "timeForRVAd": 15
            }
            """);
        Assert.Empty(errors);
        Assert.Equal("club/inter", s.InterstitialAdUnit);
        Assert.Equal("club/reward", s.RewardedAdUnit);
        Assert.Equal("club/banner", s.BannerAdUnit);
        Assert.True(s.TestMode);
        // A host that already carries a scheme is used as it stands, so plain http to a local
        // server remains possible.
        Assert.Equal("http://127.0.0.1:8080", s.GeolocationBaseUrl);
        Assert.Equal("https://games.example/more", s.MoreGamesUrl);
        Assert.Equal(90.5f, s.maxTimeForInteruptiveAd);
        Assert.Equal(30f, s.MaxTimeForAd);
        Assert.Equal(15, s.timeForRVAd);
        // AppOpenAdUnit is absent from the text above, so it must keep its default.
        Assert.Equal(new GameSettings().AppOpenAdUnit, s.AppOpenAdUnit);
    }

    /// <summary>
    /// These inputs make the whole file unusable: broken JSON, a root that is not an object, or a
    /// value of the wrong JSON type. Types are strict here, so the number 1 is no boolean, although
    /// the environment accepts "1" for TestMode.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"MaxTimeForAd\": \"soon\" }")]
    [InlineData("{ \"TestMode\": 1 }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{ \"InterstitialAdUnit\": \"x\", ")]
    public void A_bad_file_gives_one_error_line_and_the_defaults(string text)
    {
        var s = Load(text);
        AssertDefaults(s);
        var error = Assert.Single(errors);
        Assert.Contains(GameSettings.FileName, error);
        Assert.Contains("using the default settings", error);
    }

    /// <summary>
    /// Here the JSON can be read but one value is unacceptable, so only that value is replaced. The
    /// first row becomes { "MaxTimeForAd": -5, "BannerAdUnit": "kept/banner" }: one error names
    /// MaxTimeForAd and the banner entry still applies.
    /// </summary>
    [Theory]
    [InlineData("\"MaxTimeForAd\": -5", "MaxTimeForAd")]
    [InlineData("\"timeForRVAd\": 0", "timeForRVAd")]
    [InlineData("\"RateUrl\": \"ftp://games.example/rate\"", "RateUrl")]
    [InlineData("\"MoreGamesUrl\": \"javascript:alert(1)\"", "MoreGamesUrl")]
    [InlineData("\"GeolocationHost\": \"geo.example/json/?x=1\"", "GeolocationHost")]
    [InlineData("\"GeolocationHost\": \"user:secret@geo.example\"", "GeolocationHost")]
    [InlineData("\"InterstitialAdUnit\": \"  \"", "InterstitialAdUnit")]
    [InlineData("\"RewardedAdUnit\": null", "RewardedAdUnit")]
    public void A_value_that_makes_no_sense_is_replaced_by_its_default_and_named(string entry, string name)
    {
        var s = Load("{ " + entry + ", \"BannerAdUnit\": \"kept/banner\" }");
        var error = Assert.Single(errors);
        Assert.Contains("'" + name + "'", error);
        AssertDefaults(s);
        Assert.Equal("kept/banner", s.BannerAdUnit);
    }

    [Fact]
    public void Environment_variables_win_over_the_file_and_bad_ones_are_named_and_ignored()
    {
        env["BRAWNFIELD_MORE_GAMES_URL"] = "https://env.example/more";
        env["BRAWNFIELD_RATE_URL"] = "https://env.example/rate";
        env["BRAWNFIELD_MAX_TIME_FOR_AD"] = "12.5";
        env["BRAWNFIELD_TIME_FOR_RV_AD"] = "7";
        env["BRAWNFIELD_TEST_MODE"] = "1";
        env["BRAWNFIELD_GEOLOCATION_HOST"] = "geo.env.example";
        // Not a number, so the file's 60 must stay in force, not the built-in default.
        env["BRAWNFIELD_MAX_TIME_FOR_INTERUPTIVE_AD"] = "soon";
        var s = Load("{ \"MaxTimeForAd\": 30, \"maxTimeForInteruptiveAd\": 60 }");

        Assert.Equal("https://env.example/more", s.MoreGamesUrl);
        Assert.Equal("https://env.example/rate", s.RateUrl);
        // The file says 30 and the environment 12.5; the environment wins.
        Assert.Equal(12.5f, s.MaxTimeForAd);
        Assert.Equal(7, s.timeForRVAd);
        Assert.True(s.TestMode);
        // A bare host name gets https in front.
        Assert.Equal("https://geo.env.example", s.GeolocationBaseUrl);
        Assert.Equal(60f, s.maxTimeForInteruptiveAd);
        var error = Assert.Single(errors);
        Assert.Contains("BRAWNFIELD_MAX_TIME_FOR_INTERUPTIVE_AD", error);
    }

    /// <summary>
    /// A run of capitals stays together except for its last letter when that begins a word, so
    /// timeForRVAd gives TIME_FOR_RV_AD. EnvName returns the name without the BRAWNFIELD_ prefix
    /// that the lookup uses.
    /// </summary>
    [Theory]
    [InlineData("MoreGamesUrl", "MORE_GAMES_URL")]
    [InlineData("RateUrl", "RATE_URL")]
    [InlineData("timeForRVAd", "TIME_FOR_RV_AD")]
    [InlineData("maxTimeForInteruptiveAd", "MAX_TIME_FOR_INTERUPTIVE_AD")]
    [InlineData("AppOpenAdUnit", "APP_OPEN_AD_UNIT")]
    public void Environment_names_are_the_setting_in_capitals(string setting, string name) =>
        Assert.Equal(name, GameSettings.EnvName(setting));

    [Fact]
    public void The_file_the_desktop_build_ships_reads_cleanly_and_says_what_the_defaults_say()
    {
        var shipped = Path.Combine(RepoRoot(), "src", "Brawnfield.Desktop", GameSettings.FileName);
        // The lookup answers null for every name, so variables set on the machine running the
        // tests cannot change the outcome.
        var s = GameSettings.Load(shipped, _ => null, errors.Add);
        Assert.Empty(errors);
        var d = new GameSettings();
        // Reflection brings a newly added setting into the comparison without an edit here.
        // Properties with no setter are skipped.
        foreach (var p in typeof(GameSettings).GetProperties().Where(p => p.CanWrite))
            Assert.Equal(p.GetValue(d), p.GetValue(s));
    }

    /// <summary>
    /// Climbs from the test output folder until a parent contains src/Brawnfield.Desktop, so it
    /// does not depend on the working directory. It throws if the root is reached without a match.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Brawnfield.Desktop"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }
}
