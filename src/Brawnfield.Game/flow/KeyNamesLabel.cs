/*
 * Fills a text template with key names when enabled, then compares the bindings' version number
 * each frame, so the string is rebuilt only after a change.
 */
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>A label that names the player's current keys ({0}, {1}… in <see cref="Format"/>), rewritten whenever a key is rebound.</summary>
public class KeyNamesLabel : Behaviour
{
    public Text Label = null!;
    public string Format = "{0}";
    public InputAction[] Actions = Array.Empty<InputAction>();

    private int shownVersion = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Engine.Input.Bindings.Version != shownVersion) Refresh();
    }

    private void Refresh()
    {
        var bindings = Engine.Input.Bindings;
        shownVersion = bindings.Version;
        var names = new object[Actions.Length];
        // Actions[n] fills place {n}, so a Format that names more places than there are actions
        // makes string.Format throw.
        for (var i = 0; i < Actions.Length; i++) names[i] = KeyBindings.Name(bindings[Actions[i]]);
        Label.Value = string.Format(CultureInfo.InvariantCulture, Format, names);
    }
}
