using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The equipment screen's three category tabs.</summary>
public class GymTopBarButtonsForEquipments
{
    public Button basicButton = null!;
    public Button standardButton = null!;
    public Button premiumButton = null!;
}
