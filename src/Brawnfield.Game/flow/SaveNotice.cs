using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The banner that tells the player when progress is not being saved, and why, for as long as it lasts; and,
/// after a start that had to fall back on a backup, what was restored from when. While saving is held up it
/// asks the database to try again every few seconds, so the club is saved whole the moment the folder allows.
/// Lives for the whole run, over every scene.
/// </summary>
public class SaveNotice : Behaviour
{
    public const float RetrySeconds = 5f;
    public const float RestoredShownSeconds = 20f;
    public const string NotSavingTitle = "PROGRESS IS NOT BEING SAVED";
    public const string RestoredTitle = "YOUR SAVE WAS RESTORED FROM A BACKUP";

    public GameObject Banner = null!;
    public Image Back = null!;
    public Text Title = null!;
    public Text Reason = null!;

    private float nextRetry;
    private Scene? placedFor;
    private float restoredUntil = -1f;
    private string? shownReason;
    private bool shownRestored;

    /// <summary>The run's notice, made on first use and kept across scenes.</summary>
    public static SaveNotice Ensure()
    {
        var engine = Brawnfield.Engine.Engine.Current;
        var existing = engine.FindObjectOfType<SaveNotice>(includeInactive: true);
        if (existing.Exists()) return existing!;
        return SaveNoticeBanner.Build();
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        if (Engine.Database.Restored != null) restoredUntil = Engine.Time.RealTime + RestoredShownSeconds;
        nextRetry = Engine.Time.RealTime + RetrySeconds;
        Show();
    }

    protected override void Update()
    {
        var db = Engine.Database;
        var now = Engine.Time.RealTime;
        // A new trouble is shown for a while before anything tries again.
        if (db.NotSavingReason != null && shownReason == null) nextRetry = now + RetrySeconds;
        if (!db.IsSaving && now >= nextRetry)
        {
            nextRetry = now + RetrySeconds;
            db.Retry();
        }
        if (db.NotSavingReason != shownReason || (now < restoredUntil) != shownRestored) Show();
        if (!ReferenceEquals(placedFor, Engine.Scenes.ActiveScene)) Place();
    }

    // The menu keeps its buttons down the left side: there the banner moves right, clear of them.
    private void Place()
    {
        placedFor = Engine.Scenes.ActiveScene;
        var x = placedFor.Name == MainMenuScene.Name ? SaveNoticeBanner.MenuCenterX : SaveNoticeBanner.ClubCenterX;
        var at = Banner.Transform.LocalPosition;
        Banner.Transform.LocalPosition = new System.Numerics.Vector3(x, at.Y, at.Z);
    }

    /// <summary>Bound to the banner: a restored-save notice goes away when the player has read it.</summary>
    public void Dismiss()
    {
        restoredUntil = -1f;
        Show();
    }

    private void Show()
    {
        var db = Engine.Database;
        shownReason = db.NotSavingReason;
        shownRestored = Engine.Time.RealTime < restoredUntil;
        if (shownReason != null)
        {
            Title.Value = NotSavingTitle;
            Reason.Value = Sentence(shownReason) + " The club plays on and is saved once that is put right.";
            Back.Color = Color.Hex(SaveNoticeBanner.WarningHex);
        }
        else if (shownRestored && db.Restored is { } restored)
        {
            Title.Value = RestoredTitle;
            Reason.Value = "The save could not be read, so the backup made " +
                           restored.MadeAt.ToString("d MMMM yyyy 'at' HH:mm", CultureInfo.InvariantCulture) + " was restored. The unreadable file was kept beside it.";
            Back.Color = Color.Hex(SaveNoticeBanner.InfoHex);
        }
        // Only the restored notice is clicked away; the other one must not swallow touches meant for the club.
        Back.RaycastTarget = shownReason == null && shownRestored;
        Banner.SetActive(shownReason != null || shownRestored);
    }

    private static string Sentence(string reason) => char.ToUpperInvariant(reason[0]) + reason[1..] + ".";
}
