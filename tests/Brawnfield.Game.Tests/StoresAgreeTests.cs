using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Game.Tests;

/// <summary>
/// A row the game cannot read is moved aside, never a reason to wipe the store; and when the two stores
/// disagree about the tutorial, the club opens in a state the player can play, with a line saying what was done.
/// </summary>
public class StoresAgreeTests
{
    private const int Cash = 4321;

    [Fact]
    public void A_tutorial_flag_holding_text_is_moved_aside_nothing_is_wiped_and_the_computer_works()
    {
        using var data = new TempDataDir();
        SavedClub(data.Path, machineOwned: true);
        Sql(data.Path, "UPDATE prefs SET value = 'done' WHERE key = 'Tutorial'");

        using (var g = new GameHost(data.Path))
        {
            g.PlayFromMenu();
            g.Advance(0.6f);
            Assert.Equal(Cash, g.Pref(ConstantManager.totalCash));
            Assert.Equal(3, g.Pref(LevelManager.LevelKey));
            Assert.Equal(1, g.Pref(TutorialManager.Tutorial));
            Assert.Single(g.Engine.Database.Quarantined, q => q.Key == TutorialManager.Tutorial && (string)q.Value! == "done");
            var warnings = g.Log.Messages(LogLevel.Warning);
            Assert.Single(warnings, w => w.Contains("'Tutorial'") && w.Contains("quarantine"));
            Assert.Single(warnings, w => w.Contains("tutorial reads unfinished") && w.Contains("counts as done"));
            Assert.Empty(Errors(g));

            // Not stuck: the computer opens on any page and lets the player out again.
            var menu = ComputerDriver.OpenComputer(g);
            ComputerDriver.OpenPage(g, 2);
            ComputerDriver.Press(g, menu.backBtns[0]);
            Assert.False(menu.GameObject.ActiveSelf);
        }

        // Said once: the next start has nothing left to repair.
        using var again = new GameHost(data.Path);
        again.PlayFromMenu();
        Assert.DoesNotContain(again.Log.Messages(LogLevel.Warning), w => w.Contains("Tutorial"));
        Assert.Equal(Cash, again.Pref(ConstantManager.totalCash));
    }

    [Fact]
    public void A_finished_tutorial_whose_machine_record_was_lost_gets_the_machine_back()
    {
        using var data = new TempDataDir();
        SavedClub(data.Path, machineOwned: true);
        // Record 0 damaged: it becomes the club's initial record, not owned.
        Sql(data.Path, "UPDATE saves SET json = json_set(json, '$[0].currentLevel', 'broken') WHERE key = 'basicMachines'");

        using var g = new GameHost(data.Path);
        g.PlayFromMenu();
        var machine = g.Find<ComputerHandler>().basicMachines[0];
        Assert.True(machine.isPurchased);
        Assert.True(machine._MachineObject.ActiveSelf);
        Assert.Single(g.Log.Messages(LogLevel.Warning), w => w.Contains("it is owned again"));
        Assert.Empty(Errors(g));
    }

    [Fact]
    public void A_tutorial_that_runs_again_starts_at_its_first_step_whatever_steps_an_unwiped_run_left()
    {
        using var data = new TempDataDir();
        using (var g = new GameHost(data.Path))
        {
            g.Engine.Prefs.SetInt(TutorialManager.FirsStepOfTutorial, 1);
            g.Engine.Prefs.SetInt(TutorialManager.SecondStepOfTutorial, 1);
            g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 0);
        }
        // The flag became unreadable, so neither wipe runs and the steps stay.
        Sql(data.Path, "UPDATE prefs SET value = x'00' WHERE key = 'Tutorial'");

        using var again = new GameHost(data.Path);
        again.PlayFromMenu();
        again.Advance(0.6f);
        Assert.Equal(0, again.Pref(TutorialManager.FirsStepOfTutorial));
        Assert.Equal(0, again.Pref(TutorialManager.SecondStepOfTutorial));
        Assert.Equal(InstructionManager.Instance.LineOf(1), InstructionManager.Instance._InstructionText.Value);
        // The walk ends the first step as on a fresh install.
        again.Engine.Input.SetKey(Key.W, true);
        Assert.True(again.Host.AdvanceUntil(() => again.Pref(TutorialManager.FirsStepOfTutorial) == 1, 6f));
        again.Engine.Input.SetKey(Key.W, false);
    }

    private static void SavedClub(string dir, bool machineOwned)
    {
        using var g = new GameHost(dir);
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
        g.Engine.Prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, Cash);
        g.Engine.Prefs.SetInt(LevelManager.LevelKey, 3);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.basicMachines[0].isPurchased = machineOwned;
        catalogue.basicMachines[0].onSale = !machineOwned;
        catalogue.SaveData();
    }

    private static List<string> Errors(GameHost g) =>
        g.Log.Messages(LogLevel.Error).Where(m => !m.StartsWith("DD--Error", StringComparison.Ordinal) && !m.StartsWith("Error. Check internet", StringComparison.Ordinal)).ToList();

    private static void Sql(string dir, string statement)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "brawnfield.db"), Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = statement;
        cmd.ExecuteNonQuery();
    }
}
