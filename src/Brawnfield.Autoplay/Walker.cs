using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Autoplay;

/// <summary>
/// Moves the player the way a person does: turns with the look keys (the touchpad's arrow keys), walks with W,
/// steps aside with A/D when a customer is in the way. Never sets the player's position or facing.
/// Each method is a routine of frames for the bot to run; <see cref="Arrived"/> tells how the last one ended.
/// </summary>
public sealed class Walker
{
    private const float YawTolerance = 0.8f;
    private const float PitchTolerance = 0.8f;
    private const float WalkWhileTurning = 25f;
    private const float WaypointReach = 0.3f;
    private const int StuckLimit = 5;

    private readonly Engine.Engine engine;
    private readonly Random random;
    private readonly List<Vector3> path = new();

    public Walker(Engine.Engine engine, Random random)
    {
        this.engine = engine;
        this.random = random;
    }

    public FloorMap? Map { get; set; }
    public bool Arrived { get; private set; }

    private InputSource Input => engine.Input;
    private GameObject Player => engine.Find("Player") ?? throw new AutoplayFault("the club has no active Player");
    private FirstPersonController Controller => Player.GetComponent<FirstPersonController>()!;

    public Vector3 Feet => Player.Transform.Position;
    public float Yaw => Controller.HorizontalAngle;
    public float Pitch => Controller.VerticalAngle;

    /// <summary>Where the view ray starts: the player's eye.</summary>
    public Vector3 Eye => Controller.CameraTransform?.Position ?? Feet + new Vector3(0f, 1.6f, 0f);

    public void ReleaseKeys()
    {
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down }) Input.SetKey(key, false);
    }

    /// <summary>The yaw that faces from the player's feet towards <paramref name="point"/> (forward is -Z at yaw 0).</summary>
    public float YawTowards(Vector3 point)
    {
        var d = point - Feet;
        return MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
    }

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Holds W until <paramref name="done"/> holds or the time runs out (the first tutorial step: forward only).</summary>
    public IEnumerable Forward(Func<bool> done, float seconds)
    {
        Arrived = false;
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                Arrived = true;
                break;
            }
            Input.SetKey(Key.W, true);
            yield return null;
        }
        Input.SetKey(Key.W, false);
    }

    /// <summary>Turns on the spot to <paramref name="yaw"/> and tilts the eye to <paramref name="pitch"/>.</summary>
    public IEnumerable Look(float yaw, float pitch, float seconds = 6f)
    {
        Arrived = false;
        var frames = (int)(seconds * 60f);
        var frozen = 0;
        var lastYaw = Yaw;
        var lastPitch = Pitch;
        for (var i = 0; i < frames; i++)
        {
            // The look area is switched off (a tutorial step, a panel): the keys do nothing, so stop pressing them.
            frozen = Yaw == lastYaw && Pitch == lastPitch && i > 0 ? frozen + 1 : 0;
            lastYaw = Yaw;
            lastPitch = Pitch;
            if (frozen > 20) break;
            var yawError = Wrap(yaw - Yaw);
            var pitchError = pitch - Pitch;
            var turn = MathF.Abs(yawError) > YawTolerance;
            var tilt = MathF.Abs(pitchError) > PitchTolerance;
            Input.SetKey(Key.Left, turn && yawError > 0f);
            Input.SetKey(Key.Right, turn && yawError < 0f);
            Input.SetKey(Key.Up, tilt && pitchError > 0f);
            Input.SetKey(Key.Down, tilt && pitchError < 0f);
            if (!turn && !tilt)
            {
                Arrived = true;
                break;
            }
            yield return null;
        }
        ReleaseKeys();
    }

    /// <summary>Turns the eye onto a point in the world.</summary>
    public IEnumerable AimAt(Vector3 point, float seconds = 6f)
    {
        var eye = Eye;
        var flat = new Vector2(point.X - eye.X, point.Z - eye.Z).Length();
        var pitch = MathF.Atan2(point.Y - eye.Y, MathF.Max(flat, 0.01f)) * 180f / MathF.PI;
        return Look(YawTowards(point), pitch, seconds);
    }

    /// <summary>Walks to <paramref name="target"/> along the floor map, turning as it goes.</summary>
    public IEnumerable WalkTo(Vector3 target, float tolerance = 0.25f, float seconds = 40f)
    {
        Arrived = false;
        target.Y = 0f;
        if (Map == null || !Map.FindPath(Feet, target, path)) yield break;
        var waypoint = 0;
        var frames = (int)(seconds * 60f);
        var stuckFrames = 0;
        var stuckCount = 0;
        var last = Feet;
        for (var i = 0; i < frames; i++)
        {
            var here = Feet;
            if (Flat(here, target) <= tolerance)
            {
                Arrived = true;
                break;
            }
            while (waypoint < path.Count - 1 && Flat(here, path[waypoint]) <= WaypointReach) waypoint++;
            var aim = path[waypoint];
            var error = Wrap(YawTowards(aim) - Yaw);
            var turn = MathF.Abs(error) > YawTolerance * 3f;
            Input.SetKey(Key.Left, turn && error > 0f);
            Input.SetKey(Key.Right, turn && error < 0f);
            Input.SetKey(Key.W, MathF.Abs(error) < WalkWhileTurning);
            yield return null;

            // Not getting anywhere with W held: a customer or a corner is in the way.
            if (engine.Time.DeltaTime > 0f && Input.GetKey(Key.W) && Flat(Feet, last) < 0.004f) stuckFrames++;
            else stuckFrames = 0;
            last = Feet;
            if (stuckFrames < 30) continue;
            stuckFrames = 0;
            if (++stuckCount > StuckLimit) break;
            ReleaseKeys();
            var side = random.Next(2) == 0 ? Key.A : Key.D;
            for (var k = 0; k < 20; k++)
            {
                Input.SetKey(Key.S, true);
                yield return null;
            }
            Input.SetKey(Key.S, false);
            for (var k = 0; k < 30; k++)
            {
                Input.SetKey(side, true);
                yield return null;
            }
            Input.SetKey(side, false);
            if (!Map.FindPath(Feet, target, path)) break;
            waypoint = 0;
        }
        ReleaseKeys();
    }

    /// <summary>Presses the action button's key (E) for one frame.</summary>
    public IEnumerable PressAction()
    {
        Input.SetKey(Key.E, true);
        yield return null;
        Input.SetKey(Key.E, false);
        yield return null;
    }

    /// <summary>Presses Esc for one frame.</summary>
    public IEnumerable PressEscape()
    {
        Input.SetKey(Key.Escape, true);
        yield return null;
        Input.SetKey(Key.Escape, false);
        yield return null;
    }

    /// <summary>A finger drag across the middle of the screen (the mop's swipe).</summary>
    public IEnumerable Swipe()
    {
        const int finger = 3;
        var screen = engine.UI.CanvasToScreen(new Vector2(760f, 540f));
        var end = engine.UI.CanvasToScreen(new Vector2(1160f, 540f));
        Input.BeginTouch(finger, screen);
        yield return null;
        for (var k = 1; k <= 6; k++)
        {
            Input.MoveTouch(finger, Vector2.Lerp(screen, end, k / 6f));
            yield return null;
        }
        Input.EndTouch(finger, end);
        yield return null;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
