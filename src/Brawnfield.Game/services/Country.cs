namespace Brawnfield.Game;

/// <summary>The geolocation service's answer: the country's English name, and the tier the game gives it.</summary>
public class Country
{
    public string? country;
    public int tierNum;
}
