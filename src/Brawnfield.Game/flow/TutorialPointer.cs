using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// A tutorial hand on the pointers' own canvas, above every page it points into, so nothing on that page can
/// cover it. It follows its target widget and shows only while that widget is on screen; its caption names the
/// button or key that completes the step. The tutorial switches the pointer's object on and off as before.
/// </summary>
public class TutorialPointer : Behaviour
{
    /// <summary>The widget pointed at.</summary>
    public RectTransform Target = null!;
    /// <summary>Where the hand sits against the target's centre, in canvas pixels.</summary>
    public Vector2 Offset;
    /// <summary>The hand and its caption, shown while the target is.</summary>
    public GameObject Body = null!;
    public Text? Caption;
    /// <summary>The caption's line; "{back}" and the other control words become the player's keys.</summary>
    public string CaptionLine = "";

    private int captionVersion = -1;
    private bool captionForGamepad;

    protected override void LateUpdate()
    {
        var shown = Target.Exists() && Target.GameObject.ActiveInHierarchy;
        if (Body.ActiveSelf != shown) Body.SetActive(shown);
        if (!shown) return;
        var at = Target.Rect.Center + Offset;
        var here = Transform.Position;
        if (MathF.Abs(here.X - at.X) > 0.01f || MathF.Abs(here.Y - at.Y) > 0.01f) Transform.Position = new Vector3(at, here.Z);
        RefreshCaption();
    }

    // Only when the keys or the device change, so a frame with the pointer up makes no new text.
    private void RefreshCaption()
    {
        if (Caption == null) return;
        var input = Engine.Input;
        if (captionVersion == input.Bindings.Version && captionForGamepad == input.UsingGamepad) return;
        captionVersion = input.Bindings.Version;
        captionForGamepad = input.UsingGamepad;
        Caption.Value = KeyWords.Expand(CaptionLine, input);
    }
}
