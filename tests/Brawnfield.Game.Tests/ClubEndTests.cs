/*
 * Ends a club visit with money or XP still unsettled and checks what the next visit finds. Club
 * starts a prepared club on a data directory, and End closes it by one of two routes and returns
 * the host to go on with. Scene objects are fetched again after each End, because the earlier ones
 * belong to the visit that is over. One further test writes damaged text into the save database
 * between two runs and checks that it is refused.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>Nothing the player earned is lost when the club ends: money on the counter pile and XP still flying to the HUD.</summary>
public class ClubEndTests
{
    /// <summary>
    /// "home" goes through the menu within one run; "quit" closes the host and starts another on
    /// the same directory, so only stored data can carry over.
    /// </summary>
    public static TheoryData<string> Endings => new() { "home", "quit" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Money_on_the_counter_pile_is_there_again_at_the_next_visit_and_is_paid_once(string ending)
    {
        using var data = new TempDataDir();
        var g = Club(data.Path);
        var pile = UIManager.Instance.CounterCashAddition;
        pile.GameObject.SetActive(true);
        pile.setCashStack(70);
        pile.setCashStack(120);
        // A shake sold at 1.2 times its price leaves a fraction on the pile.
        pile.setCashStack(12.5f * 1.2f);
        // Read while the pile is uncollected; its money reaches totalCash only through
        // GiveTotalCash, which the later cash + 205 relies on.
        var cash = g.Pref(ConstantManager.totalCash);
        g = End(g, ending, data.Path);
        pile = UIManager.Instance.CounterCashAddition;
        Assert.True(pile.GameObject.ActiveSelf);
        // 70 + 120 + 12.5 × 1.2 = 205; the tolerance allows for float rounding in the last
        // payment.
        Assert.Equal(205f, pile.totalCash, 0.001f);
        // Three payments should show three stacks again, or as many as the pile has if that is
        // fewer.
        Assert.Equal(Math.Min(3, pile.cashStacks.Count), pile.cashStacks.Count(s => s.ActiveSelf));
        pile.GiveTotalCash();
        Assert.Equal(cash + 205, g.Pref(ConstantManager.totalCash));
        Assert.False(pile.GameObject.ActiveSelf);

        // Collected means gone: the visit after has an empty pile and pays nothing more.
        g = End(g, ending, data.Path);
        pile = UIManager.Instance.CounterCashAddition;
        Assert.False(pile.GameObject.ActiveSelf);
        Assert.Equal(0f, pile.totalCash);
        Assert.Equal(cash + 205, g.Pref(ConstantManager.totalCash));
        g.Dispose();
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void Xp_still_flying_to_the_hud_when_the_club_ends_is_applied(string ending)
    {
        using var data = new TempDataDir();
        var g = Club(data.Path);
        var xp = LevelManager.Instance.currentXP;
        EconomyManager.Instance.addXp(10);
        EconomyManager.Instance.addXp(10);
        g.Advance(1.5f);
        // One badge is on its way, one has not left yet; a loss is flying too.
        EconomyManager.Instance.addXp(10);
        EconomyManager.Instance.SubstractXp(10);
        g = End(g, ending, data.Path);
        // Three gains of 10 less one loss of 10 make 20, whether each had landed, was flying or
        // had not left yet.
        Assert.Equal(xp + 20, g.Pref(LevelManager.XPKey));
        Assert.Equal(xp + 20, LevelManager.Instance.currentXP);
        g.Advance(3f);
        // Nothing lands twice once the next visit runs.
        Assert.Equal(xp + 20, g.Pref(LevelManager.XPKey));
        g.Dispose();
    }

    [Fact]
    public void A_level_reached_by_xp_landing_as_the_club_ends_opens_its_category_and_pays_its_reward()
    {
        using var data = new TempDataDir();
        var g = Club(data.Path, p =>
        {
            // Level 2, five points short of level 3.
            p.SetInt(LevelManager.LevelKey, 2);
            // XPKey holds the overall XP: the start of level 2 plus its length, less 5. TotalXpKey
            // below holds the XP within the level, so both must describe the same point. The 10 XP
            // added later then passes the threshold by 5.
            p.SetInt(LevelManager.XPKey, ClubBalance.HelpingLevelList[1] + ClubBalance.LevelList[1] - 5);
            p.SetInt(LevelManager.TotalXpKey, ClubBalance.LevelList[1] - 5);
        });
        var cash = g.Pref(ConstantManager.totalCash);
        EconomyManager.Instance.addXp(10);
        g = End(g, "home", data.Path);
        Assert.Equal(3, g.Pref(LevelManager.LevelKey));
        Assert.Equal(1, g.Pref(Computer_Panel.standardMachinesUnlocked));
        Assert.Equal(cash + LevelUp.RewardCash, g.Pref(ConstantManager.totalCash));
        // The XP within the new level must be exactly the reward; the 5 points beyond the
        // threshold are not added to it.
        Assert.Equal(LevelUp.RewardXp, g.Pref(LevelManager.TotalXpKey));
        Assert.False(UIManager.Instance.Level_Up.GameObject.ActiveSelf);
        g.Dispose();
    }

    /// <summary>
    /// Stored text and the sum expected from it, where 0 means refused. Only the first is accepted;
    /// the others are negative, not a number, too large, plain text, two entries where one belongs,
    /// and broken JSON.
    /// </summary>
    public static TheoryData<string, float> StoredPiles => new()
    {
        { "[{\"totalCash\":1234.5,\"stacks\":2}]", 1234.5f },
        { "[{\"totalCash\":-5,\"stacks\":1}]", 0f },
        { "[{\"totalCash\":\"NaN\",\"stacks\":1}]", 0f },
        { "[{\"totalCash\":2147483647,\"stacks\":3}]", 0f },
        { "[{\"totalCash\":1e30,\"stacks\":3}]", 0f },
        { "[{\"totalCash\":\"lots\"}]", 0f },
        { "[{\"totalCash\":10},{\"totalCash\":20}]", 0f },
        { "{oops", 0f },
    };

    [Theory]
    [MemberData(nameof(StoredPiles))]
    public void A_stored_pile_out_of_range_starts_empty_with_one_warning_and_its_text_kept_aside(string json, float kept)
    {
        using var data = new TempDataDir();
        // A complete first visit creates the database and the pile's row for the update below to
        // change.
        Club(data.Path).Dispose();
        // Without pooling, disposing the connection really closes the file before the next host
        // opens it.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data.Path, "brawnfield.db")};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "UPDATE saves SET json = $j WHERE key = $k";
            cmd.Parameters.AddWithValue("$j", json);
            cmd.Parameters.AddWithValue("$k", CatalogueSave.PileKey);
            // Exactly one row must change; with a wrong key the update would do nothing and the
            // test would run on good data.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        // Built directly rather than through Club, so the preferences, including the 1000 cash,
        // are those the first visit stored.
        using var g = new GameHost(data.Path);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        var pile = UIManager.Instance.CounterCashAddition;
        Assert.Equal(kept, pile.totalCash);
        Assert.Equal(kept > 0f, pile.GameObject.ActiveSelf);
        var refused = kept == 0f;
        // A refusal gives one warning naming the key and keeps the exact text in quarantine; an
        // accepted pile gives no warning and no quarantine entry.
        Assert.Equal(refused ? 1 : 0, g.Log.Messages(LogLevel.Warning).Count(w => w.Contains($"'{CatalogueSave.PileKey}'")));
        Assert.Equal(refused, g.Engine.Database.Quarantined.Any(q => q.Key == CatalogueSave.PileKey && (string)q.Value! == json));
        pile.GiveTotalCash();
        // A refused pile must leave exactly 1000. The accepted 1234.5 may add at most its whole
        // part, up to 2234.
        Assert.InRange(g.Pref(ConstantManager.totalCash), 1000, 1000 + (int)kept);
    }

    private static GameHost Club(string dir, Action<PreferenceStore>? prefs = null)
    {
        var g = new GameHost(dir);
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, 1000);
        // Runs after the defaults and before the scene loads, so a test can override any of them
        // and the club starts from the result.
        prefs?.Invoke(g.Engine.Prefs);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        return g;
    }

    // Home: the menu, then the club again in the same run. Quit: the program closes and starts again.
    private static GameHost End(GameHost g, string ending, string dir)
    {
        if (ending == "home")
        {
            g.LoadMenu();
            g.Step();
            g.LoadClubWithServices();
            g.Advance(0.6f);
            return g;
        }
        // The first host is disposed before the second opens the same directory, so the ending has
        // finished its work before anything is read back.
        g.Dispose();
        var again = new GameHost(dir);
        again.LoadClubWithServices();
        again.Advance(0.6f);
        return again;
    }
}
