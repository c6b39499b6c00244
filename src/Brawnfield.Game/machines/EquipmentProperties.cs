using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The details area of the equipment screen: what the selected machine is, does and costs.</summary>
public class EquipmentProperties
{
    public Text MachineName = null!;
    public Text MachineDescription = null!;
    public Text WeightLoss = null!;
    public Text MachineSpeed = null!;
    public Text startLevel = null!;
    public Text endLevel = null!;
    public Text UpgradeText = null!;
    public Text BuyText = null!;
    public Image Machine_Image = null!;
}
