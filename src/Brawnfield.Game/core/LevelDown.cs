using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The level-down screen; acknowledging it flies the lost XP away. It closes itself after 2 s: a loss already
/// acknowledged lands first, one never acknowledged is not taken.
/// </summary>
public class LevelDown : SettlingScreen
{
    public GameObject XpParent = null!;
    public UIAnimation _Anim = null!;

    public const int PenaltyXp = 10;

    private Vector3 xpHome, xpScale;
    private GameObject[] icons = Array.Empty<GameObject>();

    protected override bool OwedOnShowing => false;
    protected override IEnumerable<GameObject> FlyingIcons => icons;

    protected override void Awake()
    {
        xpHome = XpParent.Transform.LocalPosition;
        xpScale = XpParent.Transform.LocalScale;
        icons = new[] { XpParent };
    }

    protected override void BeginShowing()
    {
        XpParent.Transform.LocalPosition = xpHome;
        XpParent.Transform.LocalScale = xpScale;
        _Anim.PlayIntro();
        CancelInvoke(nameof(setOutro));
        Invoke(nameof(setOutro), 2f);
    }

    protected override void EndShowing()
    {
        CancelInvoke(nameof(setOutro));
        // This screen pays no cash, so nothing else would lower the flag it raised: the next real gain keeps its badge.
        var economy = EconomyManager.Instance;
        if (economy.Exists()) economy.setLevelUp = false;
    }

    private void setOutro()
    {
        if (InFlight) return;
        _Anim.PlayOutro(() => GameObject.SetActive(false));
    }

    public void setXp()
    {
        if (!TakePress()) return;
        EconomyManager.Instance.setLevelUp = true;
        Engine.Tweens.Move(XpParent.Transform, EconomyManager.Instance.Xp.Position, 1f);
        Engine.Tweens.Scale(XpParent.Transform, Vector3.Zero, 1f).OnComplete(Landed);
    }

    protected override void Settle() => LevelManager.Instance.SubtractXP(PenaltyXp);
}
