using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The player's level and XP against the scene's table of thresholds.</summary>
public class LevelManager : Singleton<LevelManager>
{
    public static string XPKey = "XPSystem";
    public static string LevelKey = "PlayerLevelSystem";
    public static string TotalXpKey = "TotalXpAmount";

    private int levelValue = 10;
    public List<int> HelpingLevelList = new();
    public List<int> LevelList = new();
    public int currentXP;
    public int currentTotalXp;
    public int level = 1;
    public Text? levelText;
    public Text? xpText;
    public Text? Level_Text;
    private Image? fillBarImage;
    private Image? LevelFillBar;

    /// <summary>Scene set-up of the private values.</summary>
    public void Configure(int value, Image fillBar, Image? secondBar = null)
    {
        levelValue = value;
        fillBarImage = fillBar;
        LevelFillBar = secondBar;
    }

    protected override void Start()
    {
        LoadPlayerData();
        UpdateUI();
        UpdateFillBar();
    }

    public void AddXP() => AddXP(levelValue);

    public void AddXP(int amount)
    {
        currentXP = MathX.SaturatingAdd(currentXP, amount);
        currentTotalXp = MathX.SaturatingAdd(currentTotalXp, amount);
        CheckForLevelUp();
        UpdateUI();
        UpdateFillBar();
        SavePlayerData();
    }

    public void SubtractXP() => SubtractXP(10);

    public void SubtractXP(int amount)
    {
        if (currentXP < 1) return;
        var index = Math.Max(MathX.SaturatingAdd(level, -2), 0);
        // Past the end of the tables the last entries stand in, so a long-lived club never trips over them.
        var h = HelpingLevelList[Math.Min(index, HelpingLevelList.Count - 1)];
        var n = LevelList[Math.Min(index, LevelList.Count - 1)];
        var old = currentXP;
        currentXP = MathX.SaturatingAdd(old, -amount);
        // Level 1 is the floor: a loss there only lowers the two XP figures.
        if (level >= 2 && MathX.SaturatingAdd(old, -h) == n)
        {
            currentTotalXp = MathX.SaturatingAdd(n, -amount);
            level -= 1;
            ClampXp();
            UpdateUI();
            UpdateFillBar();
            SavePlayerData();
            setLevelDownScreen();
            return;
        }
        currentTotalXp = MathX.SaturatingAdd(currentTotalXp, -amount);
        ClampXp();
        UpdateUI();
        UpdateFillBar();
        SavePlayerData();
    }

    private void ClampXp()
    {
        if (currentXP < 0) currentXP = 0;
        if (currentTotalXp < 0) currentTotalXp = 0;
    }

    // At most one level per call, whatever the surplus. Below the table's end the level's own entry is the
    // threshold, from its end on the last entry; a level below 1 reads the first, so no level value can throw.
    private void CheckForLevelUp()
    {
        if (level < int.MaxValue && currentTotalXp >= LevelList[TableIndex(level - 1)]) LevelUp();
    }

    private int TableIndex(int index) => Math.Clamp(index, 0, LevelList.Count - 1);

    private void LevelUp()
    {
        currentTotalXp = 0;
        level += 1;
        SavePlayerData();
        UpdateUI();
        UpdateFillBar();
        setLevelUpScreen();
        var panel = UIManager.Instance.computer_Panel;
        if ((level == 3 || level == 4) && PlayerPrefs.GetInt(Computer_Panel.standardMachinesUnlocked) == 0) panel.setStandardPref(1);
        if (level >= 5 && PlayerPrefs.GetInt(Computer_Panel.premiumMachinesUnlocked) == 0) panel.setPremiumPref(1);
    }

    // Shown again while up (a level gained or lost during a showing), a screen settles that showing and starts anew.
    private void setLevelUpScreen() => UIManager.Instance.Level_Up.Show();

    private void setLevelDownScreen() => UIManager.Instance.Level_Down.Show();

    private int CalculateXPToNextLevel() => LevelList[TableIndex(level - 1)];

    private void UpdateUI()
    {
        if (xpText != null) xpText.Value = currentXP.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        if (Level_Text != null)
            Level_Text.Value = (currentTotalXp / 10).ToString(CultureInfo.InvariantCulture) + " / " + (CalculateXPToNextLevel() / 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How far the player is towards the next level, as the HUD bar shows it.</summary>
    public float LevelProgress => currentTotalXp / (float)LevelList[TableIndex(Math.Min(level, LevelList.Count - 1) - 1)];

    private void UpdateFillBar()
    {
        if (fillBarImage == null)
        {
            Log.Warning("Fill bar image not assigned!");
            return;
        }
        var fill = LevelProgress;
        fillBarImage.FillAmount = fill;
        if (LevelFillBar != null) LevelFillBar.FillAmount = fill;
    }

    private void SavePlayerData()
    {
        PlayerPrefs.SetInt(TotalXpKey, currentTotalXp);
        PlayerPrefs.SetInt(XPKey, currentXP);
        PlayerPrefs.SetInt(LevelKey, level);
        PlayerPrefs.Save();
    }

    private void LoadPlayerData()
    {
        if (PlayerPrefs.HasKey(TotalXpKey)) currentTotalXp = PlayerPrefs.GetInt(TotalXpKey);
        if (PlayerPrefs.HasKey(XPKey)) currentXP = PlayerPrefs.GetInt(XPKey);
        if (PlayerPrefs.HasKey(LevelKey)) level = PlayerPrefs.GetInt(LevelKey);
    }
}
