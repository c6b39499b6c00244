using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The customer's side of an exercise: IK hands and feet on the machine, the machine's own moving parts, the
/// props handed over by the clips' events, the leg-extension pump, and the resets at the end of a set.
/// </summary>
public partial class NPCBehaviour
{
    /// <summary>Half a pump stroke: the pad goes up in one, down in the next.</summary>
    public const float PumpStroke = 0.985f;

    // One pump at a time: the leg-extension clip loops and asks for the pump on every pass.
    private bool pumpRunning;

    /// <summary>
    /// A new machine: nothing of the last one stays with the customer, no hand or foot pinned to it, no bar, pad,
    /// rack dumbbells or hum of it to put back or stop at the end of this set. Every arrival starts here; the
    /// set-up then gives the customer what this machine needs.
    /// </summary>
    public void LeaveTheLastMachine()
    {
        _MachinAudioSource = null;
        _IKControl.leftHandObj = null;
        _IKControl.rightHandObj = null;
        _IKControl.leftFootIk = null;
        _IKControl.rightFootIk = null;
        _WeightGameObject = null;
        _BlendShapeMesh = null;
        if (_DumbellInHeirarchy.Count > 0) _DumbellInHeirarchy = new List<GameObject>();
    }

    public void AssignElliptical(Animator anim, Transform leftHand, Transform rightHand, string animName)
    {
        _LegExtensionAnimator = anim;
        _IKControl.leftHandObj = leftHand;
        _IKControl.rightHandObj = rightHand;
        _IKControl.ikActive = true;
        RestartMachine(anim);
        _NPC_Anim.Play(animName);
    }

    /// <summary>The hands go on the handles now; the press itself starts with the clip's <see cref="SetShoulderPressGameObject"/>.</summary>
    public void AssignShoulderPress(Animator anim, Transform leftHand, Transform rightHand)
    {
        _LegExtensionAnimator = anim;
        _IKControl.leftHandObj = leftHand;
        _IKControl.rightHandObj = rightHand;
    }

    public void AssignLegExtension(string animName, SkinnedMeshRenderer mesh, Animator anim)
    {
        _NPC_Anim.Play(animName);
        _BlendShapeMesh = mesh;
        _LegExtensionAnimator = anim;
        RestartMachine(anim);
    }

    /// <summary>The leg press: the feet go on the footplate.</summary>
    public void AssignLegExtension(Animator anim, string animName, Transform leftFoot, Transform rightFoot)
    {
        _IKControl.leftFootIk = leftFoot;
        _IKControl.rightFootIk = rightFoot;
        _LegExtensionAnimator = anim;
        _IKControl.ikActive = true;
        RestartMachine(anim);
        _NPC_Anim.Play(animName);
    }

    // The machine's motion starts together with the customer's.
    private static void RestartMachine(Animator anim)
    {
        anim.Enabled = true;
        var state = anim.CurrentStateName;
        if (state != null) anim.Play(state, 0, 0f);
    }

    public void DumbellSet(bool show) => SetAll(_DumbellGameObject, show);
    public void ChestSet(bool show) => SetAll(_ChestGameObject, show);
    public void InclinedChestSet(bool show) => SetAll(_InclinedBenchPressGameObject, show);
    public void BicepSet(bool show) => SetAll(_BicepGameObject, show);
    public void SquatSet(bool show) => SetAll(_SquatGameObject, show);

    /// <summary>The machine's rack dumbbells: remembered, so the end of the set puts them back.</summary>
    public void SetDumbellsGameObjectInHierarchy(List<GameObject> list, bool show)
    {
        _DumbellInHeirarchy = list;
        SetAll(list, show);
    }

    private static void SetAll(List<GameObject> objects, bool show)
    {
        foreach (var obj in objects) obj.SetActive(show);
    }

    // Animation events of the exercise clips.

    public void setSecondAnimationOfChest() => _NPC_Anim.Play("Startbenchpressloop");

    public void SetBenchPressGameObjectInHierarchyFalse()
    {
        _WeightGameObject!.SetActive(false);
        ChestSet(true);
        _NPC_Anim.Play("Startbenchpressloop");
    }

    public void SetInclinedPressGameObjectInHierarchyFalse()
    {
        _WeightGameObject!.SetActive(false);
        InclinedChestSet(true);
        _NPC_Anim.Play("startbenchInclinedloop");
    }

    public void SetShoulderPressGameObject()
    {
        _LegExtensionAnimator!.Enabled = true;
        _NPC_Anim.Play("shoulderpressloop");
        _IKControl.ikActive = true;
    }

    public void setBicepsGameObjectInHeirarchyFalse()
    {
        _WeightGameObject!.SetActive(false);
        BicepSet(true);
    }

    public void SetSquatGameObjectFalse()
    {
        _WeightGameObject!.SetActive(false);
        SquatSet(true);
    }

    public void SetBenchPressGameObjectInHierarchyTrue() => _WeightGameObject!.SetActive(true);

    public void setWeight(GameObject obj) => _WeightGameObject = obj;

    public void setBlendShape(SkinnedMeshRenderer mesh) => _BlendShapeMesh = mesh;

    /// <summary>Pumps the leg-extension pad up and down, one stroke each way, until the set ends.</summary>
    public void startLegExtension()
    {
        if (pumpRunning) return;
        PumpCycle();
    }

    private void PumpCycle()
    {
        if (StartIK || IsDestroyed || !_BlendShapeMesh.Exists())
        {
            pumpRunning = false;
            return;
        }
        pumpRunning = true;
        Engine.Tweens.Value(0f, 100f, PumpStroke, SetPadWeight).SetEase(Ease.Linear)
            .OnComplete(() => Engine.Tweens.Value(100f, 0f, PumpStroke, SetPadWeight).SetEase(Ease.Linear).OnComplete(PumpCycle));
    }

    private void SetPadWeight(float weight)
    {
        if (!_BlendShapeMesh.Exists()) return;
        if (_BlendShapeMesh!.GetBlendShapeWeight(0) <= 100f) _BlendShapeMesh.SetBlendShapeWeight(0, weight);
    }

    // Resets, run by the after-exercise routine.

    public void ResetSettings()
    {
        if (_IKControl.ikActive) _IKControl.ikActive = false;
        if (!StartIK) StartIK = true;
        if (_LegExtensionAnimator.Exists())
        {
            _LegExtensionAnimator!.Enabled = false;
            _LegExtensionAnimator = null;
        }
    }

    public void ResetBlendShape()
    {
        if (_BlendShapeMesh.Exists() && _BlendShapeMesh!.GetBlendShapeWeight(0) > 0f) _BlendShapeMesh.SetBlendShapeWeight(0, 0f);
    }
}
