/*
 * Gives each picture button a click handler that plays the click sound, when a sound board exists,
 * and raises the shared alert panel with one fixed text.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Picture buttons of features still to come; each says so.</summary>
public class HomePanel : Behaviour
{
    private Button[] HomePictureBtns = [];

    public void Configure(Button[] pictures) => HomePictureBtns = pictures;

    protected override void Start()
    {
        for (var i = 0; i < HomePictureBtns.Length; i++)
        {
            // Copied on each turn, because the handlers would otherwise share i and see its final
            // value.
            var index = i;
            HomePictureBtns[i].OnClick.AddListener(() => setHomeBtn(index));
        }
    }

    public void setHomeBtn(int i)
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
        var alert = UIManager.Instance._AlertPanel;
        alert.setOtherTexts("Currently, We are working on it, Please wait for our next update.");
        alert.GameObject.SetActive(true);
    }
}
