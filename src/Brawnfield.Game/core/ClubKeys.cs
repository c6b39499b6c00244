namespace Brawnfield.Game;

/// <summary>One integer the club keeps in the preference store: its key and the values the game can use.</summary>
public sealed class StoredInt
{
    public StoredInt(string key, int min, int max, bool isIndex = false, int? outOfRange = null)
    {
        Key = key;
        Min = min;
        Max = max;
        IsIndex = isIndex;
        OutOfRange = outOfRange;
    }

    public string Key { get; }
    public int Min { get; }
    public int Max { get; }

    /// <summary>A selection on a screen: its upper bound is the screen's own count, given when it is read.</summary>
    public bool IsIndex { get; }

    /// <summary>What a value outside the range becomes instead of the nearest bound, where the game has a rule for it.</summary>
    public int? OutOfRange { get; }

    public bool Fits(int value) => value >= Min && value <= Max;

    public int Repaired(int value) => OutOfRange ?? Math.Clamp(value, Min, Max);
}

/// <summary>
/// Every key of the preference store with the values the game can use. The key strings live where the classes
/// that own them declare them; this table is the one place that says what each may hold, so a value from a
/// damaged or foreign writer is brought into range before any behaviour sees it.
/// </summary>
public static class ClubKeys
{
    /// <summary>Far beyond any club's level, and far from the 32-bit edge that level arithmetic would cross.</summary>
    public const int MostLevels = 9999;

    public const string GamePlayStartedKey = "GamePlayStarted";

    // Any whole number: a charge nobody checked can leave the cash below zero, and the game plays on from there.
    public static readonly StoredInt Cash = new(ConstantManager.totalCash, int.MinValue, int.MaxValue);
    public static readonly StoredInt GamePlayStarted = Flag(GamePlayStartedKey);
    public static readonly StoredInt Xp = new(LevelManager.XPKey, 0, int.MaxValue);
    public static readonly StoredInt Level = new(LevelManager.LevelKey, 1, MostLevels);
    public static readonly StoredInt XpInLevel = new(LevelManager.TotalXpKey, 0, int.MaxValue);
    public static readonly StoredInt CleaningPoints = new(XPManager.XPKey, 0, int.MaxValue);
    public static readonly StoredInt CleaningLevel = new(XPManager.LevelKey, 1, MostLevels);

    public static readonly StoredInt BasicUnlocked = Flag(Computer_Panel.basicMachinesUnlocked);
    // The upper categories open only on a 1: anything else keeps them shut, as the start-up defaults say.
    public static readonly StoredInt StandardUnlocked = new(Computer_Panel.standardMachinesUnlocked, 0, 1, outOfRange: 0);
    public static readonly StoredInt PremiumUnlocked = new(Computer_Panel.premiumMachinesUnlocked, 0, 1, outOfRange: 0);

    public static readonly StoredInt ComputerPage = Index(Computer_Panel.buttonSave);
    public static readonly StoredInt EquipmentTab = Index(GymEquipment.LastSelectedTopButton);
    public static readonly StoredInt BasicTile = Index(GymEquipment.basicSelectedEquipment);
    public static readonly StoredInt StandardTile = Index(GymEquipment.standardSelectedEquipment);
    public static readonly StoredInt PremiumTile = Index(GymEquipment.premiumSelectedEquipment);
    public static readonly StoredInt ShopTab = Index(Shop_Panel.LastShopSelectedTopButton);
    public static readonly StoredInt DrinkTile = Index(Shop_Panel.beverageSelected);
    public static readonly StoredInt ShakeTile = Index(Shop_Panel.shakesSelected);
    public static readonly StoredInt ProteinTile = Index(Shop_Panel.proteinSelected);
    public static readonly StoredInt VendingTile = Index(Accessories_Panel.accessoriesSelected);

    public static readonly StoredInt Tutorial = Flag(TutorialManager.Tutorial);
    public static readonly StoredInt FirstStep = Flag(TutorialManager.FirsStepOfTutorial);
    public static readonly StoredInt SecondStep = Flag(TutorialManager.SecondStepOfTutorial);
    public static readonly StoredInt ThirdStep = Flag(TutorialManager.ThirdStepOfTutorial);
    public static readonly StoredInt FourthStep = Flag(TutorialManager.FourthStepOfTutorial);
    public static readonly StoredInt FifthStep = Flag(TutorialManager.FifthStepOfTutorial);
    public static readonly StoredInt SixthStep = Flag(TutorialManager.SixthStepOfTutorial);
    public static readonly StoredInt TutorialPanelShown = Flag(MembershipPanel.OneTimeTutorialPanelShow);

    public static readonly StoredInt CountryFound = Flag(Locating.FirstTimeCountryGet);
    public static readonly StoredInt Consent = Flag(OrvantaAdManage.Consent);

    /// <summary>Every key above, by its string.</summary>
    public static readonly IReadOnlyDictionary<string, StoredInt> ByKey = new[]
    {
        Cash, GamePlayStarted, Xp, Level, XpInLevel, CleaningPoints, CleaningLevel,
        BasicUnlocked, StandardUnlocked, PremiumUnlocked,
        ComputerPage, EquipmentTab, BasicTile, StandardTile, PremiumTile, ShopTab, DrinkTile, ShakeTile, ProteinTile, VendingTile,
        Tutorial, FirstStep, SecondStep, ThirdStep, FourthStep, FifthStep, SixthStep, TutorialPanelShown,
        CountryFound, Consent,
    }.ToDictionary(k => k.Key, StringComparer.Ordinal);

    private static StoredInt Flag(string key) => new(key, 0, 1);

    private static StoredInt Index(string key) => new(key, 0, int.MaxValue, isIndex: true);
}
