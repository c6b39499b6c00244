/*
 * Shows whatever text a caller sets on one shared label, plays the alert sound each time it is
 * enabled, and closes itself with the okay button.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The game's message box: lock messages, "not yet" messages, and the out-of-cash alert with its ad button.</summary>
public class AlertPanel : Behaviour
{
    public Text LockedItemsText = null!;
    public Button LockedOkayBtn = null!;
    public Button? AdBtn;

    protected override void Awake()
    {
        LockedOkayBtn.OnClick.AddListener(() => GameObject.SetActive(false));
        // The ad button is optional, so a box without one is wired for okay alone.
        if (AdBtn.Exists()) AdBtn!.OnClick.AddListener(WatchAdForCash);
    }

    protected override void OnEnable()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.AlertSound();
    }

    public void set_Locked_Items_Text(int level) =>
        LockedItemsText.Value = "To unlock this category you require <color=#ffc602>Level " + level + "</color>";

    public void setOtherTexts(string text) => LockedItemsText.Value = text;

    private void WatchAdForCash()
    {
        // Raised before the ad is requested, so the flag is already set when the ad answers.
        GameManager.Instance.giveCashAfterRv = true;
        AdsRespnseHandle.Instance?.ShowRewardedAd();
    }
}
