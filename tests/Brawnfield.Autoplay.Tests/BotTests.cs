/*
 * Tests a seeded autoplay run, the checker that finds broken club records, and the ledger that
 * books cash. The checker and ledger tests get a running club from Club(), break or change its
 * state by hand, and then expect a fault or exact totals. Each club keeps its data in its own
 * temporary folder, which is deleted on disposal.
 */
using Brawnfield.Autoplay;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay.Tests;

public class BotTests
{
    [Fact]
    public void A_short_run_plays_the_tutorial_serves_customers_and_replays_from_its_seed()
    {
        var first = new AutoplayRun(new AutoplayOptions { GameHours = 0.04, Seed = 5 }).Run();
        Assert.Null(first.Fault);
        Assert.True(first.TutorialFinished);
        Assert.True(first.Served >= 1);
        Assert.True(first.MachinesBought >= 1);

        // A second run built from nothing with the same seed. The tuples compare item by item, so
        // a single differing figure fails the test.
        var again = new AutoplayRun(new AutoplayOptions { GameHours = 0.04, Seed = 5 }).Run();
        Assert.Equal((first.Frames, first.Served, first.Refused, first.CashEarned, first.CashSpent, first.TrashCleaned),
            (again.Frames, again.Served, again.Refused, again.CashEarned, again.CashSpent, again.TrashCleaned));
    }

    /// <summary>
    /// Each row pairs a case of the switch with part of the message the checker must give. A new
    /// row needs its own case, or nothing gets broken and the expected fault never comes.
    /// </summary>
    [Theory]
    [InlineData("destroyed", "desk slot 0 names the destroyed customer")]
    [InlineData("flag without occupant", "desk slot 1 is marked occupied but names no customer")]
    [InlineData("occupant without flag", "Basic machine 2 names")]
    [InlineData("two places", "has held two places")]
    [InlineData("cash", "the stored cash is")]
    [InlineData("vending", "vending spots are taken")]
    public void The_checker_names_a_broken_record(string what, string message)
    {
        using var host = Club(out var checker, out var ledger);
        var m = NPCManager.Instance;
        var customer = GameObject.Instantiate(host.Engine.Resources.Load(m.Characters_List[0]._NPC_Path)!, m._CharactersHolder.Transform);
        host.Step();
        // The club must pass while still intact, so the later fault can only come from the damage
        // done below.
        checker.Check();
        switch (what)
        {
            case "destroyed":
                m._QueueAtCounter[0]._NPC_On_Counter = customer;
                m._QueueAtCounter[0].isOccupied = true;
                GameObject.Destroy(customer);
                // The step lets the destruction take effect, leaving an occupied slot that names a
                // dead customer.
                host.Step();
                break;
            case "flag without occupant":
                m._QueueAtCounter[1].isOccupied = true;
                break;
            case "occupant without flag":
                m.basicMachinesProperties[2].NPCOnTheMachine = customer;
                break;
            case "two places":
                // Held in two places far longer than a hand-over takes.
                m._QueueAtCounter[0]._NPC_On_Counter = customer;
                m._QueueAtCounter[0].isOccupied = true;
                m.basicMachinesProperties[0].NPCOnTheMachine = customer;
                m.basicMachinesProperties[0].isOccupied = true;
                // This check passes but notes the double holding; after three more seconds the
                // final check reports it.
                checker.Check();
                host.Host.Advance(3f);
                break;
            case "cash":
                // Written behind the books' back.
                host.Engine.Prefs.SetInt(ConstantManager.totalCash, ConstantManager.Instance.getTotalCash() + 1);
                break;
            case "vending":
                m._VendingQueue[0].isOccupied = true;
                // The desk slot gets its flag and its occupant together, so only the vending flag
                // is out of step.
                m._QueueAtCounter[0]._NPC_On_Counter = customer;
                m._QueueAtCounter[0].isOccupied = true;
                break;
        }
        var fault = Assert.Throws<AutoplayFault>(checker.Check);
        Assert.Contains(message, fault.Message);
    }

    [Fact]
    public void Credits_and_charges_are_booked_and_the_books_carry_over_to_the_next_visit()
    {
        using var host = Club(out var checker, out var ledger);
        EconomyManager.Instance.addCash(120);
        EconomyManager.Instance.SubstractCash(45);
        checker.Check();
        Assert.Equal(120, ledger.Earned);
        Assert.Equal(45, ledger.Spent);
        ledger.Detach();
        // The books close at 500 + 120 - 45 = 575, so a stored 3 must be refused when they carry
        // over.
        host.Engine.Prefs.SetInt(ConstantManager.totalCash, 3);
        Assert.Throws<AutoplayFault>(() => ledger.Attach(ConstantManager.Instance, carriesOver: true));
    }

    /// <summary>
    /// The caller owns the returned club and must dispose it. The prefs are set before the scene
    /// loads so that its objects start from them, and the ledger attaches afterwards because it
    /// needs the scene's ConstantManager.
    /// </summary>
    private static TestClub Club(out InvariantChecker checker, out CashLedger ledger)
    {
        var club = new TestClub();
        ledger = new CashLedger();
        club.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        club.Engine.Prefs.SetInt("GamePlayStarted", 1);
        club.Engine.Prefs.SetInt(ConstantManager.totalCash, 500);
        club.Host.SetBuildOrder(GameScenes.BuildOrder());
        club.Host.LoadScene(ClubScene.Name);
        ledger.Attach(ConstantManager.Instance, carriesOver: false);
        // Switched off before time advances, so no customers appear besides those a test places.
        NPCManager.Instance.spawnCharacters = false;
        club.Host.Advance(0.6f);
        checker = new InvariantChecker(club.Engine, ledger);
        checker.ClubOpened();
        return club;
    }

    private sealed class TestClub : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "bf-bot-tests", Guid.NewGuid().ToString("N"));

        public TestClub() => Host = new HeadlessHost(new EngineOptions
        {
            DataDir = dir, Seed = 3, LogToFile = false, InternetReachable = false, AudioBackend = new SilentAudioBackend(),
        });

        public HeadlessHost Host { get; }
        public Engine.Engine Engine => Host.Engine;
        public void Step() => Host.Step();

        public void Dispose()
        {
            // The host goes first so that it no longer uses the folder; a folder that still cannot
            // be deleted does not fail the test.
            Host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
