using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Pins a customer's hands (or feet) to a machine's handles while <see cref="ikActive"/> is on. Targets stay
/// assigned between sets; switching IK off zeroes every weight so the figure falls back to its own pose.
/// </summary>
public class IKControl : Behaviour
{
    public Animator? animator;
    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? leftHandObj;
    public Transform? rightFootIk;
    public Transform? leftFootIk;
    public Transform? lookObj;

    private static readonly AvatarIKGoal[] Goals = { AvatarIKGoal.RightHand, AvatarIKGoal.LeftHand, AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot };

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (!ikActive)
        {
            foreach (var goal in Goals)
            {
                animator.SetIKPositionWeight(goal, 0f);
                animator.SetIKRotationWeight(goal, 0f);
            }
            animator.SetLookAtWeight(0f);
            return;
        }
        if (lookObj.Exists())
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(lookObj!.Position);
        }
        Pin(AvatarIKGoal.RightHand, rightHandObj);
        Pin(AvatarIKGoal.LeftHand, leftHandObj);
        Pin(AvatarIKGoal.RightFoot, rightFootIk);
        Pin(AvatarIKGoal.LeftFoot, leftFootIk);
    }

    // A goal without a target lets go: its weight from an earlier machine must not carry over to this one.
    private void Pin(AvatarIKGoal goal, Transform? target)
    {
        if (!target.Exists())
        {
            animator!.SetIKPositionWeight(goal, 0f);
            animator.SetIKRotationWeight(goal, 0f);
            return;
        }
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target!.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
