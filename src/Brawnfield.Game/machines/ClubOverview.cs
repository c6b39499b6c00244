/*
 * Repaints a summary of the club from the catalogue, the cash, the level and the unlock flags each
 * time the page is enabled. Refresh fills the labels and bars, then asks NextStep for one hint,
 * whose text, target page and button caption it stores together. The hint button later opens that
 * page through Computer_Panel. Nothing here changes the catalogue, so a change made while the page
 * stays open shows only after another Refresh.
 */
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The computer's opening page: the club at a glance (cash, level, machines owned per category, the vending
/// machine and its stock) and the one thing worth buying next, with a button to the page that sells it.
/// </summary>
public class ClubOverview : Behaviour
{
    public ComputerHandler _ComputerHandler = null!;
    public Text CashText = null!;
    public Text LevelText = null!;
    public Text LevelProgressText = null!;
    public Image LevelBar = null!;
    /// <summary>Per category: "owned / total", its bar, and the level that opens it while it is locked.</summary>
    public Text[] OwnedTexts = new Text[3];
    public Image[] OwnedBars = new Image[3];
    public GameObject[] LockBadges = new GameObject[3];
    public Text VendingText = null!;
    public Text DrinksText = null!;
    public Text ShakesText = null!;
    public Text HintText = null!;
    public Button HintButton = null!;
    public Text HintButtonText = null!;
    /// <summary>The page the hint's button opens.</summary>
    public int hintPage;

    /// <summary>
    /// Same order as Categories() and the per-category arrays: index 0 is basic, 1 standard, 2
    /// premium. Reordering one means reordering them all.
    /// </summary>
    private static readonly string[] UnlockKeys =
        { Computer_Panel.basicMachinesUnlocked, Computer_Panel.standardMachinesUnlocked, Computer_Panel.premiumMachinesUnlocked };

    /// <summary>
    /// The page is read at the click, not when the listener is added, so one listener follows
    /// whatever hint Refresh stored last.
    /// </summary>
    protected override void Awake() => HintButton.OnClick.AddListener(() => UIManager.Instance.computer_Panel.onButtonClick(hintPage));

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var cash = ConstantManager.Instance.getTotalCash();
        CashText.Value = cash.ToString(CultureInfo.InvariantCulture);
        var levels = LevelManager.Instance;
        LevelText.Value = "Level " + levels.level.ToString(CultureInfo.InvariantCulture);
        LevelBar.FillAmount = Math.Clamp(levels.LevelProgress, 0f, 1f);
        LevelProgressText.Value = levels.level < 5 ? NextUnlock(levels.level) : "Every category is open";

        var lists = Categories();
        for (var c = 0; c < 3; c++)
        {
            var owned = lists[c].Count(m => m.isPurchased);
            OwnedTexts[c].Value = owned + " / " + lists[c].Count + " owned";
            // The cast keeps the fraction: 1 owned of 4 fills 0.25, where integer division would
            // give 0. An empty list shows an empty bar instead of dividing by zero.
            OwnedBars[c].FillAmount = lists[c].Count == 0 ? 0f : owned / (float)lists[c].Count;
            LockBadges[c].SetActive(!Unlocked(c));
        }

        var vending = _ComputerHandler.Accessories;
        var vendingOwned = vending.Count(v => v.isPurchased);
        VendingText.Value = vendingOwned == 0 ? "No vending machine yet" : vendingOwned + " / " + vending.Count + " owned";
        DrinksText.Value = "Drinks in stock: " + _ComputerHandler.beverages.Sum(p => p.productsWeCanUse) + SoldOutNote(_ComputerHandler.beverages, vendingOwned > 0);
        // Shakes count as sold out only once the standard category is open as well, the same
        // condition NextStep uses before it suggests restocking them.
        ShakesText.Value = "Shakes in stock: " + _ComputerHandler.snacks.Sum(p => p.productsWeCanUse) + SoldOutNote(_ComputerHandler.snacks, vendingOwned > 0 && Unlocked(1));

        var (hint, page, action) = NextStep(cash);
        HintText.Value = hint;
        hintPage = page;
        HintButtonText.Value = action;
    }

    public const string SoldOutHex = "#ff6b6b";

    // "(2 sold out)" in red after a line of products the members can buy but the machine has run out of.
    private static string SoldOutNote(List<ShopProducts> products, bool onSale)
    {
        if (!onSale) return "";
        var out_ = products.Count(p => p.productsWeCanUse <= 0);
        return out_ == 0 ? "" : " <color=" + SoldOutHex + ">(" + out_ + " sold out)</color>";
    }

    private static string NextUnlock(int level) =>
        level < 3 ? "Standard machines open at level 3" : "Premium machines open at level 5";

    private List<Machines>[] Categories() =>
        new[] { _ComputerHandler.basicMachines, _ComputerHandler.standardMachines, _ComputerHandler.premiumMachines };

    private static bool Unlocked(int category) => PlayerPrefs.GetInt(UnlockKeys[category]) == 1;

    /// <summary>What a player should buy next, in the order the club needs it: machines for every open category first.</summary>
    private (string Hint, int Page, string Action) NextStep(int cash)
    {
        // The checks run from most to least urgent and the first match returns, so their order is
        // the priority. The page numbers are side bar positions in Computer_Panel: 1 equipment, 2
        // shop, 3 vending machines.
        var lists = Categories();
        if (!lists[0].Any(m => m.isPurchased))
            return ("Buy your first <color=#ffc602>Basic</color> machine so members can train.", 1, "EQUIPMENT");
        for (var c = 1; c < 3; c++)
        {
            if (Unlocked(c) && !lists[c].Any(m => m.isPurchased))
                return ($"{(MachinesCategory)c} members are coming: buy a <color=#ffc602>{(MachinesCategory)c}</color> machine.", 1, "EQUIPMENT");
        }
        var vending = _ComputerHandler.Accessories;
        if (vending.Count > 0 && !vending[0].isPurchased)
            return ("Buy a <color=#ffc602>vending machine</color>: members grab a drink after their workout.", 3, "VENDING");
        if (_ComputerHandler.beverages.Sum(p => p.productsWeCanUse) == 0)
            return ("The vending machine is empty: restock <color=#ffc602>drinks</color> in the shop.", 2, "SHOP");
        // Reached only when some drink is left, so this looks for a single product that ran out;
        // drinks are searched before shakes.
        var soldOut = _ComputerHandler.beverages.Concat(Unlocked(1) ? _ComputerHandler.snacks : Enumerable.Empty<ShopProducts>())
            .FirstOrDefault(p => p.productsWeCanUse <= 0);
        if (soldOut != null)
            return ($"<color=#ffc602>{soldOut.productName}</color> is sold out: restock it in the shop.", 2, "SHOP");
        // Levels count from 0, and upgradePrice is indexed by the level being left. With
        // totalLevel 3, a machine at level 0 or 1 can be upgraded for upgradePrice[0] or
        // upgradePrice[1], while level 2 is the top and is skipped before its price is read. An
        // upgrade the cash cannot cover is not suggested.
        var upgrade = lists.SelectMany(l => l).FirstOrDefault(m => m.isPurchased && m.currentLevel < m.totalLevel - 1 && m.upgradePrice[m.currentLevel] <= cash);
        if (upgrade != null)
            return ($"Upgrade the <color=#ffc602>{upgrade.machineName}</color>: shorter sets, happier members.", 1, "EQUIPMENT");
        return ("Your club is in good shape. Serve members to earn more!", 1, "EQUIPMENT");
    }
}
