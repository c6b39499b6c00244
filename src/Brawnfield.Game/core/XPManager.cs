/*
 * Counts points towards a level and shows progress as text and as a bar. Start restores the saved
 * points and level, then derives the need, which is not stored. AddXP adds points, levels up when
 * the need is met, then redraws and saves.
 */
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The cleaning counter: one point per cleaned piece of trash, filling the HUD's cleaning bar.</summary>
public class XPManager : Singleton<XPManager>
{
    public static string XPKey = "PlayerXP";
    public static string LevelKey = "PlayerLevel";

    public int currentXP;
    public int level = 1;
    public int xpToNextLevel = 10;
    public Text? levelText;
    public Text? xpText;

    protected override void Start()
    {
        LoadPlayerData();
        xpToNextLevel = CalculateXPToNextLevel();
        UpdateUI();
    }

    public void AddXP() => AddXP(10);

    public void AddXP(int amount)
    {
        currentXP = MathX.SaturatingAdd(currentXP, amount);
        // Without the upper limit on level, the increment in LevelUp would wrap to a negative
        // number.
        if (currentXP >= xpToNextLevel && level < int.MaxValue) LevelUp();
        UpdateUI();
        SavePlayerData();
    }

    private void LevelUp()
    {
        // Subtract the old need before it is recalculated, so the surplus carries over: at level
        // 1, 8 + 5 = 13 leaves 3 points towards level 2's need of 20.
        currentXP = MathX.SaturatingAdd(currentXP, -xpToNextLevel);
        level += 1;
        xpToNextLevel = CalculateXPToNextLevel();
        SavePlayerData();
        UpdateUI();
    }

    // Held at the int range's end rather than wrapping into a negative need.
    private int CalculateXPToNextLevel() => MathX.SaturatingMultiply(level, 10);

    private void UpdateUI()
    {
        if (xpText == null) return;
        xpText.Value = currentXP.ToString(CultureInfo.InvariantCulture) + " / " + xpToNextLevel.ToString(CultureInfo.InvariantCulture);
        // The cast avoids integer division, which would show 0 for partial progress.
        UIManager.Instance._Waste_Filler.FillAmount = currentXP / (float)xpToNextLevel;
    }

    private void SavePlayerData()
    {
        PlayerPrefs.SetInt(XPKey, currentXP);
        PlayerPrefs.SetInt(LevelKey, level);
        PlayerPrefs.Save();
    }

    private void LoadPlayerData()
    {
        // A missing key leaves the field's starting value, so a first run begins at level 1 with 0
        // points.
        if (PlayerPrefs.HasKey(XPKey)) currentXP = PlayerPrefs.GetInt(XPKey);
        if (PlayerPrefs.HasKey(LevelKey)) level = PlayerPrefs.GetInt(LevelKey);
    }
}
