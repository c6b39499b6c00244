namespace Brawnfield.Game;

/// <summary>Settings the game reads from outside the scene: the store links of the "more games" buttons.</summary>
public sealed class GameSettings
{
    private static GameSettings? current;

    /// <summary>The developer's page on the app store, opened by "More games".</summary>
    public string MoreGamesUrl { get; set; } = "https://brawnfield.example/more-games";

    /// <summary>The game's own page, for the rate button.</summary>
    public string RateUrl { get; set; } = "https://brawnfield.example/rate";

    /// <summary>The settings in force: the defaults, overridden by environment variables.</summary>
    public static GameSettings Current
    {
        get => current ??= FromEnvironment();
        set => current = value;
    }

    private static GameSettings FromEnvironment()
    {
        var s = new GameSettings();
        var more = Environment.GetEnvironmentVariable("BRAWNFIELD_MORE_GAMES_URL");
        if (!string.IsNullOrWhiteSpace(more)) s.MoreGamesUrl = more;
        var rate = Environment.GetEnvironmentVariable("BRAWNFIELD_RATE_URL");
        if (!string.IsNullOrWhiteSpace(rate)) s.RateUrl = rate;
        return s;
    }
}
