using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The club's glass entrance door. Its opening animation swings the leaf open and, when it is open, lets the
/// spawner send in a customer. During the tutorial the animation waits until the player taps the door.
/// </summary>
public class MainDoor : Behaviour
{
    public Animator anim = null!;
    public GlowingMaterial_Setting? glowMat;
    public bool interact;

    /// <summary>Seconds the leaf takes to swing open.</summary>
    public const float SwingTime = 0.7f;

    private static readonly Vector3 OpenAngles = new(0f, 90f, 0f);

    protected override void Start()
    {
        anim.Enabled = PlayerPrefs.GetInt(TutorialManager.Tutorial) != 0;
        // The door's highlight is found on the door itself unless the scene names one.
        glowMat ??= GetComponent<GlowingMaterial_Setting>();
        glowMat?.Remove_Glowing();
    }

    /// <summary>Animation event at the start of the opening clip.</summary>
    public void SwingOpen() => Engine.Tweens.RotateLocal(Transform, OpenAngles, SwingTime);

    /// <summary>Animation event once the door stands open.</summary>
    public void spawnCharacters()
    {
        NPCManager.Instance.spawnCharacters = true;
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0) InstructionManager.Instance.ShowInstruction(8);
    }
}
