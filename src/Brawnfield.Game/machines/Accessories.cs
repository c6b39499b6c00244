using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One tile of the vending-machines screen.</summary>
public class Accessories
{
    public Image UnSelectedImage = null!;
    public Image SelectedImage = null!;
    public Sprite VendingMachineImg = null!;
}
