/*
 * Shows one vending machine at a time and sells it. Opening the page restores the last chosen
 * index from PlayerPrefs and selects it; selecting repaints the page and arms BuyAccessoriesEvent
 * with a purchase of that index. The buy button goes through OnClickBuy, which runs the armed
 * purchase, selects the same index again and then saves the catalogue. The tiles here and the
 * records in ComputerHandler.Accessories are matched by position, so both lists must keep the same
 * order.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The computer page that sells vending machines. The first one is the machine the whole club uses.</summary>
public class Accessories_Panel : Behaviour
{
    public Action? BuyAccessoriesEvent;
    public static string accessoriesSelected = "accessoriesSelected";
    public ComputerHandler _ComputerHandler = null!;
    public Image VendingMachineCenterImage = null!;
    public int accessoriesButtonNo;
    public Accessories[] Accessories = [];
    public Text StorageNumber = null!;
    public Button buyButton = null!;
    public Text buyText = null!;
    public Button upgradeButton = null!;
    public Text upgradeText = null!;
    public Text VendingMachineName = null!;
    public Text VendingMachineDescription = null!;
    /// <summary>Shown instead of the buy button once the machine stands in the club.</summary>
    public GameObject OwnedBadge = null!;

    protected override void Start() => buyButton.OnClick.AddListener(OnClickBuy);

    protected override void OnEnable()
    {
        accessoriesButtonNo = PlayerPrefs.GetInt(accessoriesSelected);
        Select_Accessories_Button(accessoriesButtonNo);
    }

    public void Select_Accessories_Button(int i)
    {
        foreach (var tile in Accessories)
        {
            tile.UnSelectedImage.GameObject.SetActive(true);
            tile.SelectedImage.GameObject.SetActive(false);
        }
        Accessories[i].UnSelectedImage.GameObject.SetActive(false);
        Accessories[i].SelectedImage.GameObject.SetActive(true);

        PlayerPrefs.SetInt(accessoriesSelected, i);
        accessoriesButtonNo = i;

        var machine = _ComputerHandler.Accessories[i];
        VendingMachineCenterImage.Sprite = Accessories[i].VendingMachineImg;
        VendingMachineCenterImage.SetNativeSize();
        VendingMachineName.Value = machine.ProductName;
        VendingMachineDescription.Value = machine.AccessoriesDescription;
        StorageNumber.Value = machine.totalLimitToContain + " items";
        OwnedBadge.SetActive(false);
        if (machine.onSale)
        {
            buyButton.GameObject.SetActive(true);
            upgradeButton.GameObject.SetActive(false);
            buyText.Value = "Buy <sprite=0> " + machine.buyPrice;
        }
        else if (machine.isPurchased)
        {
            buyButton.GameObject.SetActive(false);
            upgradeButton.GameObject.SetActive(false);
            OwnedBadge.SetActive(true);
            machine.AccessoriesObject?.SetActive(true);
        }
        // Assigned rather than added, so only the tile selected last can be bought, however many
        // were looked at before.
        BuyAccessoriesEvent = () => Buy(i);
    }

    private void Buy(int i)
    {
        var machine = _ComputerHandler.Accessories[i];
        // Bought once: a press that arrives after the purchase charges nothing.
        if (!machine.onSale || machine.isPurchased) return;
        // Cash equal to the price is enough: 500 buys a machine priced 500.
        if (ConstantManager.Instance.getTotalCash() < machine.buyPrice)
        {
            Log.Info("No Cash");
            UIManager.Instance._OutOfCashAlert.GameObject.SetActive(true);
            return;
        }
        EconomyManager.Instance.SubstractCash(machine.buyPrice);
        // Both flags must flip: selection tests onSale first, so a machine still on sale would
        // keep its buy button even when purchased.
        machine.isPurchased = true;
        machine.onSale = false;
    }

    public void OnClickBuy()
    {
        BuyAccessoriesEvent?.Invoke();
        // After a purchase this takes the owned branch, which swaps the button for the badge and
        // makes the machine appear in the club.
        Select_Accessories_Button(accessoriesButtonNo);
        _ComputerHandler.SaveData();
    }
}
