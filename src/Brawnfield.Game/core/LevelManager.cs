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
        var old = currentXP;
        currentXP = MathX.SaturatingAdd(old, -amount);
        if (AtFirstPointOfLevel(LevelList, HelpingLevelList, level, old))
        {
            currentTotalXp = MathX.SaturatingAdd(XpOfLevelBelow(LevelList, level), -amount);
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
        if (level < int.MaxValue && currentTotalXp >= XpToNextLevel(LevelList, level)) LevelUp();
    }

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

    private int CalculateXPToNextLevel() => XpToNextLevel(LevelList, level);

    private void UpdateUI()
    {
        if (xpText != null) xpText.Value = currentXP.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        if (Level_Text != null) Level_Text.Value = ProgressLabel(currentTotalXp, CalculateXPToNextLevel());
    }

    /// <summary>How far the player is towards the next level, as the HUD bar shows it.</summary>
    public float LevelProgress => BarFill(LevelList, level, currentTotalXp);

    // ---- the arithmetic of the tables, on their own so it can be checked without a club ----

    /// <summary>XP to gather within <paramref name="level"/> to reach the next: its own entry, from the table's end on the last one.</summary>
    public static int XpToNextLevel(IReadOnlyList<int> levelList, int level) => levelList[TableIndex(levelList, MathX.SaturatingAdd(level, -1))];

    /// <summary>
    /// The HUD bar's fill: XP within the level over the level's entry, except that from the table's last level on
    /// it divides by the entry before the last, as the bar always has (so it runs past full there).
    /// </summary>
    public static float BarFill(IReadOnlyList<int> levelList, int level, int withinLevel) =>
        withinLevel / (float)levelList[TableIndex(levelList, MathX.SaturatingAdd(Math.Min(level, levelList.Count - 1), -1))];

    /// <summary>The HUD's "within / needed" label, both in tenths, rounded down.</summary>
    public static string ProgressLabel(int withinLevel, int needed) =>
        (withinLevel / 10).ToString(CultureInfo.InvariantCulture) + " / " + (needed / 10).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// True when a player on <paramref name="level"/> with <paramref name="xp"/> in all stands on the level's first
    /// point: where the level below began plus what it took. A loss there drops the level; anywhere else, and
    /// anywhere on level 1 (the floor), it only lowers the figures. Past the end of the tables the last entries
    /// stand in, so a long-lived club never trips over them.
    /// </summary>
    public static bool AtFirstPointOfLevel(IReadOnlyList<int> levelList, IReadOnlyList<int> helpingLevelList, int level, int xp) =>
        level >= 2 && MathX.SaturatingAdd(xp, -helpingLevelList[Math.Min(LevelBelowIndex(level), helpingLevelList.Count - 1)]) == XpOfLevelBelow(levelList, level);

    /// <summary>What the level below <paramref name="level"/> took: the XP within the level a player dropped to starts from.</summary>
    public static int XpOfLevelBelow(IReadOnlyList<int> levelList, int level) => levelList[Math.Min(LevelBelowIndex(level), levelList.Count - 1)];

    private static int LevelBelowIndex(int level) => Math.Max(MathX.SaturatingAdd(level, -2), 0);

    // A level below 1 reads the table's first entry, so no level value can throw.
    private static int TableIndex(IReadOnlyList<int> table, int index) => Math.Clamp(index, 0, table.Count - 1);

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
