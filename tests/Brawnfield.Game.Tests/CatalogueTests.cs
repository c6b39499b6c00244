/*
 * Checks the shop catalogue held by ComputerHandler on a first run, across restarts and after
 * damage to its saved lists. A restart is played by disposing one GameHost and opening another on
 * the same temporary folder, so only what reached the database carries over. SaveData is the step
 * that makes a change last; the flags alone change just the running game. Each test loads the club
 * and takes one step before it reads the catalogue.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class CatalogueTests
{
    [Fact]
    public void First_run_shows_the_initial_catalogue_with_nothing_owned()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Step();
        var catalogue = g.Find<ComputerHandler>();
        Assert.Equal(4, catalogue.basicMachines.Count);
        Assert.Equal(4, catalogue.standardMachines.Count);
        Assert.Equal(6, catalogue.premiumMachines.Count);
        Assert.Equal(6, catalogue.beverages.Count);
        Assert.Equal(6, catalogue.snacks.Count);
        Assert.Equal(3, catalogue.Accessories.Count);
        foreach (var m in catalogue.basicMachines.Concat(catalogue.standardMachines).Concat(catalogue.premiumMachines))
        {
            Assert.True(m.onSale);
            Assert.False(m._MachineObject!.ActiveSelf);
            // Each per-level array needs at least one entry for every level; longer arrays are
            // accepted.
            Assert.True(m.weightLoss.Length >= m.totalLevel && m.MachineSpeed.Length >= m.totalLevel && m.upgradePrice.Length >= m.totalLevel);
        }
        Assert.All(catalogue.Accessories, a => Assert.False(a.AccessoriesObject!.ActiveSelf));
        // The tutorial's first machine is affordable from the starting cash.
        Assert.True(catalogue.basicMachines[0].buyPrice <= ClubBalance.StartingCash);
    }

    [Fact]
    public void A_bought_and_upgraded_machine_survives_a_restart_with_its_model_shown()
    {
        // Declared outside both hosts, so the folder outlives the first and is disposed only after
        // the second.
        using var temp = new TempDataDir();
        var dir = temp.Path;
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            var bench = catalogue.basicMachines[0];
            bench.isPurchased = true;
            bench.onSale = false;
            bench.currentLevel = 2;
            catalogue.Accessories[0].isPurchased = true;
            catalogue.Accessories[0].onSale = false;
            catalogue.beverages[1].productsWeCanUse = 7;
            catalogue.SaveData();
        }
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            var bench = catalogue.basicMachines[0];
            Assert.True(bench.isPurchased);
            Assert.False(bench.onSale);
            Assert.Equal(2, bench.currentLevel);
            // The object must be the one in the newly loaded scene, found by its path, since
            // nothing from the first host can be reused.
            Assert.Same(g.Engine.Scenes.ActiveScene.Find("Club/MachineFloor/BasicRow/Machine0/BasicMachine0"), bench._MachineObject);
            // Stricter than ActiveSelf: the parents must be active too, so the bench is really on
            // show.
            Assert.True(bench._MachineObject!.ActiveInHierarchy);
            Assert.False(catalogue.basicMachines[1]._MachineObject!.ActiveSelf);
            Assert.True(catalogue.Accessories[0].AccessoriesObject!.ActiveSelf);
            Assert.Equal(7, catalogue.beverages[1].productsWeCanUse);
            // Compares by reference, so the loaded record must hold the very picture that Pictures
            // hands out for this machine.
            Assert.Same(Pictures.Get("machine.0.0", "machine:bench"), bench.Machine_Img);
        }
    }

    [Fact]
    public void A_purchase_that_was_never_saved_is_not_owned_after_a_restart()
    {
        using var temp = new TempDataDir();
        var dir = temp.Path;
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            catalogue.basicMachines[0].isPurchased = true;
            // Shows the model from the flag in memory alone, so a visible machine does not mean
            // that the purchase was stored.
            catalogue.CheckMachinesUnlocked();
            Assert.True(catalogue.basicMachines[0]._MachineObject!.ActiveSelf);
        }
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            Assert.False(catalogue.basicMachines[0].isPurchased);
            // The flag and the model must agree after the restart; a hidden machine still marked
            // as owned, or the reverse, fails here.
            Assert.False(catalogue.basicMachines[0]._MachineObject!.ActiveSelf);
        }
    }
}

/// <summary>
/// Breaks two saved lists in different ways and leaves a third intact, to show that each key is
/// loaded by itself. The lists are saved by one host, edited through SQL once it is closed, and
/// read by a second host, where a broken list falls back to its initial state with a warning and
/// the others keep their data.
/// </summary>
public class CatalogueDamageTests
{
    [Fact]
    public void A_missing_or_unreadable_key_keeps_its_initial_list_with_one_warning_each()
    {
        using var temp = new TempDataDir();
        var dir = temp.Path;
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            catalogue.basicMachines[0].isPurchased = true;
            // Any stock other than the initial 0 will do: it lets the later check tell a list that
            // fell back from one that loaded.
            catalogue.beverages[0].productsWeCanUse = 9;
            catalogue.snacks[0].productsWeCanUse = 9;
            catalogue.SaveData();
        }
        // Opened only after the host is disposed, and without pooling, so the file is free again
        // for the next host.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "brawnfield.db")};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // Deleting the row makes the snacks key missing; the unclosed JSON makes the beverages
            // key present but unreadable. The basicMachines row is untouched and serves as the
            // control.
            cmd.CommandText = "DELETE FROM saves WHERE key = 'snacks'; UPDATE saves SET json = '{\"not\": a list' WHERE key = 'beverages';";
            cmd.ExecuteNonQuery();
        }
        using (var g = new GameHost(dir))
        {
            g.LoadClub();
            g.Step();
            var catalogue = g.Find<ComputerHandler>();
            Assert.True(catalogue.basicMachines[0].isPurchased);
            Assert.Equal(0, catalogue.beverages[0].productsWeCanUse);
            Assert.Equal(6, catalogue.beverages.Count);
            Assert.Equal(0, catalogue.snacks[0].productsWeCanUse);
            // Damage the game can recover from counts as a warning, not an error. Assert.Single
            // fails on no match as well as on two, so each key must be reported exactly once.
            Assert.Empty(g.Log.Messages(LogLevel.Error));
            var warnings = g.Log.Messages(LogLevel.Warning);
            Assert.Single(warnings, e => e.Contains("snacks"));
            Assert.Single(warnings, e => e.Contains("beverages"));
        }
    }
}
