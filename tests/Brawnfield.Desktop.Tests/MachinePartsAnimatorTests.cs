/*
 * Tests how MachinePartsAnimator poses a machine's moving parts from the state of its Animator.
 * One test, run per machine and part, records the resting pose, steps the parts while the machine
 * is stopped, playing and stopped again, and compares against that pose. The other runs four
 * machines together and demands that repeated steps allocate no managed memory.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Desktop.Tests;

public class MachinePartsAnimatorTests
{
    private static HeadlessHost Host() =>
        new(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N")), LogToFile = false, InternetReachable = false, Seed = 1 });

    // Machine, its stroke, a part that moves a quarter into the stroke, and whether the hands' targets ride along.
    [Theory]
    [InlineData(MachineType.Elliptical, "EllipticalCycle", "PedalL", true)]
    [InlineData(MachineType.Elliptical, "EllipticalCycle", "HandleR", true)]
    [InlineData(MachineType.Elliptical, "EllipticalCycle", "Flywheel", true)]
    [InlineData(MachineType.Pull, "PulldownCycle", "Bar", true)]
    [InlineData(MachineType.Pull, "PulldownCycle", "WeightStack", true)]
    [InlineData(MachineType.ShoulderPress, "ShoulderPressCycle", "Bar", true)]
    [InlineData(MachineType.LegPress, "LegPressCycle", "Footplate", true)]
    [InlineData(MachineType.SeatedButterfly, "ButterflyCycle", "ArmL", true)]
    [InlineData(MachineType.LegExtension, "LegExtensionCycle", "LegPad", false)]
    public void Parts_move_while_the_machine_plays_its_stroke_and_go_back_when_it_stops(MachineType type, string stroke, string partName, bool targets)
    {
        using var host = Host();
        var club = new GameObject("Club");
        var machine = MachineModels.Build(type, "Machine", club.Transform, 0);
        host.Step();
        var parts = new MachinePartsAnimator(host.Engine);
        var part = machine.Transform.Find(partName)!;
        var restPosition = part.LocalPosition;
        var restRotation = part.LocalRotation;
        // A missing target gives a zero rest position that is then not compared; rows with targets
        // set to true rely on it existing.
        var target = machine.Transform.Find("LeftHandTarget");
        var targetRest = target?.Position ?? Vector3.Zero;

        // Held still until a customer starts it.
        parts.Step();
        Assert.Equal(restPosition, part.LocalPosition);

        var anim = machine.GetComponent<Animator>()!;
        anim.Enabled = true;
        anim.Play(stroke, 0, 0.3f);
        // The pad's weight is set by hand, as no host step runs between Play and parts.Step to
        // animate it.
        if (type == MachineType.LegExtension) machine.Transform.Find("LegPad")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 60f);
        parts.Step();
        // Adds travel and turn into one number. Abs is needed because q and -q are the same
        // rotation. With no travel, a 90 degree turn gives 1 - 0.707 = 0.29, and passing 0.02
        // takes a turn of about 23 degrees.
        var moved = Vector3.Distance(restPosition, part.LocalPosition) + (1f - MathF.Abs(Quaternion.Dot(restRotation, part.LocalRotation)));
        Assert.True(moved > 0.02f, $"{partName} stays put");
        if (targets) Assert.True(Vector3.Distance(targetRest, target!.Position) > 0.02f, "the hand target stays behind");

        anim.Enabled = false;
        parts.Step();
        // Compared exactly, so the rest pose has to be restored without drift; the target's world
        // position below gets a small tolerance.
        Assert.Equal(restPosition, part.LocalPosition);
        Assert.Equal(restRotation, part.LocalRotation);
        if (target != null) Assert.True(Vector3.Distance(targetRest, target.Position) < 1e-5f);
    }

    [Fact]
    public void Moving_the_parts_allocates_nothing_once_running()
    {
        using var host = Host();
        var club = new GameObject("Club");
        foreach (var type in new[] { MachineType.Elliptical, MachineType.LegPress, MachineType.SeatedButterfly, MachineType.Pull })
        {
            var m = MachineModels.Build(type, type.ToString(), club.Transform, 1);
            var anim = m.GetComponent<Animator>()!;
            anim.Enabled = true;
            // Restarts the state the animator is already in, so no stroke names are needed here.
            anim.Play(anim.CurrentStateName!, 0, 0f);
        }
        host.Step();
        var parts = new MachinePartsAnimator(host.Engine);
        // These rounds come before the count so that one-time setup stays out of it.
        parts.Step();
        host.Step();
        parts.Step();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The loop leaves out host.Step, whose own allocations would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) parts.Step();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
