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
    /// <summary>False while the club closes: a level change then has no screen to show.</summary>
    public bool showScreens = true;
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
        // The figures, the level and the categories a level-up opens are saved together.
        using var action = ClubState.BeginAction("xp gain");
        currentXP += amount;
        currentTotalXp += amount;
        CheckForLevelUp();
        UpdateUI();
        UpdateFillBar();
        SavePlayerData();
        action.Commit();
    }

    public void SubtractXP() => SubtractXP(10);

    public void SubtractXP(int amount)
    {
        if (currentXP < 1) return;
        using var action = ClubState.BeginAction("xp loss");
        var index = Math.Max(level - 2, 0);
        // Past the end of the tables the last entries stand in, so a long-lived club never trips over them.
        var h = HelpingLevelList[Math.Min(index, HelpingLevelList.Count - 1)];
        var n = LevelList[Math.Min(index, LevelList.Count - 1)];
        var old = currentXP;
        currentXP = old - amount;
        if (old - h == n)
        {
            currentTotalXp = n - amount;
            level -= 1;
            ClampXp();
            UpdateUI();
            UpdateFillBar();
            SavePlayerData();
            action.Commit();
            setLevelDownScreen();
            return;
        }
        currentTotalXp -= amount;
        ClampXp();
        UpdateUI();
        UpdateFillBar();
        SavePlayerData();
        action.Commit();
    }

    private void ClampXp()
    {
        if (currentXP < 0) currentXP = 0;
        if (currentTotalXp < 0) currentTotalXp = 0;
    }

    // At most one level per call, whatever the surplus.
    private void CheckForLevelUp()
    {
        if (level < LevelList.Count && currentTotalXp >= LevelList[level - 1]) LevelUp();
        else if (level >= LevelList.Count && currentTotalXp >= LevelList[^1]) LevelUp();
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

    private void setLevelUpScreen()
    {
        if (showScreens) UIManager.Instance.Level_Up.GameObject.SetActive(true);
    }

    private void setLevelDownScreen()
    {
        if (showScreens) UIManager.Instance.Level_Down.GameObject.SetActive(true);
    }

    private int CalculateXPToNextLevel() => level > LevelList.Count ? LevelList[^1] : LevelList[level - 1];

    private void UpdateUI()
    {
        if (xpText != null) xpText.Value = currentXP.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        if (Level_Text != null)
            Level_Text.Value = (currentTotalXp / 10).ToString(CultureInfo.InvariantCulture) + " / " + (CalculateXPToNextLevel() / 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How far the player is towards the next level, as the HUD bar shows it.</summary>
    public float LevelProgress => currentTotalXp / (float)LevelList[Math.Min(level, LevelList.Count - 1) - 1];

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
