using System.Collections;
using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The main menu: music, the unfinished-tutorial wipe, and Play's loading screen into the club.</summary>
public class MainMenuHandler : Behaviour
{
    public SceneLoadOperation? _load;
    public bool _isLoadingStarted;
    public Image Filler = null!;
    public RectTransform FillerRect = null!;
    public RectTransform FillerHandle = null!;
    public GameObject _LoadingPanel = null!;
    public Image _LoadingBarImage = null!;
    public Text _LoadingTextPercentage = null!;
    public HorizontalLayoutGroup hlg = null!;
    public Animator _Anim = null!;
    public GameObject _MainMenuPanel = null!;
    public Button _PlayBtn = null!;
    public Button _MoreGamesBtn = null!;
    public Button _RateUseBtn = null!;
    /// <summary>The QUIT button's question, which Esc on the menu also asks.</summary>
    public QuitConfirm? _QuitConfirm;
    private SettingsPanel? settings;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds BeforeLoad = new(0.01f);

    protected override void Start()
    {
        _PlayBtn.OnClick.AddListener(PlayGame);
        _MoreGamesBtn.OnClick.AddListener(MoreGames);
        SoundsManager.Instance.BGSoundSet();
        ResetTutorial();
    }

    // Esc (or the gamepad's B) on the menu asks to quit, unless a panel over the menu takes it.
    protected override void Update()
    {
        if (_QuitConfirm == null || !Engine.Input.BackPressed || !_MainMenuPanel.ActiveSelf || _QuitConfirm.HoldsBack) return;
        settings ??= Engine.FindObjectOfType<SettingsPanel>(includeInactive: true);
        if (settings.Exists() && settings!.HoldsBack) return;
        _QuitConfirm.AskAlways();
    }

    public void PlayGame()
    {
        SoundsManager.Instance.ClickSound();
        _MainMenuPanel.SetActive(false);
        _LoadingPanel.SetActive(true);
        AnalyticsManager.Instance?.ReportEvent("Play_Tap");
        StartRoutine(Loading());
    }

    public void MoreGames()
    {
        SoundsManager.Instance.ClickSound();
        LinkNotice.Open(GameSettings.Current.MoreGamesUrl);
    }

    public SceneLoadOperation LoadNextLevelwithAsync(int currentScene) => Engine.Scenes.LoadSceneAsync(currentScene + 1);

    /// <summary>An unfinished tutorial leaves nothing behind: the next club visit starts from a clean store.</summary>
    public void ResetTutorial()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 0) PlayerPrefs.DeleteAll();
    }

    private IEnumerator Loading()
    {
        yield return OneSecond;
        Engine.Tweens.Value(0f, 1f, 2f, SetLoadingBar)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                OrvantaAdManage.Instance?.ShowInterstitialAdFixed();
                StartRoutine(LoadScene());
                _Anim.Enabled = false;
            });
    }

    private void SetLoadingBar(float v)
    {
        Filler.FillAmount = v;
        var rect = FillerRect.LocalRect;
        FillerHandle.Transform.LocalPosition = new Vector3(rect.Width * Filler.FillAmount - 60f, rect.Y + 65f, 0f);
        _LoadingTextPercentage.Value = (v * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%";
    }

    private IEnumerator LoadScene()
    {
        yield return BeforeLoad;
        if (Engine.Device.SystemMemoryMB <= 2048)
        {
            // Small devices skip the background load and switch at once, so the player is never left on this screen.
            Log.Info("Do Nothing");
            _isLoadingStarted = true;
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex + 1);
            yield break;
        }
        _load = LoadNextLevelwithAsync(Engine.Scenes.ActiveScene.BuildIndex);
        _load.AllowSceneActivation = false;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (_load.Progress >= 0.9f)
            {
                _load.AllowSceneActivation = true;
                _isLoadingStarted = true;
                yield break;
            }
        }
    }
}
