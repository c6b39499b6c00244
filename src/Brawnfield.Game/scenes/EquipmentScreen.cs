using Brawnfield.Engine;

namespace Brawnfield.Game;

public static class EquipmentScreen
{
    public static void Build(GameObject page, ComputerHandler catalogue)
    {
    }
}
