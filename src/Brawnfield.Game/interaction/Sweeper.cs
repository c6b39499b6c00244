using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The mop the player holds: it swings through one wipe for each piece of trash cleaned.</summary>
public class Sweeper : Behaviour
{
    public const string IdleState = "Idle";
    public const string WipeState = "Wipe";

    /// <summary>The mop itself, out of sight between cleanings.</summary>
    public GameObject _MopModel = null!;
    public Animator _MopAnim = null!;

    /// <summary>Mops up the sprite trash being cleaned.</summary>
    public void setMopFunctionality()
    {
        Wipe();
        RaycastModule.Instance.setWasteObjectProperties();
    }

    /// <summary>Brings the mop into view and starts its wipe from the beginning.</summary>
    public void Wipe()
    {
        _MopModel.SetActive(true);
        _MopAnim.Enabled = true;
        _MopAnim.Play(WipeState, -1, 0f);
    }

    /// <summary>Animation event at the end of the wipe.</summary>
    public void PutAway()
    {
        _MopModel.SetActive(false);
        _MopAnim.Play(IdleState);
    }
}
