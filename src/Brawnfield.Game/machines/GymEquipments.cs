using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One machine tile of the equipment screen: its resting and selected faces, its two padlocks and its picture.</summary>
public class GymEquipments
{
    /// <summary>The tile at rest; its object also carries the tile's button.</summary>
    public Image UnSelectedImage = null!;
    public Image SelectedImage = null!;
    public GameObject UnSelectedLock = null!;
    public GameObject SelectedLock = null!;
    /// <summary>The machine's picture, tinted see-through while its category is locked.</summary>
    public Image MachineButtonImage = null!;
}
