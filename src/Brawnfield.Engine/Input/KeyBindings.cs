namespace Brawnfield.Engine;

/// <summary>What the player does with the keyboard; each one has a key the player can change.</summary>
public enum InputAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight,
    LookUp, LookDown, LookLeft, LookRight,
    Action, Back, Screenshot, FrameOverlay,
}

/// <summary>
/// The key of each <see cref="InputAction"/>, read by the move and look axes, the action button and the game's
/// back key, so a rebound key drives the same input the default did. The action button keeps Space as a second
/// key. Giving an action a key another action has swaps the two, so no action is ever left without a key.
/// </summary>
public sealed class KeyBindings
{
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();
    private readonly Key[] primary = new Key[AllActions.Length];
    private readonly Key[] secondary = new Key[AllActions.Length];

    public KeyBindings() => ResetToDefaults();

    public static IReadOnlyList<InputAction> Actions => AllActions;

    /// <summary>Bumped on every change, so readers can tell when to refresh their labels.</summary>
    public int Version { get; private set; }

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.MoveForward => Key.W,
        InputAction.MoveBack => Key.S,
        InputAction.MoveLeft => Key.A,
        InputAction.MoveRight => Key.D,
        InputAction.LookUp => Key.Up,
        InputAction.LookDown => Key.Down,
        InputAction.LookLeft => Key.Left,
        InputAction.LookRight => Key.Right,
        InputAction.Action => Key.E,
        InputAction.Back => Key.Escape,
        InputAction.Screenshot => Key.F12,
        InputAction.FrameOverlay => Key.F3,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Unknown action."),
    };

    public Key this[InputAction action] => primary[Index(action)];

    /// <summary>The second key of an action (Space for the action button), or <see cref="Key.None"/>.</summary>
    public Key Secondary(InputAction action) => secondary[Index(action)];

    /// <summary>Gives the action this key; an action that had it takes this action's old key.</summary>
    public void Set(InputAction action, Key key)
    {
        if (key == Key.None) throw new ArgumentOutOfRangeException(nameof(key), key, "An action needs a key.");
        var i = Index(action);
        var old = primary[i];
        if (old == key) return;
        for (var j = 0; j < primary.Length; j++)
        {
            if (j != i && primary[j] == key) primary[j] = old;
            if (secondary[j] == key) secondary[j] = Key.None;
        }
        primary[i] = key;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var a in AllActions)
        {
            primary[(int)a] = DefaultKey(a);
            secondary[(int)a] = Key.None;
        }
        secondary[(int)InputAction.Action] = Key.Space;
        Version++;
    }

    /// <summary>The action that has this key as its main key, or null.</summary>
    public InputAction? ActionOf(Key key)
    {
        for (var i = 0; i < primary.Length; i++)
            if (primary[i] == key) return (InputAction)i;
        return null;
    }

    /// <summary>How a key is written on labels: "E", "Space", "↑", "F3".</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        _ => key.ToString(),
    };

    /// <summary>Both keys of an action for a label: "E / Space", or just "W".</summary>
    public string Describe(InputAction action)
    {
        var second = Secondary(action);
        return second == Key.None ? Name(this[action]) : Name(this[action]) + " / " + Name(second);
    }

    private static int Index(InputAction action)
    {
        var i = (int)action;
        if ((uint)i >= AllActions.Length) throw new ArgumentOutOfRangeException(nameof(action), action, "Unknown action.");
        return i;
    }
}
