using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The stored cash total, the HUD cash labels and the unlock defaults written at start-up.</summary>
public class ConstantManager : Singleton<ConstantManager>
{
    public static string totalCash = "totalCash";

    private string Game_Name = "Brawnfield";

    protected override void Awake() => Invoke(nameof(setPrefs), 0.4f);

    protected override void Start()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.GamePlayBGSoundSet();
    }

    /// <summary>Raised after every change of the stored cash with the amount added (negative for a charge), for whoever keeps the books.</summary>
    public event Action<int>? CashMoved;

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to take) to the stored cash. The total stops at the ends of its
    /// 32-bit range instead of wrapping round; the books hear what was really added.
    /// </summary>
    public void setTotalCash(int amount)
    {
        var before = PlayerPrefs.GetInt(totalCash);
        var after = MathX.SaturatingAdd(before, amount);
        PlayerPrefs.SetInt(totalCash, after);
        CashMoved?.Invoke(after - before);
    }

    public int getTotalCash() => PlayerPrefs.GetInt(totalCash);

    /// <summary>Writes the stored cash into the HUD figure and every computer screen's figure.</summary>
    public void setGamePlayText()
    {
        var text = getTotalCash().ToString(CultureInfo.InvariantCulture);
        var ui = UIManager.Instance;
        ui.Cash_Text.Value = text;
        foreach (var label in ui.Computer_Cash_Texts) label.Value = text;
    }

    public string getGameName() => Game_Name;

    // The first club start opens Basic and keeps the other two closed until the player levels up.
    private void setPrefs()
    {
        var panel = UIManager.Instance.computer_Panel;
        if (PlayerPrefs.GetInt(Computer_Panel.basicMachinesUnlocked) == 0) panel.setbasicPref(1);
        if (PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) != 1) panel.setStandardPref(0);
        if (PlayerPrefs.GetInt(Computer_Panel.premiumMachinesUnlocked) != 1) panel.setPremiumPref(0);
    }
}
