using System.Text;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Lines that name a control say the player's own key, or the gamepad's button while the gamepad is in use:
/// "{action}" becomes "E" (or "A"), "{back}" "Esc" (or "B"), "{move}" the four walking keys, "{look}" the look keys.
/// </summary>
public static class KeyWords
{
    public const string Highlight = "#ffc602";

    /// <summary>The line with every control word replaced and shown in the highlight colour.</summary>
    public static string Expand(string line, InputSource input)
    {
        if (line.IndexOf('{') < 0) return line;
        var s = new StringBuilder(line.Length + 32);
        var i = 0;
        while (i < line.Length)
        {
            var open = line.IndexOf('{', i);
            var close = open < 0 ? -1 : line.IndexOf('}', open);
            if (close < 0)
            {
                s.Append(line, i, line.Length - i);
                break;
            }
            s.Append(line, i, open - i);
            var word = Word(line.Substring(open + 1, close - open - 1), input);
            if (word == null) s.Append(line, open, close - open + 1);
            else s.Append("<color=").Append(Highlight).Append('>').Append(word).Append("</color>");
            i = close + 1;
        }
        return s.ToString();
    }

    private static string? Word(string token, InputSource input)
    {
        var pad = input.UsingGamepad;
        var keys = input.Bindings;
        string K(InputAction a) => KeyBindings.Name(keys[a]);
        return token switch
        {
            "action" => pad ? "A" : K(InputAction.Action),
            "back" => pad ? "B" : K(InputAction.Back),
            "forward" => pad ? "the left stick" : K(InputAction.MoveForward),
            "move" => pad ? "the left stick" : K(InputAction.MoveForward) + " " + K(InputAction.MoveLeft) + " " + K(InputAction.MoveBack) + " " + K(InputAction.MoveRight),
            "look" => pad ? "the right stick" : LookKeys(input),
            _ => null,
        };
    }

    private static string LookKeys(InputSource input)
    {
        var keys = input.Bindings;
        var defaults = keys[InputAction.LookUp] == Key.Up && keys[InputAction.LookDown] == Key.Down
            && keys[InputAction.LookLeft] == Key.Left && keys[InputAction.LookRight] == Key.Right;
        if (defaults) return "the arrow keys";
        return KeyBindings.Name(keys[InputAction.LookUp]) + " " + KeyBindings.Name(keys[InputAction.LookLeft]) + " "
            + KeyBindings.Name(keys[InputAction.LookDown]) + " " + KeyBindings.Name(keys[InputAction.LookRight]);
    }
}
