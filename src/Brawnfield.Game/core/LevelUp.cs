using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The level-up screen: collecting its reward flies cash and XP to the HUD; it closes itself after 2 s.</summary>
public class LevelUp : Behaviour
{
    /// <summary>What collecting the screen pays.</summary>
    public const int RewardCash = 100;
    public const int RewardXp = 10;

    public GameObject CashParent = null!;
    public GameObject XpParent = null!;
    public UIAnimation _Anim = null!;

    private Vector3 cashHome, xpHome;
    private Vector3 cashScale, xpScale;

    protected override void Awake()
    {
        cashHome = CashParent.Transform.LocalPosition;
        xpHome = XpParent.Transform.LocalPosition;
        cashScale = CashParent.Transform.LocalScale;
        xpScale = XpParent.Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        // The reward icons flew away last time; put them back for this showing.
        CashParent.Transform.LocalPosition = cashHome;
        XpParent.Transform.LocalPosition = xpHome;
        CashParent.Transform.LocalScale = cashScale;
        XpParent.Transform.LocalScale = xpScale;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.LevelUpSound();
        _Anim.PlayIntro();
        Invoke(nameof(setOutro), 2f);
    }

    private void setOutro() => _Anim.PlayOutro(() => GameObject.SetActive(false));

    public void AnimateCashAndXp()
    {
        var economy = EconomyManager.Instance;
        economy.setLevelUp = true;
        var tweens = Engine.Tweens;
        tweens.Move(CashParent.Transform, economy.Cash.Position, 1f);
        tweens.Scale(CashParent.Transform, Vector3.Zero, 1f);
        tweens.Move(XpParent.Transform, economy.Xp.Position, 1f);
        tweens.Scale(XpParent.Transform, Vector3.Zero, 1f).OnComplete(() =>
        {
            using var action = ClubState.BeginAction("level-up reward");
            EconomyManager.Instance.addCash(RewardCash);
            LevelManager.Instance.AddXP(RewardXp);
            action.Commit();
            GameObject.SetActive(false);
        });
    }
}
