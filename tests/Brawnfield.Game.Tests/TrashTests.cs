/*
 * Checks the club's trash from its first appearance through mopping to its return, along with the
 * banner line and the alert mark that go with it. A test first builds a host, then works on that
 * host's managers through Items, Dirty and CleaningPoints, which look them up anew on each use. An
 * item counts as dirty while its GameObject is active, so tests set up a clean or dirty club with
 * SetActive and need no mopping for it. List order carries meaning, since trash is taken from the
 * front of the list. Game time moves only when a test steps or advances it, which lets delays be
 * bracketed closely.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class TrashTests
{
    /// <summary>The club once every manager has started and the loading cover is gone.</summary>
    private static GameHost Club(int tutorial = 1)
    {
        var g = DeskDriver.Club(tutorial);
        g.Advance(0.6f);
        return g;
    }

    /// <summary>
    /// The shuffle reorders this list, so the same index can name another item after a request for
    /// new trash. Hold on to the GameObject, not its index, to follow one item.
    /// </summary>
    private static List<GameObject> Items => WasteManager.Instance._WasteGameObjectsList;

    private static int Dirty => Items.Count(i => i.ActiveSelf);

    private static int CleaningPoints => XPManager.Instance.currentXP;

    /// <summary>
    /// Goes round the mop: it earns no points and only deactivates the items. Tests that want the
    /// banner and mark brought up to date call setInstructionHandler afterwards.
    /// </summary>
    private static void CleanEverything()
    {
        foreach (var item in Items) item.SetActive(false);
    }

    /// <summary>
    /// Exactly one glow material per renderer is required, so an item that got the glow twice fails
    /// as surely as one without it. The item must carry a GlowingMaterial_Setting; callers filter
    /// for that first.
    /// </summary>
    private static bool Glows(GameObject item)
    {
        var glow = item.GetComponent<GlowingMaterial_Setting>()!;
        return glow.all_Renders.All(r => r.SharedMaterials.Count(m => m.Name == GlowingMaterial_Setting.GlowMaterialName) == 1);
    }

    /// <summary>Stands the player a step south of an item, looking down at it.</summary>
    private static void LookAt(GameHost g, GameObject item) =>
        DeskDriver.Look(g, item.Transform.Position + new Vector3(0f, 0f, 1.3f), yaw: 0f, pitch: -51f);

    [Fact]
    public void Before_the_tutorial_is_done_the_club_starts_clean_with_the_welcome_line()
    {
        using var g = Club(tutorial: 0);
        var instructions = InstructionManager.Instance;
        Assert.Equal(1, instructions.LastInstructionIndex);
        Assert.True(instructions._InstructionParent.ActiveSelf);
        // Keeps the next check from passing on an empty list, which would have no dirty items
        // either.
        Assert.True(Items.Count >= 8);
        Assert.Equal(0, Dirty);
        Assert.False(UIManager.Instance._Sweep_Exclamation.ActiveSelf);
        Assert.Equal(0, g.LogCount("ShowTrashInstruction1"));
    }

    /// <summary>
    /// With 1 the club loads after the tutorial and trash is there at once; with 0 the test
    /// finishes the tutorial itself. Both ways must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Trash_starts_with_the_first_four_items_glowing_the_alert_mark_and_the_trash_line(int tutorialAtLoad)
    {
        using var g = Club(tutorial: tutorialAtLoad);
        if (tutorialAtLoad == 0)
        {
            // The tutorial's end: the first acceptance at the desk starts the trash.
            PlayerPrefs.SetInt(TutorialManager.Tutorial, 1);
            WasteManager.Instance.startTrashSet();
        }
        // Indices 0 to 3 are active and everything from 4 on is hidden.
        for (var i = 0; i < Items.Count; i++) Assert.Equal(i < 4, Items[i].ActiveSelf);
        // The first four must hold both kinds, flat and glowing. The mopping tests pick their item
        // with First among these four and would throw if one kind were missing.
        Assert.Contains(Items.Take(4), i => i.GetComponent<Waste>() != null);
        Assert.Contains(Items.Take(4), i => i.GetComponent<GlowingMaterial_Setting>() != null);
        foreach (var item in Items.Take(4).Where(i => i.GetComponent<GlowingMaterial_Setting>() != null)) Assert.True(Glows(item));
        Assert.Equal(0, InstructionManager.Instance.LastInstructionIndex);
        Assert.True(InstructionManager.Instance._InstructionParent.ActiveSelf);
        Assert.True(UIManager.Instance._Sweep_Exclamation.ActiveSelf);
        Assert.Equal(1, g.LogCount("ShowTrashInstruction1"));
    }

    [Fact]
    public void While_a_customer_line_holds_the_banner_starting_trash_leaves_it_alone()
    {
        using var g = Club(tutorial: 1);
        CleanEverything();
        var instructions = InstructionManager.Instance;
        // The line and the flag are both set by hand; the flag marks the banner as taken. The four
        // items must still appear, so only the trash line is held back.
        instructions.ShowInstruction(11);
        GameManager.Instance.showCustomerInstruction = true;
        WasteManager.Instance.startTrashSet();
        Assert.Equal(11, instructions.LastInstructionIndex);
        Assert.Equal(4, Dirty);
    }

    [Fact]
    public void Trash_comes_back_four_seconds_after_a_request_and_not_before()
    {
        using var g = Club(tutorial: 1);
        CleanEverything();
        WasteManager.Instance.setRandomPoints(3, true);
        g.Advance(3.9f);
        Assert.Equal(0, Dirty);
        // 3.9 s and 0.15 s make 4.05 s, just past the delay.
        g.Advance(0.15f);
        // Everything was clean, so both picks come back, the 3D ones glowing.
        Assert.Equal(2, Dirty);
        // The shuffle has put its picks at the front by now, so these two indices are the items
        // that came back, not necessarily the first two from loading.
        Assert.True(Items[0].ActiveSelf && Items[1].ActiveSelf);
        foreach (var item in Items.Take(2).Where(i => i.GetComponent<GlowingMaterial_Setting>() != null)) Assert.True(Glows(item));
        Assert.Equal(1, g.LogCount("ShowTrashInstruction2"));
    }

    [Fact]
    public void Two_requests_in_flight_each_bring_their_own_trash()
    {
        using var g = Club(tutorial: 1);
        CleanEverything();
        WasteManager.Instance.setRandomPoints(3, true);
        g.Advance(1f);
        WasteManager.Instance.setRandomPoints(3, true);
        g.Advance(3.1f);
        // At 4.1 s only the first request is due; the second, made at 1 s, is due at 5 s.
        Assert.Equal(2, Dirty);
        g.Advance(1f);
        // The second shuffle may pick the two items already lying there, one of them or neither,
        // which leaves 2, 3 or 4 dirty.
        Assert.InRange(Dirty, 2, 4);
    }

    [Fact]
    public void Only_the_two_items_the_shuffle_puts_first_can_come_back_and_dirty_ones_picked_bring_nothing()
    {
        using var g = Club(tutorial: 1);
        var waste = WasteManager.Instance;
        var bothDirty = 0;
        for (var round = 0; round < 30; round++)
        {
            // Eight dirty, two clean, in some order.
            CleanEverything();
            foreach (var item in Items.Take(8)) item.SetActive(true);
            // Remembers the objects themselves, because the call below changes their positions in
            // the list.
            var before = Items.Where(i => i.ActiveSelf).ToHashSet();
            waste.setWasteGameObjectsActive(true);
            var picked = Items.Take(2).ToList();
            Assert.All(picked, i => Assert.True(i.ActiveSelf));
            var fresh = Items.Where(i => i.ActiveSelf && !before.Contains(i)).ToList();
            Assert.All(fresh, i => Assert.Contains(i, picked));
            // With one dirty and one clean item picked, exactly one is fresh; with two dirty ones,
            // none is.
            Assert.Equal(picked.Count(i => !before.Contains(i)), fresh.Count);
            if (fresh.Count == 0) bothDirty++;
        }
        // Makes sure the rounds really covered the case in the test's name. With eight of ten
        // items dirty, an even shuffle puts two dirty ones first in 56 of 90 cases, so thirty
        // rounds are ample.
        Assert.True(bothDirty > 0, "the shuffle never put two dirty items first");
    }

    [Theory]
    [InlineData("sprite", "E")]
    [InlineData("sprite", "click")]
    [InlineData("3d", "E")]
    [InlineData("3d", "click")]
    public void Mopping_an_item_through_the_view_ray_earns_one_point_hides_it_and_leaves_a_puff(string kind, string press)
    {
        using var g = Club(tutorial: 1);
        var waste = WasteManager.Instance;
        var ray = RaycastModule.Instance;
        // Chosen among the first four because those are the active ones after loading.
        var item = Items.Take(4).First(i => kind == "sprite" ? i.GetComponent<Waste>() != null : i.GetComponent<GlowingMaterial_Setting>() != null);
        var scale = item.Transform.LocalScale;
        var points = CleaningPoints;

        LookAt(g, item);
        // Looking at the item only brings up the button; the points must not move until it is
        // used.
        Assert.True(waste.SweeperBtn.GameObject.ActiveSelf);
        Assert.Equal(points, CleaningPoints);

        if (press == "click") { g.Click(waste.SweeperBtn); g.Step(); }
        else DeskDriver.PressAction(g, Key.E);
        // From here to the advance below the mop is under way: _RayCast stays true, the button and
        // the related objects are hidden, and the item itself is still there.
        Assert.True(ray._RayCast);
        Assert.False(ray.isClicked);
        Assert.False(waste.SweeperBtn.GameObject.ActiveSelf);
        Assert.Same(item, waste._WasteModel);
        Assert.NotEmpty(waste._WasteRelatedGameObjects);
        Assert.All(waste._WasteRelatedGameObjects, o => Assert.False(o.ActiveSelf));
        Assert.False(InstructionManager.Instance._InstructionParent.ActiveSelf);
        if (kind == "3d")
        {
            Assert.Same(item.GetComponent<GlowingMaterial_Setting>(), ray._GlowWaste);
            Assert.False(ray._GlowWaste!.RayHit);
            // The glow goes at the press, before the item is hidden.
            Assert.All(ray._GlowWaste.all_Renders, r => Assert.DoesNotContain(r.SharedMaterials, m => m.Name == GlowingMaterial_Setting.GlowMaterialName));
        }
        else
        {
            Assert.Same(item.GetComponent<Waste>(), ray._Waste);
            Assert.False(ray._Waste!.isBlinking);
        }

        g.Advance(0.05f);
        Assert.True(item.ActiveSelf);
        Assert.Equal(points, CleaningPoints);
        // 0.05 s and 0.07 s make 0.12 s after the press: the item is hidden and the point paid
        // somewhere between the two checks, not at the press.
        g.Advance(0.07f);
        Assert.False(item.ActiveSelf);
        // The hidden item must have its full size, since the same object is shown again when trash
        // returns.
        Assert.Equal(scale, item.Transform.LocalScale);
        Assert.Equal(points + 1, CleaningPoints);
        Assert.False(ray._RayCast);
        Assert.All(waste._WasteRelatedGameObjects, o => Assert.True(o.ActiveSelf));
        var puff = waste._SmokeParticles;
        Assert.True(puff.ActiveSelf);
        Assert.True(Vector3.Distance(puff.Transform.Position, item.Transform.Position) < 0.01f);
        if (kind == "3d") Assert.True(item.GetComponent<GlowingMaterial_Setting>()!.RayHit);

        // The puff is still up 0.92 s after the press and gone at 1.07 s.
        g.Advance(0.8f);
        Assert.True(puff.ActiveSelf);
        g.Advance(0.15f);
        Assert.False(puff.ActiveSelf);

        // Still looking at the spot: nothing is left to mop, and a press earns nothing more.
        Assert.False(waste.SweeperBtn.GameObject.ActiveSelf);
        DeskDriver.PressAction(g, Key.E);
        g.Advance(0.3f);
        Assert.Equal(points + 1, CleaningPoints);
    }

    [Fact]
    public void A_mopped_3d_item_that_comes_back_glows_again_and_can_be_mopped_again()
    {
        using var g = Club(tutorial: 1);
        var item = Items.Take(4).First(i => i.GetComponent<GlowingMaterial_Setting>() != null);
        var points = CleaningPoints;
        LookAt(g, item);
        DeskDriver.PressAction(g);
        g.Advance(0.2f);
        Assert.False(item.ActiveSelf);

        WasteManager.Instance.startTrashSet();
        // The start shows the first four in the list and this item was among them, so the same
        // object comes back.
        Assert.True(item.ActiveSelf);
        Assert.True(Glows(item));
        LookAt(g, item);
        Assert.True(WasteManager.Instance.SweeperBtn.GameObject.ActiveSelf);
        DeskDriver.PressAction(g);
        g.Advance(0.2f);
        Assert.False(item.ActiveSelf);
        Assert.Equal(points + 2, CleaningPoints);
    }

    [Fact]
    public void A_clean_item_first_in_the_order_hides_the_alert_mark_though_trash_is_left_and_the_line_stays()
    {
        using var g = Club(tutorial: 1);
        var waste = WasteManager.Instance;
        var mark = UIManager.Instance._Sweep_Exclamation;
        Assert.True(mark.ActiveSelf);
        // Three of the four items are still dirty. The mark goes by the first item in the list
        // alone, while the banner stays as long as any trash is left.
        Items[0].SetActive(false);
        waste.setInstructionHandler();
        Assert.False(mark.ActiveSelf);
        Assert.True(InstructionManager.Instance._InstructionParent.ActiveSelf);
        Assert.Equal(0, InstructionManager.Instance.LastInstructionIndex);
        Assert.Equal(1, g.LogCount("ShowTrashInstruction2"));

        // With everything clean the banner goes too; a customer's line on it would be left alone.
        CleanEverything();
        GameManager.Instance.showCustomerInstruction = true;
        waste.setInstructionHandler();
        Assert.True(InstructionManager.Instance._InstructionParent.ActiveSelf);
        GameManager.Instance.showCustomerInstruction = false;
        waste.setInstructionHandler();
        Assert.False(InstructionManager.Instance._InstructionParent.ActiveSelf);
        // Three calls were made in all, and only the first of them, with trash left, logged this
        // line.
        Assert.Equal(1, g.LogCount("ShowTrashInstruction2"));
    }

    [Fact]
    public void Before_the_tutorial_ends_the_instruction_check_changes_nothing()
    {
        using var g = Club(tutorial: 0);
        // Switched on by hand so that a check that did run would show: the club is clean, and it
        // would hide the mark.
        UIManager.Instance._Sweep_Exclamation.SetActive(true);
        WasteManager.Instance.setInstructionHandler();
        Assert.True(UIManager.Instance._Sweep_Exclamation.ActiveSelf);
        Assert.Equal(1, InstructionManager.Instance.LastInstructionIndex);
    }

    [Fact]
    public void A_finished_workout_pays_and_brings_trash_back_four_seconds_later()
    {
        using var g = TrainingDriver.Club(level: 1, set: 2f);
        var pile = UIManager.Instance.CounterCashAddition;
        var npc = TrainingDriver.Member(g, NPC_Category.Basic);
        // Cleared before the set begins, so that trash found later can only have come from the
        // finished workout.
        CleanEverything();
        TrainingDriver.StepOn(g, npc);
        // Payment marks the end of the workout and starts the count: no trash 3.85 s after it, two
        // items at 4.05 s.
        if (!g.Host.AdvanceUntil(() => pile.totalCash > 0, 15f)) throw new InvalidOperationException("No payment.");
        Assert.Equal(0, Dirty);
        g.Advance(3.85f);
        Assert.Equal(0, Dirty);
        g.Advance(0.2f);
        Assert.Equal(2, Dirty);
    }

    [Fact]
    public void Flat_trash_blinks_from_its_colour_to_red_and_back_every_two_seconds()
    {
        using var g = Club(tutorial: 1);
        var waste = Items.Take(4).Select(i => i.GetComponent<Waste>()).First(w => w != null)!;
        var picture = waste.spriteRenderer;
        Assert.True(waste.isBlinking);
        Assert.Equal(Color.White, waste.originalColor);
        Assert.Equal(1f, waste.blinkSpeed);
        Assert.Equal(Color.Red, waste.blinkColor);

        // White has a green part of 1 and red has 0, so this runs from 0 for plain to 1 for fully
        // red; a green of 0.25 gives 0.75.
        float Redness() => 1f - picture.Color.G;
        var samples = new List<(float Time, float Red)>();
        // The samples have to span more than two seconds of game time, or the search for a later
        // one below finds nothing and throws.
        for (var i = 0; i < 150; i++)
        {
            g.Step();
            samples.Add((g.Engine.Time.Time, Redness()));
        }
        Assert.True(samples.Max(s => s.Red) > 0.97f);
        Assert.True(samples.Min(s => s.Red) < 0.03f);
        // Two seconds later the picture is where it was.
        var first = samples[0];
        // The small allowance keeps rounding in the summed frame times from skipping the sample
        // that lies exactly two seconds on.
        var later = samples.First(s => s.Time >= first.Time + 2f - 1e-3f);
        Assert.InRange(later.Red, first.Red - 0.02f, first.Red + 0.02f);
        // Reddest on the odd seconds, plain on the even ones.
        var reddest = samples.MaxBy(s => s.Red);
        // A peak at 1 s or at 3 s both leave 1 after the remainder by 2.
        Assert.InRange(reddest.Time % 2f, 0.97f, 1.03f);

        waste.StopBlinking();
        Assert.Equal(Color.White, picture.Color);
        // One more frame shows that the colour stays put and was not just reset once.
        g.Step();
        Assert.Equal(Color.White, picture.Color);
    }
}
