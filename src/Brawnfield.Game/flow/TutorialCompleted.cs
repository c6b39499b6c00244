using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The tutorial-complete panel: its button flies the reward of 500 to the HUD's cash.</summary>
public class TutorialCompleted : Behaviour
{
    public GameObject CashParent = null!;
    public UIAnimation _Anim = null!;

    public const int Reward = 500;

    protected override void OnEnable()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.TutorialCompletedSound();
        _Anim.PlayIntro();
    }

    public void Tap_To_Continue()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        AnimateCashAndXp();
        _Anim.PlayOutro(() => GameObject.SetActive(false));
    }

    public void AnimateCashAndXp()
    {
        var economy = EconomyManager.Instance;
        economy.setLevelUp = true;
        Engine.Tweens.Move(CashParent.Transform, economy.Cash.Position, 1f);
        Engine.Tweens.Scale(CashParent.Transform, Vector3.Zero, 1f).OnComplete(() =>
        {
            CashParent.Transform.Position = Vector3.Zero;
            EconomyManager.Instance.addCash(Reward);
            GameObject.SetActive(false);
        });
    }
}
