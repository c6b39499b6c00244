/*
 * Holds the camera still and plays a short caption animation, then swaps itself for the computer
 * menu. Enabling the panel starts the routine, whose four waits of 0.4 seconds add up to about 1.6
 * seconds.
 */
using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The "CONNECTING..." screen shown while the club computer starts; it opens the computer menu by itself.</summary>
public class ConnectingPanel : Behaviour
{
    public Text Connecting_Text = null!;

    /// <summary>Seconds between two dots of the caption.</summary>
    public const float DotTime = 0.4f;

    private static readonly WaitForSeconds Dot = new(DotTime);

    protected override void OnEnable()
    {
        UIManager.Instance._CameraControl.Enabled = false;
        Connecting_Text.Value = "CONNECTING";
        AdsRespnseHandle.Instance?.ShowAd();
        AnalyticsManager.Instance?.ReportEvent("Computer_Login");
        StartRoutine(Connect());
    }

    protected override void OnDisable()
    {
        if (UIManager.Instance.Exists()) UIManager.Instance._CameraControl.Enabled = true;
    }

    private IEnumerator Connect()
    {
        yield return Dot;
        Connecting_Text.Value = "CONNECTING.";
        yield return Dot;
        Connecting_Text.Value = "CONNECTING..";
        yield return Dot;
        Connecting_Text.Value = "CONNECTING...";
        yield return Dot;
        var ui = UIManager.Instance;
        // This panel must go first: its OnDisable turns camera control back on, and the menu's
        // OnEnable then turns it off again. In the other order the camera would stay movable
        // behind the menu.
        ui._ConnectingPanel.GameObject.SetActive(false);
        ui.computer_Panel.GameObject.SetActive(true);
    }
}
