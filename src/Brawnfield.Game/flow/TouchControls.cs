using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// A touch screen's controls on the desktop: the on-screen joystick, the look pad and the second hand button are
/// drawn and take touches only while the player's "touch controls" setting is on (off by default). Hidden, they
/// still carry the keys, the mouse and the gamepad, so walking and looking work the same. Hints made for one way of
/// playing follow the setting: the tutorial's first hints point at the joystick and the pad with touch controls
/// on, and at the keys with them off.
/// </summary>
public class TouchControls : Behaviour
{
    /// <summary>The on-screen controls themselves.</summary>
    public GameObject[] Controls = Array.Empty<GameObject>();
    /// <summary>Hints shown only with touch controls on.</summary>
    public GameObject[] TouchHints = Array.Empty<GameObject>();
    /// <summary>Hints shown only with touch controls off.</summary>
    public GameObject[] KeyHints = Array.Empty<GameObject>();

    private CanvasGroup[] groups = Array.Empty<CanvasGroup>();
    private int appliedVersion = -1;

    private DesktopSettings Settings => DesktopSettings.For(Engine);

    /// <summary>Whether the on-screen controls are up now.</summary>
    public bool Shown { get; private set; }

    protected override void Awake()
    {
        groups = new CanvasGroup[Controls.Length];
        for (var i = 0; i < Controls.Length; i++)
            groups[i] = Controls[i].GetComponent<CanvasGroup>() ?? Controls[i].AddComponent<CanvasGroup>();
        Apply();
    }

    protected override void Update()
    {
        if (Settings.Version != appliedVersion) Apply();
    }

    private void Apply()
    {
        var settings = Settings;
        appliedVersion = settings.Version;
        Shown = settings.TouchControls;
        foreach (var group in groups)
        {
            group.Alpha = Shown ? 1f : 0f;
            group.BlocksRaycasts = Shown;
        }
        foreach (var hint in TouchHints) hint.SetActive(Shown);
        foreach (var hint in KeyHints) hint.SetActive(!Shown);
    }
}
