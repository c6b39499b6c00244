using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The HUD's instruction banner: one line telling the player what to do next. A line's control words
/// ("{action}", "{back}"…) are the player's own keys, and change with them.
/// </summary>
public class InstructionManager : Singleton<InstructionManager>
{
    public List<string> _InstructionsList = new();
    public int LastInstructionIndex;
    public GameObject _InstructionParent = null!;
    public Text _InstructionText = null!;
    /// <summary>Where the banner stands while the desk card fills the screen's right side: over the customer, to its left.</summary>
    public Vector2 BesideTheDeskCenter = new(525f, 178f);
    public float BesideTheDeskWidth = 960f;

    private int shownVersion = -1;
    private bool shownForGamepad;
    private Vector3 homePosition;
    private Vector2 homeSize;
    private bool besideTheDesk;

    public void ShowInstruction(int index)
    {
        LastInstructionIndex = index;
        if (!_InstructionParent.ActiveSelf) _InstructionParent.SetActive(true);
        // An index past the list keeps the old line on the (shown) banner.
        if (index < _InstructionsList.Count) ShowLine();
    }

    /// <summary>The line as the player reads it, keys filled in.</summary>
    public string LineOf(int index) => index < _InstructionsList.Count ? KeyWords.Expand(_InstructionsList[index], Engine.Input) : "";

    // A rebinding, or picking up the gamepad, rewrites the line on screen.
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.Bindings.Version == shownVersion && input.UsingGamepad == shownForGamepad) return;
        if (LastInstructionIndex < _InstructionsList.Count) ShowLine();
    }

    private void ShowLine()
    {
        var input = Engine.Input;
        shownVersion = input.Bindings.Version;
        shownForGamepad = input.UsingGamepad;
        _InstructionText.Value = LineOf(LastInstructionIndex);
    }

    /// <summary>Moves the banner beside the desk's card while it is open, so the card never covers a word of it.</summary>
    public void BesideTheDesk(bool beside)
    {
        if (beside == besideTheDesk) return;
        var banner = _InstructionParent.GetComponent<RectTransform>();
        var text = _InstructionText.RectTransform;
        if (banner == null) return;
        if (beside)
        {
            homePosition = _InstructionParent.Transform.LocalPosition;
            homeSize = banner.Size;
        }
        besideTheDesk = beside;
        var width = beside ? BesideTheDeskWidth : homeSize.X;
        _InstructionParent.Transform.LocalPosition = beside ? new Vector3(BesideTheDeskCenter, homePosition.Z) : homePosition;
        banner.Size = new Vector2(width, homeSize.Y);
        text.Size = new Vector2(width - 40f, text.Size.Y);
    }
}
