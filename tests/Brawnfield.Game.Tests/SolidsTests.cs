using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class SolidsTests
{
    /// <summary>A club past its tutorial with every machine on the floor.</summary>
    private static GameHost FurnishedClub()
    {
        var g = DeskDriver.Club();
        foreach (var key in new[] { TutorialManager.FirsStepOfTutorial, TutorialManager.SecondStepOfTutorial, TutorialManager.ThirdStepOfTutorial })
            g.Engine.Prefs.SetInt(key, 1);
        NPCManager.Instance.spawnCharacters = false;
        DeskDriver.OwnEverything(g);
        g.Find<ComputerHandler>().CheckMachinesUnlocked();
        g.Advance(0.7f);
        return g;
    }

    /// <summary>Stands the player at <paramref name="feet"/> facing <paramref name="yaw"/> and holds the forward key.</summary>
    private static Vector3 Walk(GameHost g, Vector3 feet, float yaw, float seconds)
    {
        DeskDriver.Look(g, feet, yaw, pitch: 0f);
        g.Engine.Input.SetKey(Key.W, true);
        g.Advance(seconds);
        g.Engine.Input.SetKey(Key.W, false);
        g.Step();
        return g.Engine.Find("Player")!.Transform.Position;
    }

    // How far a floor point lies outside a solid's footprint (negative inside).
    private static float Outside(BoxCollider box, Vector3 p)
    {
        var local = box.Transform.InverseTransformPoint(p) - box.Center;
        var half = box.Size / 2f;
        var dx = MathF.Abs(local.X) - half.X;
        var dz = MathF.Abs(local.Z) - half.Z;
        if (dx < 0f && dz < 0f) return MathF.Max(dx, dz);
        return new Vector2(MathF.Max(dx, 0f), MathF.Max(dz, 0f)).Length();
    }

    [Fact]
    public void Every_machine_stops_the_player_who_walks_at_it_and_slides_the_player_along_who_walks_past_at_an_angle()
    {
        using var g = FurnishedClub();
        var catalogue = g.Find<ComputerHandler>();
        var body = g.Engine.Find("Player")!.GetComponent<CharacterBody>()!;
        foreach (var machine in catalogue.basicMachines.Concat(catalogue.standardMachines).Concat(catalogue.premiumMachines))
        {
            var model = machine._MachineObject!;
            // A yoga mat is stepped over.
            var solid = model.Transform.Find("Footprint");
            Assert.Equal(machine.machineName != "Yoga Mat", solid != null);
            if (solid == null) continue;
            var footprint = solid.GameObject.GetComponent<BoxCollider>()!;
            var centre = footprint.Transform.TransformPoint(footprint.Center);
            centre.Y = 0f;
            var front = centre + new Vector3(0f, 0f, footprint.Size.Z / 2f + 1.2f);

            // Straight at it from the front: the body stops at the machine's edge.
            var stopped = Walk(g, front, yaw: 0f, seconds: 1.5f);
            Assert.True(Outside(footprint, stopped) >= body.Radius - 0.02f, $"the player walked into the {machine.machineName}");
            Assert.True(Outside(footprint, stopped) < body.Radius + 0.1f, $"the player stopped short of the {machine.machineName}");

            // Across its front at a slant: the body keeps going along the edge instead of sticking.
            var from = front + new Vector3(1.5f, 0f, -0.7f);
            var slid = Walk(g, from, yaw: 50f, seconds: 1.5f);
            Assert.True(Outside(footprint, slid) >= body.Radius - 0.02f, $"the player slid into the {machine.machineName}");
            Assert.True(Vector3.Distance(from, slid) > 2.5f, $"the player stuck on the {machine.machineName} at ({slid.X:0.00}, {slid.Z:0.00})");
        }
    }

    [Fact]
    public void The_queue_rails_keep_the_player_out_of_the_customers_line()
    {
        using var g = FurnishedClub();
        var rail = ClubLayout.DeskQueue[0].X + 0.65f;
        var end = Walk(g, new Vector3(-3.5f, 0f, -3.4f), yaw: 90f, seconds: 1.5f);
        Assert.True(end.X > rail + 0.3f, $"the player walked through the rail to ({end.X:0.00}, {end.Z:0.00})");
    }
}
