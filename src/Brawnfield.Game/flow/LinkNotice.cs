using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The game's way to open a web link ("More games", "Rate us"): where no browser can open it, a small message
/// shows the address so the player can type it in elsewhere. It stays up for a while, or until clicked.
/// </summary>
public class LinkNotice : Behaviour
{
    public const float ShowSeconds = 12f;
    public const string Heading = "Your web browser could not be opened. The page is at:";

    public Text Address = null!;
    public Button DismissBtn = null!;

    private double hideAt;

    /// <summary>Opens <paramref name="url"/>, and shows its address in this scene's notice if it cannot be opened.</summary>
    public static void Open(string url)
    {
        var engine = Brawnfield.Engine.Engine.Current;
        var notice = engine.FindObjectOfType<LinkNotice>(includeInactive: true);
        LinkOpener.Open(url, engine.Log, link =>
        {
            if (notice.Exists()) notice!.Show(link);
        });
    }

    protected override void Start() => DismissBtn.OnClick.AddListener(Hide);

    public void Show(string link)
    {
        Address.Value = link;
        hideAt = Engine.Time.RealTimeAsDouble + ShowSeconds;
        GameObject.SetActive(true);
    }

    // Real time: the message is read while the pause panel holds the game.
    protected override void Update()
    {
        if (Engine.Time.RealTimeAsDouble >= hideAt) Hide();
    }

    public void Hide() => GameObject.SetActive(false);
}
