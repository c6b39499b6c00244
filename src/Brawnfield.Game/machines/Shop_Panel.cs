/*
 * Sells vending stock through a cart for one product at a time. OnEnable restores tab and tiles,
 * and Set_Top_Bar_Button shows the row and selects its tile. Selecting a drink or shake empties
 * the cart and refreshes the page through setProductProperties, which also leaves Number and
 * priceOfProduct ready for buyProduct. Plus and minus move counter, productCount and productToBuy
 * together and refresh again. buyProduct pays, writes the new stock, reselects the tile and saves.
 * Protein takes its own path without a cart; tab 0 is drinks, 1 shakes and 2 protein.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The computer page that restocks the vending machine: drinks, shakes and protein behind three tabs, a cart
/// filled with plus and minus, and a buy button that pays for the cart and plays the vending cut scene.
/// </summary>
public class Shop_Panel : Behaviour
{
    /// <summary>
    /// PlayerPrefs key for the open tab's index, written by Set_Top_Bar_Button; the three keys
    /// below hold the selected tile of their row.
    /// </summary>
    public static string LastShopSelectedTopButton = "LastShopSelectedTopButton";
    public static string beverageSelected = "beverageSelected";
    public static string shakesSelected = "shakesSelected";
    public static string proteinSelected = "proteinSelected";

    public const string NoVendingMachineText = "Buy Vending Machine first to purchase these items.";
    /// <summary>
    /// Duration of the protein row's scroll in scrollRow; the other two rows move through
    /// StripScroll.
    /// </summary>
    public const float ScrollTime = 0.4f;
    public const float SetButtonsDelay = 0.2f;
    /// <summary>Rows show five tiles; from this tile on, the row has to be scrolled to its end.</summary>
    public const int FirstTileOffScreen = 5;

    public Color Transparent;
    public Color Original;
    public ComputerHandler _ComputerHandler = null!;
    public Image productImage = null!;
    public Button Increment_Btn = null!;
    public Button Decrement_Btn = null!;
    public Text buyText = null!;
    public Text productNameText = null!;
    public Text productDescriptionText = null!;
    public Text CartText = null!;
    public int beveragButtonNo;
    public int shakeButtonNo;
    public int protienButtonNo;
    public int LastClickedTopButtons;
    public Image[] _TopButtons = [];
    public GameObject[] ShopScrollHandler = [];
    public ShopItems[] beverageItems = [];
    public ShopItems[] snacksItems = [];
    public ShopItems[] proteinItems = [];
    public Button buyButton = null!;
    public ScrollRect beverageScrollRect = null!;
    public ScrollRect shakesScrollRect = null!;
    public ScrollRect proteinScrollRect = null!;
    /// <summary>
    /// What the machine would hold after buying: the stock at selection plus counter.
    /// </summary>
    public int productCount;
    /// <summary>
    /// One less than productCount from the first plus press on, which is why buyProduct adds 1. The
    /// value set at selection is overwritten by that first press.
    /// </summary>
    public int productToBuy;
    /// <summary>
    /// Units in the cart, back to 0 whenever a drink or shake is selected.
    /// </summary>
    public int counter;
    public Text[] UnlockText = [];
    public GameObject Cart = null!;
    /// <summary>
    /// While true, the drink and shake arrows scroll to the current tile instead of stepping to the
    /// next. setHaveToSetButtons clears it a moment after such a scroll.
    /// </summary>
    public bool HaveToSetButtons;
    /// <summary>
    /// Index of the product last shown by setProductProperties, and the one buyProduct restocks.
    /// </summary>
    public int Number;
    /// <summary>
    /// Total of the whole cart, not the price of one unit.
    /// </summary>
    public int priceOfProduct;
    /// <summary>
    /// Set by buyProduct and used up by the next setProductProperties, which then starts the
    /// vending scene.
    /// </summary>
    public bool setCutScene;
    /// <summary>The price of one unit of the selected product, under its description.</summary>
    public Text priceText = null!;
    /// <summary>Under the cart: what the machine will hold once the cart is bought.</summary>
    public Text? AfterBuyingText;
    /// <summary>What the protein tiles show in the details; protein is not sold yet, so it has no catalogue entry.</summary>
    public string[] proteinNames = [];
    public string[] proteinDescriptions = [];
    public string proteinPriceCaption = "";

    protected override void Start()
    {
        Increment_Btn.OnClick.AddListener(Set_Plus_Inventory);
        Decrement_Btn.OnClick.AddListener(set_Minus_Inventory);
        buyButton.OnClick.AddListener(buyProduct);
    }

    protected override void OnEnable()
    {
        LastClickedTopButtons = ClubState.ReadIndex(ClubKeys.ShopTab, Math.Min(_TopButtons.Length, ShopScrollHandler.Length));
        // Bounded by the shorter of tiles and catalogue, because one index is used for both.
        beveragButtonNo = ClubState.ReadIndex(ClubKeys.DrinkTile, Math.Min(beverageItems.Length, _ComputerHandler.beverages.Count));
        shakeButtonNo = ClubState.ReadIndex(ClubKeys.ShakeTile, Math.Min(snacksItems.Length, _ComputerHandler.snacks.Count));
        // Protein has no catalogue, so the tiles alone set the bound; proteinNames and
        // proteinDescriptions need an entry for each tile.
        protienButtonNo = ClubState.ReadIndex(ClubKeys.ProteinTile, proteinItems.Length);
        Set_Top_Bar_Button(LastClickedTopButtons);
    }

    public void Set_Top_Bar_Button(int tab)
    {
        // One counter walks both arrays, so ShopScrollHandler needs at least as many entries as
        // _TopButtons.
        for (var k = 0; k < _TopButtons.Length; k++)
        {
            _TopButtons[k].GameObject.SetActive(false);
            ShopScrollHandler[k].SetActive(false);
        }
        ShopScrollHandler[tab].SetActive(true);
        _TopButtons[tab].GameObject.SetActive(true);

        PlayerPrefs.SetInt(LastShopSelectedTopButton, tab);
        LastClickedTopButtons = tab;

        switch (tab)
        {
            case 2:
                Select_Proteins_Button(protienButtonNo);
                break;
            case 1:
                Select_Shakes_Button(shakeButtonNo);
                // A remembered tile past the first five: bring it into view without moving the selection.
                if (shakeButtonNo >= FirstTileOffScreen)
                {
                    // Must be set before the arrow method is called, or a remembered tile 6 would
                    // turn into tile 7 instead of just being scrolled to.
                    HaveToSetButtons = true;
                    Shakes_Right_Button();
                }
                break;
            default:
                Select_Beverages_Button(beveragButtonNo);
                // Tiles count from 0: index 4 is the fifth and still in view, index 5 the sixth
                // and the first that needs the scroll.
                if (beveragButtonNo >= FirstTileOffScreen)
                {
                    HaveToSetButtons = true;
                    Beverage_Right_Button();
                }
                break;
        }
    }

    /// <summary>
    /// Selects drink i and starts a fresh cart for it. The index must exist among the tiles and in
    /// the beverage catalogue.
    /// </summary>
    public void Select_Beverages_Button(int i)
    {
        var products = _ComputerHandler.beverages;
        foreach (var tile in beverageItems) ShowResting(tile);
        productNameText.Value = products[i].productName;
        productDescriptionText.Value = products[i].machineDescription;
        ShowSelected(beverageItems[i]);

        PlayerPrefs.SetInt(beverageSelected, i);
        beveragButtonNo = i;

        // These counts must be set before set_Beverages_Properties, which prints the cart, its
        // total and the stock after buying from them.
        productCount = products[i].productsWeCanUse;
        productToBuy = products[i].totalProductsInventory;
        counter = 0;
        set_Beverages_Properties(i);
        StripScroll.SlideTo(beverageScrollRect, TileRect(beverageItems[i]));

        // Drinks are open from the first level on.
        if (LevelManager.Instance.level >= 0)
        {
            // Brings the cart back after the protein tab or a locked shakes row has hidden it.
            Cart.SetActive(true);
            // The counter was set to 0 above, so buying stays disabled until the first plus press.
            buyButton.Interactable = counter != 0;
            foreach (var caption in UnlockText) caption.GameObject.SetActive(false);
            foreach (var tile in beverageItems)
            {
                tile.UnSelectedLock.SetActive(false);
                tile.SelectedLock.SetActive(false);
            }
        }
    }

    public void Select_Shakes_Button(int i)
    {
        var products = _ComputerHandler.snacks;
        // Read at each selection, so shakes open up on the next one after the flag is set, without
        // reopening the page.
        var unlocked = PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) == 1;
        foreach (var tile in snacksItems)
        {
            ShowResting(tile);
            tile.buttonImage.Color = unlocked ? Original : Transparent;
            tile.UnSelectedLock.SetActive(!unlocked);
            tile.SelectedLock.SetActive(false);
        }

        productNameText.Value = products[i].productName;
        productDescriptionText.Value = products[i].machineDescription;
        ShowSelected(snacksItems[i]);
        PlayerPrefs.SetInt(shakesSelected, i);
        shakeButtonNo = i;

        productCount = products[i].productsWeCanUse;
        productToBuy = products[i].totalProductsInventory;
        counter = 0;
        StripScroll.SlideTo(shakesScrollRect, TileRect(snacksItems[i]));

        if (unlocked)
        {
            Cart.SetActive(true);
            buyButton.Interactable = counter != 0;
            foreach (var caption in UnlockText) caption.GameObject.SetActive(false);
            snacksItems[i].UnSelectedLock.SetActive(false);
            snacksItems[i].SelectedLock.SetActive(false);
        }
        else
        {
            // A locked shake can be looked at but not bought: the cart gives way to the captions,
            // and the padlock moves to the tile's selected face.
            foreach (var caption in UnlockText) caption.GameObject.SetActive(true);
            Cart.SetActive(false);
            buyButton.Interactable = false;
            UnlockText[1].Value = "Level 3";
            snacksItems[i].UnSelectedLock.SetActive(false);
            snacksItems[i].SelectedLock.SetActive(true);
        }
        // This sets the buy button again from the counter. As that is 0 here, a locked row keeps
        // the button disabled.
        set_Snacks_Properties(i);
    }

    public void Select_Proteins_Button(int i)
    {
        foreach (var tile in proteinItems) ShowResting(tile);
        ShowSelected(proteinItems[i]);
        PlayerPrefs.SetInt(proteinSelected, i);
        protienButtonNo = i;
        setProteinProperties(i);
    }

    public void set_Beverages_Properties(int i) => setProductProperties(_ComputerHandler.beverages, beverageItems, i, 0);

    public void set_Snacks_Properties(int i) => setProductProperties(_ComputerHandler.snacks, snacksItems, i, 1);

    /// <summary>
    /// Adds one unit to the cart. Refreshing through the properties method updates priceOfProduct
    /// too, so the charge matches the total on show.
    /// </summary>
    public void Set_Plus_Inventory()
    {
        // Copied before the increment below, so it trails by one. With 4 in stock, the first press
        // gives productToBuy 4, counter 1 and productCount 5; the second gives 5, 2 and 6.
        productToBuy = productCount;
        counter += 1;
        if (LastClickedTopButtons == 0)
        {
            productCount += 1;
            set_Beverages_Properties(beveragButtonNo);
        }
        else if (LastClickedTopButtons == 1)
        {
            productCount += 1;
            set_Snacks_Properties(shakeButtonNo);
        }
    }

    public void set_Minus_Inventory()
    {
        // Stops at an empty cart, so productCount cannot be taken below the present stock.
        if (counter <= 0) return;
        counter -= 1;
        productCount -= 1;
        productToBuy -= 1;
        if (LastClickedTopButtons == 0) set_Beverages_Properties(beveragButtonNo);
        else if (LastClickedTopButtons == 1) set_Snacks_Properties(shakeButtonNo);
    }

    public void buyProduct()
    {
        // Only a filled cart of drinks or shakes is paid for: anything else would charge without adding stock.
        if (counter <= 0 || LastClickedTopButtons > 1) return;
        // The first accessory must be bought before stock can be; setProductProperties uses the
        // same entry to decide on the sold-out ribbons.
        if (!_ComputerHandler.Accessories[0].isPurchased)
        {
            var alert = UIManager.Instance._AlertPanel;
            alert.setOtherTexts(NoVendingMachineText);
            alert.GameObject.SetActive(true);
            return;
        }
        if (ConstantManager.Instance.getTotalCash() < priceOfProduct)
        {
            UIManager.Instance._OutOfCashAlert.GameObject.SetActive(true);
            return;
        }

        // Opened after the checks, so a refused press begins no action.
        using var action = ClubState.BeginAction("shop purchase");
        // Charged before the reselection below, which empties the cart and sets priceOfProduct to
        // 0.
        EconomyManager.Instance.SubstractCash(priceOfProduct);
        counter = 0;
        // Has to be set before the reselection, since that is where the scene is started.
        setCutScene = true;
        HaveToSetButtons = true;
        if (LastClickedTopButtons == 0)
        {
            // Turns the trailing count back into the full one: 4 in stock and 3 in the cart leave
            // productToBuy at 6, so 7 is stored. Selecting first would overwrite productToBuy and
            // lose the purchase.
            _ComputerHandler.beverages[Number].productsWeCanUse = productToBuy + 1;
            Select_Beverages_Button(beveragButtonNo);
        }
        else
        {
            _ComputerHandler.snacks[Number].productsWeCanUse = productToBuy + 1;
            Select_Shakes_Button(shakeButtonNo);
        }
        // Follows the stock change so that the save includes it.
        _ComputerHandler.SaveData();
        action.Commit();
    }

    public void Beverage_Left_Button()
    {
        // Stepping left from the first tile leads to the last one through Wrap. With the flag set,
        // the selection stays and the row is just scrolled to it.
        if (!HaveToSetButtons) Select_Beverages_Button(Wrap(beveragButtonNo - 1, beverageItems.Length));
        scrollToSelection(beverageScrollRect, beveragButtonNo);
    }

    public void Beverage_Right_Button()
    {
        if (!HaveToSetButtons) Select_Beverages_Button(Wrap(beveragButtonNo + 1, beverageItems.Length));
        scrollToSelection(beverageScrollRect, beveragButtonNo);
    }

    public void Shakes_Left_Button()
    {
        if (!HaveToSetButtons) Select_Shakes_Button(Wrap(shakeButtonNo - 1, snacksItems.Length));
        scrollToSelection(shakesScrollRect, shakeButtonNo);
    }

    public void Shakes_Right_Button()
    {
        if (!HaveToSetButtons) Select_Shakes_Button(Wrap(shakeButtonNo + 1, snacksItems.Length));
        scrollToSelection(shakesScrollRect, shakeButtonNo);
    }

    /// <summary>
    /// Moves the row to its start without changing the selected tub; the right arrow moves it to
    /// its end.
    /// </summary>
    public void Protein_Left_Button() => scrollRow(proteinScrollRect, 0f);

    public void Protein_Right_Button() => scrollRow(proteinScrollRect, 1f);

    /// <summary>
    /// Run by name through Invoke in scrollToSelection, so it has to stay free of parameters.
    /// </summary>
    public void setHaveToSetButtons() => HaveToSetButtons = false;

    /// <summary>
    /// Refreshes the row's stock numbers and the details of product i after a selection or a cart
    /// change. line is 0 for drinks and 1 for shakes, and tiles needs an entry for each product.
    /// </summary>
    private void setProductProperties(List<ShopProducts> products, ShopItems[] tiles, int i, int line)
    {
        // Every tile counts what the machine holds now; one it has run out of says so, once it can be sold at all.
        var onSale = _ComputerHandler.Accessories.Count > 0 && _ComputerHandler.Accessories[0].isPurchased
            && (line == 0 || PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) == 1);
        for (var k = 0; k < products.Count; k++)
        {
            var stock = products[k].productsWeCanUse;
            tiles[k].UnselectedText.Value = stock.ToString();
            tiles[k].SelectedText.Value = stock.ToString();
            // With the vending machine bought, a stock of 0 shows the ribbon; before that the same
            // 0 shows just the number.
            var soldOut = onSale && stock <= 0;
            tiles[k].SoldOut?.SetActive(soldOut);
            // The caption and the ribbon are optional on a tile, so each is checked for null on
            // its own.
            if (tiles[k].StockCaption != null) tiles[k].StockCaption!.Color = soldOut ? SoldOutColor : StockColor;
        }

        var price = products[i].buyPrice;
        CartText.Value = counter.ToString();
        // A unit price of 30 with 4 in the cart gives 120.
        var total = CartTotal(price, counter);
        buyText.Value = "Buy <sprite=0> " + total;
        priceText.Value = "<sprite=0> " + price + " per unit";

        if (AfterBuyingText != null)
        {
            // Hidden for an empty cart, when the figure would merely repeat the present stock.
            AfterBuyingText.GameObject.SetActive(counter > 0);
            AfterBuyingText.Value = "In stock after buying: " + productCount;
        }

        productImage.Sprite = products[i].product_Img;
        productImage.SetNativeSize();

        // The protein page hides this button, so it has to be shown again here.
        buyButton.GameObject.SetActive(true);
        buyButton.Interactable = counter > 0;

        if (setCutScene)
        {
            // Cleared before the scene starts, because plus and minus also come through here and
            // would otherwise play it again.
            setCutScene = false;
            GameManager.Instance.setVendingCutScene(line, i);
        }

        // buyProduct works from these two values, so they must match the product and total just
        // shown.
        Number = i;
        priceOfProduct = total;
    }

    /// <summary>What a cart of <paramref name="units"/> at <paramref name="unitPrice"/> each costs; a cart held down long enough never wraps round into a negative price.</summary>
    internal static int CartTotal(int unitPrice, int units) => MathX.SaturatingMultiply(unitPrice, units);

    // Protein is not stocked yet: the tub is shown with its name, with no cart to fill and nothing to pay.
    private void setProteinProperties(int i)
    {
        productNameText.Value = proteinNames[i];
        productDescriptionText.Value = proteinDescriptions[i];
        priceText.Value = proteinPriceCaption;
        // The tile's own picture serves as the large one, as there is no catalogue entry to take
        // it from.
        productImage.Sprite = proteinItems[i].buttonImage.Sprite;
        productImage.SetNativeSize();
        Cart.SetActive(false);
        buyButton.GameObject.SetActive(false);
        // A locked shakes row may have left these captions showing.
        foreach (var caption in UnlockText) caption.GameObject.SetActive(false);
    }

    private void scrollToSelection(ScrollRect row, int selected)
    {
        // Any row other than the shakes row is taken as drinks, so the protein row must not be
        // passed in.
        var tiles = row == shakesScrollRect ? snacksItems : beverageItems;
        StripScroll.SlideTo(row, TileRect(tiles[selected]));
        // Arrow presses step again once this delay has passed.
        Invoke(nameof(setHaveToSetButtons), SetButtonsDelay);
    }

    /// <summary>
    /// Uses the parent object, because the resting face itself is inactive while the tile is
    /// selected.
    /// </summary>
    private static RectTransform TileRect(ShopItems tile) => tile.UnSelectedImage.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    private static readonly Color SoldOutColor = Color.Hex("#ff6b6b");
    private static readonly Color StockColor = Color.Hex(ClubComputer.MutedHex);

    // A newer press takes the row over from a scroll still under way.
    private void scrollRow(ScrollRect row, float end)
    {
        // Finds the running scroll by its target, so it depends on SetTarget(row) below. Without
        // it two tweens would write the same position.
        Engine.Tweens.Kill(row);
        // Starts from where the row stands now, so a press in mid-scroll does not make it jump. An
        // end of 0 is the left edge and 1 the right.
        Engine.Tweens.Value(row.HorizontalNormalizedPosition, end, ScrollTime, v => row.HorizontalNormalizedPosition = v)
            .SetEase(Ease.Linear)
            .SetTarget(row)
            .OnComplete(() => row.HorizontalNormalizedPosition = end);
    }

    /// <summary>
    /// The remainder keeps the sign of i in C#, so count is added before the second one: with 8
    /// tiles, -1 becomes 7 and 8 becomes 0. A count of 0 throws.
    /// </summary>
    private static int Wrap(int i, int count) => ((i % count) + count) % count;

    /// <summary>
    /// The stock number is switched along with the face, as each look has its own text;
    /// ShowSelected is the exact reverse.
    /// </summary>
    private static void ShowResting(ShopItems tile)
    {
        tile.SelectedImage.GameObject.SetActive(false);
        tile.UnSelectedImage.GameObject.SetActive(true);
        tile.UnselectedText.GameObject.SetActive(true);
        tile.SelectedText.GameObject.SetActive(false);
    }

    private static void ShowSelected(ShopItems tile)
    {
        tile.SelectedImage.GameObject.SetActive(true);
        tile.UnSelectedImage.GameObject.SetActive(false);
        tile.UnselectedText.GameObject.SetActive(false);
        tile.SelectedText.GameObject.SetActive(true);
    }
}
