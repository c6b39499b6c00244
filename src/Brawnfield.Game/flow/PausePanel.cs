using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The pause panel: resume, home and more games, with the game held still while it is open.</summary>
public class PausePanel : Behaviour
{
    private string _SceneName = "";
    private Button _MoreGamesBtn = null!;
    private Button _Resume_Btn = null!;
    private Button _Home_Btn = null!;
    private bool setTimeScale;

    /// <summary>Scene set-up of the private references.</summary>
    public void Configure(string sceneName, Button moreGames, Button resume, Button home)
    {
        _SceneName = sceneName;
        _MoreGamesBtn = moreGames;
        _Resume_Btn = resume;
        _Home_Btn = home;
    }

    public Button ResumeButton => _Resume_Btn;
    public Button HomeButton => _Home_Btn;
    public Button MoreGamesButton => _MoreGamesBtn;

    protected override void Start()
    {
        _MoreGamesBtn.OnClick.AddListener(MoreGames);
        _Resume_Btn.OnClick.AddListener(ResumeGame);
        _Home_Btn.OnClick.AddListener(Home);
    }

    protected override void OnEnable()
    {
        setTimeScale = true;
        Engine.Time.TimeScale = 0f;
        Log.Info("Game paused.");
    }

    // Nothing else may start the clock again while the panel is up.
    protected override void Update()
    {
        if (setTimeScale) Engine.Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        setTimeScale = false;
        Engine.Time.TimeScale = 1f;
        Log.Info("Game resumed.");
    }

    public void MoreGames()
    {
        Click();
        LinkNotice.Open(GameSettings.Current.MoreGamesUrl);
    }

    public void ResumeGame()
    {
        Click();
        GameObject.SetActive(false);
    }

    public void Home()
    {
        Click();
        Engine.Scenes.LoadScene(_SceneName);
    }

    // Without the menu's sound board (a club opened straight away) the buttons still work, silently.
    private static void Click()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
    }
}
