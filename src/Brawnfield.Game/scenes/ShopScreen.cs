using Brawnfield.Engine;

namespace Brawnfield.Game;

public static class ShopScreen
{
    public static void Build(GameObject page, ComputerHandler catalogue)
    {
    }
}
