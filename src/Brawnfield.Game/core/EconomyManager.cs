using System.Collections;
using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Every gain and charge of cash and XP: the store changes at once, then a badge flies to the HUD and the
/// figures catch up. The badge waits are real time, so they play on while the game is paused.
/// </summary>
public class EconomyManager : Singleton<EconomyManager>
{
    public int TotalCash;
    public Transform Cash = null!;
    private int currentGain;
    public Transform Xp = null!;
    public bool setLevelUp;
    // XP changes whose badges are still on their way to the HUD, in the order they were made.
    private readonly List<FlyingXp> xpInFlight = new();

    private sealed record FlyingXp(int Amount, bool Gain);

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);
    private static readonly WaitForSecondsRealtime BeforeCounting = new(1.05f);
    private static readonly WaitForSecondsRealtime Settle = new(0.1f);
    private static readonly WaitForSecondsRealtime CountStep = new(0.01f);

    // Where the cash badge rests, taken once: a badge that takes off while another flies still comes home.
    private Vector3 cashBadgeHome;

    protected override void Awake() => cashBadgeHome = UIManager.Instance._AnimatedCashParent.Transform.LocalPosition;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(ClubKeys.GamePlayStartedKey) == 0)
        {
            // The flag and the starting cash land together: a crash between them would start a club with nothing.
            using var action = ClubState.BeginAction("first play");
            PlayerPrefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
            ConstantManager.Instance.setTotalCash(TotalCash);
            action.Commit();
        }
        ConstantManager.Instance.setGamePlayText();
    }

    public void addCash(int cashAmount)
    {
        // A club on its way out (a screen settling as it closes) still books the money, without the badge.
        if (IsActiveAndEnabled) StartRoutine(CashGain(cashAmount));
        ConstantManager.Instance.setTotalCash(cashAmount);
        currentGain = ConstantManager.Instance.getTotalCash();
    }

    public void SubstractCash(int cashAmount)
    {
        if (IsActiveAndEnabled) StartRoutine(CashSpend(cashAmount));
        ConstantManager.Instance.setTotalCash(-cashAmount);
        currentGain = ConstantManager.Instance.getTotalCash();
    }

    public void addXp(int amount) => StartRoutine(XpChange(amount, gain: true));

    public void SubstractXp(int amount) => StartRoutine(XpChange(amount, gain: false));

    private IEnumerator CashGain(int amount)
    {
        if (setLevelUp)
        {
            setLevelUp = false;
            yield return Settle;
        }
        else
        {
            ShowCashBadge("+" + amount.ToString(CultureInfo.InvariantCulture));
            yield return OneSecond;
            FlyCashBadge();
            yield return BeforeCounting;
            while (CountsUp)
            {
                ShowCount(currentGain = MathX.SaturatingAdd(currentGain, 5));
                yield return CountStep;
            }
            ConstantManager.Instance.setGamePlayText();
            setLevelUp = false;
            yield return Settle;
        }
        while (CountsUp)
        {
            ShowCount(currentGain = MathX.SaturatingAdd(currentGain, 5));
            yield return CountStep;
        }
        ConstantManager.Instance.setGamePlayText();
    }

    private IEnumerator CashSpend(int amount)
    {
        ShowCashBadge("-" + amount.ToString(CultureInfo.InvariantCulture));
        yield return OneSecond;
        FlyCashBadge();
        yield return BeforeCounting;
        while (CountsDown)
        {
            ShowCount(currentGain = MathX.SaturatingAdd(currentGain, -5));
            yield return CountStep;
        }
        ConstantManager.Instance.setGamePlayText();
    }

    private IEnumerator XpChange(int amount, bool gain)
    {
        var flying = new FlyingXp(amount, gain);
        xpInFlight.Add(flying);
        var ui = UIManager.Instance;
        var badge = gain ? ui._AnimatedPlusXpParent : ui._AnimatedMinusXpParent;
        var label = gain ? ui.plusXpText : ui.minusXpText;
        var rest = gain ? ui.PlusXpDefaultPosition : ui.MinusXpDefaultPosition;
        badge.SetActive(true);
        label.Value = (gain ? "+" : "-") + amount.ToString(CultureInfo.InvariantCulture);
        yield return OneSecond;
        RiseAndFade(badge, rest.LocalPosition, () =>
        {
            // Already applied if the club ended while it flew.
            if (!xpInFlight.Remove(flying)) return;
            if (gain) LevelManager.Instance.AddXP(amount);
            else LevelManager.Instance.SubtractXP(amount);
        });
    }

    // The club is ending: XP still flying to the HUD is the player's and is applied now, without the screens it
    // would have opened. A level reached this way has no screen to collect, so its reward is paid here, once,
    // as a level-up screen pays when it closes by itself.
    protected override void OnDisable()
    {
        if (xpInFlight.Count == 0) return;
        // The club's objects are being hidden one by one: look the level manager up among hidden ones too.
        var levels = Engine.FindObjectOfType<LevelManager>(includeInactive: true);
        if (levels == null || !levels.Exists()) return;
        using var action = ClubState.BeginAction("xp in flight");
        levels.showScreens = false;
        var paidUpTo = levels.level;
        foreach (var flying in xpInFlight)
        {
            if (flying.Gain) levels.AddXP(flying.Amount);
            else levels.SubtractXP(flying.Amount);
        }
        xpInFlight.Clear();
        paidUpTo = Math.Min(paidUpTo, levels.level);
        while (levels.level > paidUpTo)
        {
            paidUpTo++;
            ConstantManager.Instance.setTotalCash(LevelUp.RewardCash);
            levels.AddXP(LevelUp.RewardXp);
        }
        levels.showScreens = true;
        action.Commit();
    }

    private static int Stored => ConstantManager.Instance.getTotalCash();

    // The count goes one step past the total and stops; at the ends of the range it stops there.
    private bool CountsUp => currentGain <= Stored && currentGain < int.MaxValue;
    private bool CountsDown => currentGain >= Stored && currentGain > int.MinValue;

    private static void ShowCount(int value) => UIManager.Instance.Cash_Text.Value = value.ToString("f0", CultureInfo.InvariantCulture);

    private static readonly Color Gain = Color.Hex(ClubHud.GainHex);
    private static readonly Color Charge = Color.Hex(ClubHud.ChargeHex);

    private void ShowCashBadge(string text)
    {
        var ui = UIManager.Instance;
        LandTheFlyingBadge();
        ui._AnimatedCashParent.SetActive(true);
        ui.cashText.Value = text;
        // A charge reads red, a gain green.
        ui.cashText.Color = text.StartsWith('-') ? Charge : Gain;
    }

    private void FlyCashBadge()
    {
        var badge = UIManager.Instance._AnimatedCashParent;
        // One badge in the air at a time: an earlier one lands at once, so this one leaves from its rest.
        LandTheFlyingBadge();
        badge.SetActive(true);
        RiseAndFade(badge, cashBadgeHome, () =>
        {
            if (SoundsManager.Instance.Exists()) SoundsManager.Instance.cashAddition();
        });
    }

    /// <summary>Pixels a popup rises while it fades out.</summary>
    public const float PopupRise = 40f;

    // The popup drifts up a little from its rest and fades where it is, so it never crosses the HUD's panels; the
    // HUD's own figure takes the change when it has gone.
    private void RiseAndFade(GameObject badge, Vector3 home, Action done)
    {
        var group = badge.GetComponent<CanvasGroup>();
        Engine.Tweens.Value(0f, 1f, 1f, t =>
        {
            badge.Transform.LocalPosition = home - new Vector3(0f, PopupRise * t, 0f);
            if (group != null) group.Alpha = 1f - t;
        }).SetRealTime(true).SetTarget(badge.Transform).OnComplete(() =>
        {
            badge.SetActive(false);
            badge.Transform.LocalPosition = home;
            if (group != null) group.Alpha = 1f;
            done();
        });
    }

    private void LandTheFlyingBadge() => Engine.Tweens.Kill(UIManager.Instance._AnimatedCashParent.Transform, complete: true);
}
