using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>Found by the autoplay soak: a customer given a machine while already standing in its volume.</summary>
public class StationArrivalTests
{
    [Fact]
    public void A_customer_handed_the_machine_inside_its_volume_starts_its_set_where_it_stands()
    {
        using var g = StationDriver.Club();
        var station = StationDriver.Station(MachineType.Squat);
        var npc = StationDriver.NewCustomer(g);
        StationDriver.Buy(g, station);

        // Crossing the machine's volume on its way to the line while someone else has the machine: no set.
        station._NPC_On_Machine = null;
        npc._NPCAgent.Warp(StationDriver.TriggerPoint(station));
        g.Step();
        Assert.Null(station.currentNpc);

        // The machine frees and is handed to it right there; it never enters the volume again.
        station._NPC_On_Machine = npc.Transform;
        g.Step(2);

        Assert.Same(npc.GameObject, station.currentNpc);
        Assert.False(npc._NPCAgent.Enabled);
        Assert.True(npc.exerciseTimer > 0f);
        Assert.NotEqual("Walking", npc._NPC_Anim.CurrentStateName);
    }
}
