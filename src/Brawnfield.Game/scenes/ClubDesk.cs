using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The player's view ray and action buttons, and the membership desk panel.</summary>
public static class ClubDesk
{
    public static void Build(ClubPlaces places, PlayerRig rig, ClubCameras cameras, ClubHud hud, ClubPanels panels, GameObject managers)
    {
    }
}
