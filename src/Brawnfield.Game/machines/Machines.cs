using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One gym machine of the catalogue. Shared by reference between the screens, the customers and the save.</summary>
public class Machines
{
    public string machineName = "";
    public int machineNo;
    public string machineDescription = "";
    public Sprite? Machine_Img;
    public bool onSale;
    public bool isPurchased;
    public int currentLevel;
    public int totalLevel;
    public int[] weightLoss = [];
    public int[] MachineSpeed = [];
    public int[] upgradePrice = [];
    public int buyPrice;
    public GameObject? _MachineObject;
}

/// <summary>One vending product line: a drink or a shake.</summary>
public class ShopProducts
{
    public string productName = "";
    public string machineDescription = "";
    public Sprite? product_Img;
    public int totalProductsInventory;
    public int buyPrice;
    public int productsWeCanUse;
    public Sprite? productSmallImage;
}

/// <summary>One vending machine that can be bought.</summary>
public class AccessoriesProducts
{
    public string ProductName = "";
    public string AccessoriesDescription = "";
    public int totalLimitToContain;
    public bool onSale;
    public bool isPurchased;
    public int buyPrice;
    public GameObject? AccessoriesObject;
    public GameObject? Gate;
    public GameObject? VendingRack;
}
