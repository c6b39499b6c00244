using Brawnfield.Engine;

namespace Brawnfield.Game;

public static class VendingCutScene
{
    public static void Configure(GameManager game, ClubPlaces places)
    {
    }
}
