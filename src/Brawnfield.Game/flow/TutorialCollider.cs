using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The volume on the way to the office: walking into it ends the tutorial's first step.</summary>
public class TutorialCollider : Behaviour
{
    protected override void Start()
    {
        if (PlayerPrefs.GetInt(TutorialManager.Tutorial) == 1) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        TutorialManager.Instance.StopFirstStep();
        GameObject.SetActive(false);
    }
}
