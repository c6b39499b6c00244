namespace Brawnfield.Engine;

/// <summary>A state of a controller: the clip it plays, its own speed and whether it asks for the IK pass.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorController controller, string name, AnimationClip clip, float speed, bool ikPass)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
        IKPass = ikPass;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public bool IKPass { get; }

    public override string ToString() => Name;
}

/// <summary>Moves to <see cref="To"/> when the bool or trigger <see cref="Parameter"/> reads <see cref="Value"/>; <see cref="From"/> null means from any state.</summary>
public sealed record AnimatorTransition(AnimatorState? From, AnimatorState To, string Parameter, bool Value);

/// <summary>
/// A named set of states, shareable between animators: state name → clip, a default state (the first one added
/// unless set), and simple bool/trigger transitions.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The "from" name of a transition that applies in every state.</summary>
    public const string AnyState = "Any";

    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> order = new();
    private readonly List<AnimatorTransition> transitions = new();
    private AnimatorState? defaultState;

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => order;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState? DefaultState => defaultState;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, bool ikPass = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (name == AnyState) throw new ArgumentException($"'{AnyState}' is reserved for transitions from any state.", nameof(name));
        if (!(speed >= 0) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be finite, 0 or more.");
        if (states.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip, speed, ikPass);
        states.Add(name, state);
        order.Add(state);
        defaultState ??= state;
        return state;
    }

    public void SetDefaultState(string name) =>
        defaultState = GetState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Adds a transition from a state (or <see cref="AnyState"/>) that fires when a bool or trigger parameter reads <paramref name="value"/>.</summary>
    public AnimatorTransition AddTransition(string fromState, string toState, string parameter, bool value = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        AnimatorState? from = null;
        if (fromState != AnyState)
            from = GetState(fromState) ?? throw new ArgumentException($"Controller '{Name}' has no state '{fromState}'.", nameof(fromState));
        var to = GetState(toState) ?? throw new ArgumentException($"Controller '{Name}' has no state '{toState}'.", nameof(toState));
        var transition = new AnimatorTransition(from, to, parameter, value);
        transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
