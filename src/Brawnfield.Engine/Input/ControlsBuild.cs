using System.Numerics;

namespace Brawnfield.Engine;

public static partial class UIBuild
{
    /// <summary>A joystick: a round background that takes the drags and a "Handle" knob child half its size.</summary>
    public static Joystick Joystick(string name, Transform parent, Vector2 localPos, float diameter,
        Sprite? background = null, Sprite? handle = null)
    {
        var bg = Image(name, parent, localPos, new Vector2(diameter, diameter), background, new Color(1, 1, 1, 0.5f));
        var knob = Image("Handle", bg.Transform, Vector2.Zero, new Vector2(diameter / 2, diameter / 2), handle);
        var stick = bg.GameObject.AddComponent<Joystick>();
        stick.Background = bg;
        stick.Handle = knob.RectTransform;
        return stick;
    }

    /// <summary>A touchpad: an invisible image that takes the look drags.</summary>
    public static TouchPad TouchPad(string name, Transform parent, Vector2 localPos, Vector2 size)
    {
        var area = Image(name, parent, localPos, size, null, Color.Clear);
        var pad = area.GameObject.AddComponent<TouchPad>();
        pad.Area = area;
        return pad;
    }
}
