/*
 * Checks the highlight that GlowingMaterial_Setting puts on renderers, the pulse of its shared
 * material, and the exit barrier's level message. Adding a glow appends the game manager's one
 * material to the listed renderers and removing takes it off, so the tests mostly count copies
 * with Copies. Thing builds a small highlighted object where the scene's own door or computer
 * would not give the needed mix of renderers. The tests reach managers through static instances,
 * so a club has to be open before those helpers are used.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class GlowTests
{
    /// <summary>The club once every manager has started and the loading cover is gone.</summary>
    private static GameHost Club(int tutorial = 1)
    {
        var g = DeskDriver.Club(tutorial);
        g.Advance(0.6f);
        return g;
    }

    private const string Glow = GlowingMaterial_Setting.GlowMaterialName;

    /// <summary>
    /// Counts by material name, not by reference, so a separate material with the same name would
    /// also count.
    /// </summary>
    private static int Copies(Renderer r) => r.SharedMaterials.Count(m => m.Name == Glow);

    private static Material GlowMaterial => GameManager.Instance._OutlineAnimation!.GlowMaterial!;

    /// <summary>A highlight on a fresh object with a mesh and a skinned renderer of its own.</summary>
    private static (GlowingMaterial_Setting Glow, MeshRenderer Mesh, SkinnedMeshRenderer Skin) Thing(GameHost g, bool listMesh, bool listSkin)
    {
        // The lists are filled before the step, so the component's first frame already sees its
        // renderers. After that frame it holds the shared glow material.
        var obj = new GameObject("Thing");
        var mesh = new GameObject("Mesh", obj.Transform).AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material("Body", Color.Gray);
        var skin = new GameObject("Skin", obj.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = new Material("Skin", Color.White);
        var glow = obj.AddComponent<GlowingMaterial_Setting>();
        if (listMesh) glow.all_Renders.Add(mesh);
        if (listSkin) glow.allSkinnedMeshRenders.Add(skin);
        g.Step();
        return (glow, mesh, skin);
    }

    [Fact]
    public void Every_highlight_shares_the_one_glow_material_of_the_game_manager()
    {
        using var g = Club();
        var material = GlowMaterial;
        Assert.Equal(Glow, material.Name);
        var door = g.Find<MainDoor>().GetComponent<GlowingMaterial_Setting>()!;
        Assert.Same(material, door._Glow);
        Assert.Same(GameManager.Instance._OutlineAnimation, door._outAnim);
        Assert.Same(material, UIManager.Instance.ComputerRef.GetComponent<GlowingMaterial_Setting>()!._Glow);
        var (thing, _, _) = Thing(g, listMesh: true, listSkin: false);
        Assert.Same(material, thing._Glow);
    }

    [Fact]
    public void Glowing_twice_leaves_one_copy_on_each_renderer_and_removing_takes_it_off()
    {
        using var g = Club();
        var door = g.Find<MainDoor>().GetComponent<GlowingMaterial_Setting>()!;
        // Guards the checks below, because Assert.All passes on an empty list.
        Assert.NotEmpty(door.all_Renders);
        Assert.All(door.all_Renders, r => Assert.Equal(0, Copies(r)));
        door.Add_Glowing();
        door.Add_Glowing();
        Assert.All(door.all_Renders, r => Assert.Equal(1, Copies(r)));
        // The glow must come last, after the body's own material, so the original stays at its
        // index.
        Assert.All(door.all_Renders, r => Assert.Same(GlowMaterial, r.SharedMaterials[^1]));
        door.Remove_Glowing();
        Assert.All(door.all_Renders, r => Assert.Equal(0, Copies(r)));
        Assert.All(door.all_Renders, r => Assert.Single(r.SharedMaterials));
    }

    /// <summary>
    /// A listed mesh wins even when a skin is listed too; the skin glows only if no mesh is listed,
    /// and with both lists empty nothing glows.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Rigid_meshes_are_chosen_over_skinned_ones(bool listMesh, bool listSkin, bool meshGlows, bool skinGlows)
    {
        using var g = Club();
        var (glow, mesh, skin) = Thing(g, listMesh, listSkin);
        glow.Add_Glowing();
        Assert.Equal(meshGlows ? 1 : 0, Copies(mesh));
        Assert.Equal(skinGlows ? 1 : 0, Copies(skin));
        glow.Remove_Glowing();
        Assert.Equal(0, Copies(mesh) + Copies(skin));
    }

    [Fact]
    public void Removing_from_an_object_that_does_not_glow_changes_nothing()
    {
        using var g = Club();
        var (glow, mesh, _) = Thing(g, listMesh: true, listSkin: false);
        // A second, unrelated material catches a removal that simply drops the last entry without
        // checking that it is the glow.
        var overlay = new Material("Overlay", Color.Yellow);
        mesh.SharedMaterials.Add(overlay);
        var before = mesh.SharedMaterials.ToList();
        glow.Remove_Glowing();
        Assert.Equal(before, mesh.SharedMaterials);
    }

    [Fact]
    public void Without_a_glow_material_adding_and_removing_do_nothing()
    {
        using var g = Club();
        var (glow, mesh, _) = Thing(g, listMesh: true, listSkin: false);
        glow._Glow = null;
        glow.Add_Glowing();
        Assert.Single(mesh.SharedMaterials);
        // The glow is put on by hand, so there is something to remove; with no material set on the
        // component, both entries must stay.
        mesh.SharedMaterials.Add(GlowMaterial);
        glow.Remove_Glowing();
        Assert.Equal(2, mesh.SharedMaterials.Count);
    }

    [Fact]
    public void The_outline_pulses_from_clear_to_three_quarters_and_back_in_a_second_and_a_half()
    {
        using var g = Club();
        var pulse = GameManager.Instance._OutlineAnimation!;
        Assert.Equal(1f, pulse.speed);
        var material = pulse.GlowMaterial!;
        // The pulse has been running since the club opened, so colour and direction are reset to a
        // known start.
        material.OutlineColor = material.OutlineColor!.Value.WithAlpha(0f);
        pulse.direction = 1;
        var step = 1f / 60f;
        float Alpha() => material.OutlineColor!.Value.A;

        // At speed 1, alpha rises by 1/60 per frame, so 45 frames reach 0.75. The range allows for
        // the frame on which the pulse turns.
        g.Advance(0.75f);
        Assert.InRange(Alpha(), OutlineAnimation.MaxAlpha - 2 * step, OutlineAnimation.MaxAlpha + step);
        var peak = 0f;
        for (var i = 0; i < 45; i++)
        {
            g.Step();
            // The peak is tracked frame by frame, because the turn may fall just after the first
            // 45 frames and overshoot by up to one step.
            peak = MathF.Max(peak, Alpha());
        }
        Assert.True(peak <= OutlineAnimation.MaxAlpha + step + 1e-4f);
        Assert.Equal(-1, pulse.direction);
        // The loop already covered the 45 frames down, so practically no time is left here. The
        // 0.2 s that follows is 12 frames of rising, enough to pass 0.1 even if the turn comes a
        // little late.
        g.Advance(0.75f - 45 * step);
        Assert.InRange(Alpha(), -step, 2 * step);
        g.Advance(0.2f);
        Assert.Equal(1, pulse.direction);
        Assert.True(Alpha() > 0.1f);
    }

    /// <summary>
    /// Moves along Z only: positive heads for the exit, negative goes back into the club. The two
    /// frames let the contact be noticed and the message react.
    /// </summary>
    private static void WalkInto(GameHost g, CharacterBody body, float metres)
    {
        body.Move(new Vector3(0f, 0f, metres));
        g.Step(2);
    }

    [Fact]
    public void Walking_into_the_exit_barrier_shows_the_level_message_once_per_new_contact()
    {
        using var g = Club();
        var alert = UIManager.Instance._AlertPanel;
        var player = g.Engine.Find("Player")!;
        var body = player.GetComponent<CharacterBody>()!;
        var barrier = g.Find<CannotGoOutside>();
        DeskDriver.Look(g, new Vector3(0.4f, 0f, -2.2f), yaw: 180f, pitch: 0f);
        Assert.False(alert.GameObject.ActiveSelf);

        // Without the barrier, 2 metres from Z -2.2 would end at -0.2, so a position below -0.6
        // shows the player was stopped.
        WalkInto(g, body, 2f);
        Assert.True(player.Transform.Position.Z < -0.6f, "the barrier let the player through");
        Assert.True(barrier.enter);
        Assert.True(alert.GameObject.ActiveSelf);
        Assert.Equal(CannotGoOutside.Message, alert.LockedItemsText.Value);
        Assert.Equal("Reach level 8 to go outside from the gym.", CannotGoOutside.Message);

        // Closed while still leaning on the barrier: pushing on is the same contact, no second message.
        g.Click(alert.LockedOkayBtn);
        WalkInto(g, body, 0.5f);
        Assert.False(alert.GameObject.ActiveSelf);

        // Stepping back ends the contact, which clears the flag and lets the next touch show the
        // message again.
        WalkInto(g, body, -1.5f);
        Assert.False(barrier.enter);
        WalkInto(g, body, 2f);
        Assert.True(barrier.enter);
        Assert.True(alert.GameObject.ActiveSelf);
    }

    [Fact]
    public void Customers_walking_in_through_the_barrier_trigger_nothing()
    {
        using var g = Club();
        var alert = UIManager.Instance._AlertPanel;
        var barrier = g.Find<CannotGoOutside>();
        NPCManager.Instance.spawnCharacters = true;
        // Waits until a customer stands beyond Z -1, inside the club and past the barrier. A
        // timeout throws, so a missing customer can't pass for a quiet barrier.
        if (!g.Host.AdvanceUntil(() => g.Engine.FindObjectsOfType<NPCBehaviour>().Any(n => n.Transform.Position.Z < -1f), 15f))
            throw new InvalidOperationException("No customer came in.");
        Assert.False(barrier.enter);
        Assert.False(alert.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A saved tutorial value of 0 means it is still running and 1 means it is done; the customer
    /// glows only in the first case.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void During_the_tutorial_the_customer_at_the_front_of_the_desk_glows(int tutorial, bool glows)
    {
        using var g = Club(tutorial);
        var npc = DeskDriver.CustomerAtFront(g, n => ClubTrash.CustomerGlow(n.GameObject));
        var glow = npc.GetComponent<GlowingMaterial_Setting>()!;
        // With no rigid meshes listed, the choice falls to the one skinned renderer, which sits on
        // the customer's own object.
        Assert.Empty(glow.all_Renders);
        var skin = Assert.Single(glow.allSkinnedMeshRenders);
        Assert.Same(npc.GameObject, skin.GameObject);
        Assert.Equal(glows ? 1 : 0, Copies(skin));
        // Asking again for the same customer must return the existing highlight instead of adding
        // a second one.
        Assert.Same(glow, ClubTrash.CustomerGlow(npc.GameObject));
    }

    [Fact]
    public void The_door_and_the_computer_start_without_their_glow()
    {
        // The tutorial is left running on purpose, as that is when highlights are in use, and
        // still neither object may begin lit.
        using var g = Club(tutorial: 0);
        var door = g.Find<MainDoor>();
        Assert.Same(door.GetComponent<GlowingMaterial_Setting>(), door.glowMat);
        Assert.All(door.glowMat!.all_Renders, r => Assert.Equal(0, Copies(r)));
        Assert.All(UIManager.Instance.ComputerRef.GetComponent<GlowingMaterial_Setting>()!.all_Renders, r => Assert.Equal(0, Copies(r)));
    }
}
