using System.Numerics;

namespace Brawnfield.Engine;

public enum AvatarIKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>
/// The animation state of one object: which state of its controller plays and how far, the parameters, and the
/// IK goals the game sets in its IK pass. It holds no pose; the window poses the figure from these values.
/// A disabled animator (or one on a hidden object) keeps its state but does not advance or raise events.
/// Only one layer is kept; the layer arguments are accepted for the game's calls and ignored.
/// </summary>
public sealed class Animator : Component
{
    private struct Parameter
    {
        public bool IsTrigger;
        public bool Bool;
        public float Float;
        public int Int;
    }

    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private readonly Vector3[] ikPositions = new Vector3[4];
    private readonly Quaternion[] ikRotations = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] ikPositionWeights = new float[4];
    private readonly float[] ikRotationWeights = new float[4];
    private HashSet<string>? warnedStates;
    private AnimatorController? controller;
    private float speed = 1f;
    private bool? ikPass;
    private Vector3 lookAtPosition;
    private float lookAtWeight;

    internal AnimatorState? State;
    internal double Time;
    /// <summary>Events at the state's start time are still due.</summary>
    internal bool EnterPending;
    /// <summary>Bumped on every state change, so an event that changes state ends the old state's events.</summary>
    internal int StateVersion;

    /// <summary>The controller; assigning a different one starts its default state from 0.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Enter(value?.DefaultState, 0);
        }
    }

    public AnimatorState? CurrentState => State;
    public string? CurrentStateName => State?.Name;

    /// <summary>Seconds of clip time played since the state started, counting its start offset; not wrapped by loops.</summary>
    public float StateTime => (float)Time;

    /// <summary>Fraction of the clip: within 0..1 for a looping clip, beyond 1 once a non-looping clip has ended.</summary>
    public float NormalizedTime
    {
        get
        {
            if (State == null) return 0f;
            var length = State.Clip.Length;
            if (length <= 0) return 1f;
            var n = Time / length;
            return (float)(State.Clip.Loop ? n - Math.Floor(n) : n);
        }
    }

    /// <summary>Multiplies the playing speed (and the state's own speed); 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be finite, 0 or more; clips do not play backwards.");
            speed = value;
        }
    }

    public bool ApplyRootMotion { get; set; }

    /// <summary>Whether the IK pass runs: set directly, else the playing state's flag.</summary>
    public bool IKPass
    {
        get => ikPass ?? State?.IKPass ?? false;
        set => ikPass = value;
    }

    public bool IsPlaying(string stateName) => State != null && State.Name == stateName;

    public bool HasState(string stateName) => controller?.HasState(stateName) ?? false;

    /// <summary>
    /// Plays a state by name. <paramref name="normalizedTime"/> 0 restarts it; the default (negative infinity)
    /// keeps the time of a state already playing and starts any other at 0. An unknown state logs one warning
    /// and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var keep = float.IsNegativeInfinity(normalizedTime);
        if (!keep && !(normalizedTime >= 0 && float.IsFinite(normalizedTime)))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Normalized time must be 0 or more (or negative infinity to keep the time).");
        var state = controller?.GetState(stateName);
        if (state == null)
        {
            warnedStates ??= new HashSet<string>(StringComparer.Ordinal);
            if (warnedStates.Add(stateName))
                Engine.Log.Warning(controller == null
                    ? $"Animator on '{Name}' has no controller; cannot play '{stateName}'."
                    : $"Animator on '{Name}': controller '{controller.Name}' has no state '{stateName}'.");
            return;
        }
        if (keep)
        {
            if (state != State) Enter(state, 0);
            return;
        }
        Enter(state, (double)normalizedTime * state.Clip.Length);
    }

    public void SetBool(string name, bool value) => Set(name, new Parameter { Bool = value, Float = value ? 1 : 0, Int = value ? 1 : 0 });
    public bool GetBool(string name) => parameters.TryGetValue(name, out var p) && p.Bool;
    public void SetFloat(string name, float value) => Set(name, new Parameter { Float = value, Int = (int)value, Bool = value != 0 });
    public float GetFloat(string name) => parameters.TryGetValue(name, out var p) ? p.Float : 0f;
    public void SetInteger(string name, int value) => Set(name, new Parameter { Int = value, Float = value, Bool = value != 0 });
    public int GetInteger(string name) => parameters.TryGetValue(name, out var p) ? p.Int : 0;

    /// <summary>Sets a trigger: it reads true until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, new Parameter { IsTrigger = true, Bool = true, Float = 1, Int = 1 });
    public void ResetTrigger(string name) => Set(name, new Parameter { IsTrigger = true });

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPositions[Index(goal)] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPositions[Index(goal)];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPositionWeights[Index(goal)] = Weight(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeights[Index(goal)];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRotations[Index(goal)] = rotation;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotations[Index(goal)];
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotationWeights[Index(goal)] = Weight(weight);
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeights[Index(goal)];
    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;
    public Vector3 GetLookAtPosition() => lookAtPosition;
    public void SetLookAtWeight(float weight) => lookAtWeight = Weight(weight);
    public float GetLookAtWeight() => lookAtWeight;

    protected internal override void OnEnable() => Engine.Animation.Register(this);

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    private void Enter(AnimatorState? state, double time)
    {
        State = state;
        Time = time;
        EnterPending = state != null;
        StateVersion++;
    }

    /// <summary>Follows the first transition whose condition holds; a trigger it reads is used up.</summary>
    internal void FollowTransitions()
    {
        if (controller == null || State == null) return;
        var list = controller.Transitions;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if ((t.From != null && t.From != State) || t.To == State) continue;
            parameters.TryGetValue(t.Parameter, out var p);
            if (p.Bool != t.Value) continue;
            if (p.IsTrigger && p.Bool) parameters[t.Parameter] = new Parameter { IsTrigger = true };
            Enter(t.To, 0);
            return;
        }
    }

    private void Set(string name, Parameter value)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters[name] = value;
    }

    private static int Index(AvatarIKGoal goal)
    {
        var i = (int)goal;
        if ((uint)i >= 4) throw new ArgumentOutOfRangeException(nameof(goal), goal, "Unknown IK goal.");
        return i;
    }

    private static float Weight(float w) => float.IsNaN(w) ? 0f : Math.Clamp(w, 0f, 1f);
}
