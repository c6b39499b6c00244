/*
 * Puts one out-of-range number at a time into the preference store, loads the club on it, and
 * drives the screens and managers that read it to check the repaired value, its warning and the
 * error log. The rows come from OutOfRange; where the right value is a screen's last entry,
 * CountFor works it out from the loaded panels, so it can run only after the club is up. Page
 * opens a computer page and returns the component on it. A separate fact starts from level zero
 * and follows XP up and down.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>
/// Values in the preference store that no code of the game writes (a damaged or foreign writer): each is brought
/// into range, stored so, with one warning naming its key, and no screen or manager that reads it throws.
/// </summary>
public class StoredValueTests
{
    /// <summary>
    /// Swapped in the test for CountFor(key) - 1, so a key whose row uses it needs an entry in
    /// CountFor as well.
    /// </summary>
    private const int Last = int.MaxValue;

    /// <summary>Key, stored value, the value it is brought to (<see cref="Last"/>: the screen's last entry).</summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { LevelManager.LevelKey, 0, 1 },
        { LevelManager.LevelKey, -2, 1 },
        { LevelManager.LevelKey, int.MaxValue, ClubKeys.MostLevels },
        { LevelManager.XPKey, -40, 0 },
        { LevelManager.TotalXpKey, -1, 0 },
        { XPManager.LevelKey, 0, 1 },
        { XPManager.XPKey, -3, 0 },
        { ClubKeys.GamePlayStartedKey, 9, 1 },
        { Computer_Panel.buttonSave, 9, Last },
        { Computer_Panel.buttonSave, -1, 0 },
        { GymEquipment.LastSelectedTopButton, 7, Last },
        { GymEquipment.basicSelectedEquipment, 99, Last },
        { GymEquipment.standardSelectedEquipment, -5, 0 },
        { GymEquipment.premiumSelectedEquipment, 50, Last },
        { Shop_Panel.LastShopSelectedTopButton, 3, Last },
        { Shop_Panel.beverageSelected, 40, Last },
        { Shop_Panel.shakesSelected, -1, 0 },
        { Shop_Panel.proteinSelected, 12, Last },
        { Accessories_Panel.accessoriesSelected, 8, Last },
        { Computer_Panel.basicMachinesUnlocked, 2, 1 },
        { Computer_Panel.standardMachinesUnlocked, 7, 0 },
        { Computer_Panel.premiumMachinesUnlocked, -1, 0 },
        { TutorialManager.Tutorial, 5, 1 },
        { TutorialManager.SecondStepOfTutorial, 3, 1 },
        { MembershipPanel.OneTimeTutorialPanelShow, -7, 0 },
        { Locating.FirstTimeCountryGet, 2, 1 },
        { OrvantaAdManage.Consent, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_is_brought_in_once_and_nothing_that_reads_it_throws(string key, int stored, int expected)
    {
        using var g = ComputerDriver.Club(prefs: p => p.SetInt(key, stored));

        // Everything that reads a stored value: the computer and each of its pages and tabs, XP both ways, cleaning.
        ComputerDriver.OpenComputer(g);
        for (var page = 0; page < 4; page++) ComputerDriver.OpenPage(g, page);
        var equipment = Page<GymEquipment>(g, 1);
        // The selected item is stored under a key per tab (basic, standard, premium), so opening
        // the page alone might leave some of them unread.
        for (var tab = 0; tab < 3; tab++) equipment.Set_Top_Bar_Button(tab);
        var shop = Page<Shop_Panel>(g, 2);
        for (var tab = 0; tab < 3; tab++) shop.Set_Top_Bar_Button(tab);
        ComputerDriver.OpenPage(g, 3);
        UIManager.Instance.computer_Panel.TurnOffPanel();
        EconomyManager.Instance.addXp(10);
        EconomyManager.Instance.SubstractXp(10);
        XPManager.Instance.AddXP(1);
        g.Advance(2.5f);

        // Errors with these two prefixes are tolerated; any other error in the log fails the row.
        Assert.DoesNotContain(g.Log.Messages(LogLevel.Error), m => !m.StartsWith("DD--Error", StringComparison.Ordinal) && !m.StartsWith("Error. Check internet", StringComparison.Ordinal));
        if (expected == Last) expected = CountFor(key) - 1;
        // The key is read many times above, yet exactly one warning may name it. The quotes keep a
        // key from matching inside a longer one.
        var warning = Assert.Single(g.Log.Messages(LogLevel.Warning), w => w.Contains($"'{key}'"));
        // The comma matters: "was 9" alone would also match a message about 99.
        Assert.Contains($"was {stored},", warning);
        Assert.EndsWith($"it is {expected} now.", warning);
        // Play moved the XP figures and the open page and tabs on from there; the rest holds what it was brought to.
        if (!Moving.Contains(key)) Assert.Equal(expected, g.Pref(key));
        Assert.InRange(LevelManager.Instance.level, 1, ClubKeys.MostLevels);
    }

    /// <summary>
    /// For these keys only the warning's wording proves the repair. LevelManager.LevelKey is left
    /// out on purpose of the check: 10 XP gained and taken back must leave the level where the
    /// repair put it.
    /// </summary>
    private static readonly HashSet<string> Moving = new()
    {
        LevelManager.XPKey, LevelManager.TotalXpKey, XPManager.XPKey, Computer_Panel.buttonSave, GymEquipment.LastSelectedTopButton, Shop_Panel.LastShopSelectedTopButton,
    };

    [Fact]
    public void A_level_stored_as_zero_starts_the_club_at_level_one_and_gains_and_losses_work()
    {
        using var g = ComputerDriver.Club(prefs: p =>
        {
            p.SetInt(LevelManager.LevelKey, 0);
            // Close under the next level: the 10 XP added below make 105, which is enough for
            // level 2.
            p.SetInt(LevelManager.XPKey, 95);
            p.SetInt(LevelManager.TotalXpKey, 95);
        });
        var levels = LevelManager.Instance;
        Assert.Equal(1, levels.level);
        Assert.Equal("1", levels.levelText!.Value);
        levels.AddXP(10);
        Assert.Equal(2, levels.level);
        levels.SubtractXP(10);
        // Neither the gain nor the loss may bring a second repair of the level, so the one warning
        // from loading is all there is.
        Assert.Equal(1, g.Log.Messages(LogLevel.Warning).Count(w => w.Contains($"'{LevelManager.LevelKey}'")));
    }

    /// <summary>
    /// The page is opened first because this lookup skips inactive children; CountFor opens nothing
    /// and therefore passes includeInactive.
    /// </summary>
    private static T Page<T>(GameHost g, int page) where T : Behaviour => ComputerDriver.OpenPage(g, page).GetComponentInChildren<T>()!;

    /// <summary>
    /// Number of entries the loaded screen has for a key: with 4 side bars, buttonSave may be 3 at
    /// most. A key not listed here throws KeyNotFoundException.
    /// </summary>
    private static int CountFor(string key)
    {
        var panel = UIManager.Instance.computer_Panel;
        var equipment = panel.sideBars[1].Panel.GetComponentInChildren<GymEquipment>(includeInactive: true)!;
        var shop = panel.sideBars[2].Panel.GetComponentInChildren<Shop_Panel>(includeInactive: true)!;
        var vending = panel.sideBars[3].Panel.GetComponentInChildren<Accessories_Panel>(includeInactive: true)!;
        var counts = new Dictionary<string, int>
        {
            [Computer_Panel.buttonSave] = panel.sideBars.Count,
            [GymEquipment.LastSelectedTopButton] = equipment.gymEquipmentsHandler.Count,
            [GymEquipment.basicSelectedEquipment] = equipment.basicGymEquipments.Count,
            [GymEquipment.premiumSelectedEquipment] = equipment.premiumGymEquipments.Count,
            [Shop_Panel.LastShopSelectedTopButton] = shop._TopButtons.Length,
            [Shop_Panel.beverageSelected] = shop.beverageItems.Length,
            [Shop_Panel.proteinSelected] = shop.proteinItems.Length,
            [Accessories_Panel.accessoriesSelected] = vending.Accessories.Length,
        };
        return counts[key];
    }
}
