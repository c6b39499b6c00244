namespace Brawnfield.Shots;

public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] AdTours =
    {
    };
}
