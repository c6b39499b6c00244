using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The HUD's instruction banner: one line telling the player what to do next.</summary>
public class InstructionManager : Singleton<InstructionManager>
{
    public List<string> _InstructionsList = new();
    public int LastInstructionIndex;
    public GameObject _InstructionParent = null!;
    public Text _InstructionText = null!;

    public void ShowInstruction(int index)
    {
        LastInstructionIndex = index;
        if (!_InstructionParent.ActiveSelf) _InstructionParent.SetActive(true);
        // An index past the list keeps the old line on the (shown) banner.
        if (index < _InstructionsList.Count) _InstructionText.Value = _InstructionsList[index];
    }
}
