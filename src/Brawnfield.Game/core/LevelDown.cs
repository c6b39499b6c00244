using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The level-down screen; acknowledging it flies the lost XP away. It closes itself after 2 s.</summary>
public class LevelDown : Behaviour
{
    public GameObject XpParent = null!;
    public UIAnimation _Anim = null!;

    private Vector3 xpHome, xpScale;

    protected override void Awake()
    {
        xpHome = XpParent.Transform.LocalPosition;
        xpScale = XpParent.Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        XpParent.Transform.LocalPosition = xpHome;
        XpParent.Transform.LocalScale = xpScale;
        _Anim.PlayIntro();
        Invoke(nameof(setOutro), 2f);
    }

    private void setOutro() => _Anim.PlayOutro(() => GameObject.SetActive(false));

    public void setXp()
    {
        EconomyManager.Instance.setLevelUp = true;
        Engine.Tweens.Move(XpParent.Transform, EconomyManager.Instance.Xp.Position, 1f);
        Engine.Tweens.Scale(XpParent.Transform, Vector3.Zero, 1f).OnComplete(() =>
        {
            LevelManager.Instance.SubtractXP(10);
            GameObject.SetActive(false);
        });
    }
}
