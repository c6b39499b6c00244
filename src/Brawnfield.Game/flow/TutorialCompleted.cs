using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The tutorial-complete panel: its button flies the reward of 500 to the HUD's cash, once.</summary>
public class TutorialCompleted : SettlingScreen
{
    public GameObject CashParent = null!;
    public UIAnimation _Anim = null!;

    public const int Reward = 500;

    private GameObject[] icons = Array.Empty<GameObject>();

    protected override bool OwedOnShowing => true;
    protected override IEnumerable<GameObject> FlyingIcons => icons;

    protected override void Awake() => icons = new[] { CashParent };

    protected override void BeginShowing()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.TutorialCompletedSound();
        _Anim.PlayIntro();
    }

    public void Tap_To_Continue()
    {
        if (!TakePress()) return;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        FlyToTheHud();
        _Anim.PlayOutro(() => GameObject.SetActive(false));
    }

    public void AnimateCashAndXp()
    {
        if (TakePress()) FlyToTheHud();
    }

    private void FlyToTheHud()
    {
        var economy = EconomyManager.Instance;
        Engine.Tweens.Move(CashParent.Transform, economy.Cash.Position, 1f);
        Engine.Tweens.Scale(CashParent.Transform, Vector3.Zero, 1f).OnComplete(() =>
        {
            CashParent.Transform.Position = Vector3.Zero;
            Landed();
        });
    }

    protected override void Settle()
    {
        var economy = EconomyManager.Instance;
        // Raised right before its own gain, so no other gain can take it meanwhile: the icon was the badge.
        economy.setLevelUp = true;
        economy.addCash(Reward);
    }
}
