using Brawnfield.Engine;

namespace Brawnfield.Game;

public static class ClubOverviewScreen
{
    public static void Build(GameObject page, ComputerHandler catalogue)
    {
    }
}
