using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The level-up screen: collecting its reward flies cash and XP to the HUD. After 2 s it closes by itself, but a
/// reward already flying lands first, and one never collected is collected then: the player earned the level.
/// </summary>
public class LevelUp : SettlingScreen
{
    public GameObject CashParent = null!;
    public GameObject XpParent = null!;
    public UIAnimation _Anim = null!;

    public const int RewardCash = 100;
    public const int RewardXp = 10;

    private Vector3 cashHome, xpHome;
    private Vector3 cashScale, xpScale;
    private GameObject[] icons = Array.Empty<GameObject>();

    protected override bool OwedOnShowing => true;
    protected override IEnumerable<GameObject> FlyingIcons => icons;

    protected override void Awake()
    {
        cashHome = CashParent.Transform.LocalPosition;
        xpHome = XpParent.Transform.LocalPosition;
        cashScale = CashParent.Transform.LocalScale;
        xpScale = XpParent.Transform.LocalScale;
        icons = new[] { CashParent, XpParent };
    }

    protected override void BeginShowing()
    {
        // The reward icons flew away last time; put them back for this showing.
        CashParent.Transform.LocalPosition = cashHome;
        XpParent.Transform.LocalPosition = xpHome;
        CashParent.Transform.LocalScale = cashScale;
        XpParent.Transform.LocalScale = xpScale;
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.LevelUpSound();
        _Anim.PlayIntro();
        CancelInvoke(nameof(setOutro));
        Invoke(nameof(setOutro), 2f);
    }

    protected override void EndShowing() => CancelInvoke(nameof(setOutro));

    private void setOutro()
    {
        // A reward on its way closes the screen when it lands.
        if (TakePress()) FlyToTheHud();
    }

    public void AnimateCashAndXp()
    {
        if (TakePress()) FlyToTheHud();
    }

    private void FlyToTheHud()
    {
        var economy = EconomyManager.Instance;
        var tweens = Engine.Tweens;
        tweens.Move(CashParent.Transform, economy.Cash.Position, 1f);
        tweens.Scale(CashParent.Transform, Vector3.Zero, 1f);
        tweens.Move(XpParent.Transform, economy.Xp.Position, 1f);
        tweens.Scale(XpParent.Transform, Vector3.Zero, 1f).OnComplete(Landed);
    }

    protected override void Settle()
    {
        var economy = EconomyManager.Instance;
        // Raised right before its own gain, so no other gain can take it meanwhile: the icons were the badge.
        economy.setLevelUp = true;
        economy.addCash(RewardCash);
        LevelManager.Instance.AddXP(RewardXp);
    }
}
