using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One product tile of the shop screen: its two looks, the stock number in each, its two padlocks and its picture.</summary>
public class ShopItems
{
    /// <summary>The tile at rest.</summary>
    public Image UnSelectedImage = null!;
    /// <summary>The tile while it is the selected one: framed in gold.</summary>
    public Image SelectedImage = null!;
    public Text UnselectedText = null!;
    public Text SelectedText = null!;
    public GameObject UnSelectedLock = null!;
    public GameObject SelectedLock = null!;
    /// <summary>The product's picture, tinted see-through while its row is locked.</summary>
    public Image buttonImage = null!;
    /// <summary>"In stock" beside the count; it turns red with the ribbon below when nothing is left.</summary>
    public Text? StockCaption;
    /// <summary>The "SOLD OUT" ribbon across the picture, shown while the vending machine has none of it.</summary>
    public GameObject? SoldOut;
}
