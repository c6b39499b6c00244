using Brawnfield.Engine;

namespace Brawnfield.Game;

public static class VendingScreen
{
    public static void Build(GameObject page, ComputerHandler catalogue)
    {
    }
}
