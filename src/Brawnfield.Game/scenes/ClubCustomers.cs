using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club's customers: templates, the spawner with its spots and queues, the changing rooms and the door.</summary>
public static class ClubCustomers
{
    public static void Build(ClubPlaces places, PlayerRig rig, ClubHud hud, GameObject managers)
    {
    }
}
