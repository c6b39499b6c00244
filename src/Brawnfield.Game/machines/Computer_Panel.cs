using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The club computer's menu: a side bar of four pages (overview, equipment, shop, vending machines) and the back
/// buttons that close it. Also the one place the three category unlock flags are written.
/// </summary>
public class Computer_Panel : Behaviour
{
    public static string basicMachinesUnlocked = "basicMachinesUnlocked";
    public static string standardMachinesUnlocked = "standardMachinesUnlocked";
    public static string premiumMachinesUnlocked = "premiumMachinesUnlocked";
    public static string buttonSave = "LastClickedButton";

    public List<SideBar> sideBars = new();
    public List<Button> buttonsList = new();
    public List<Button> backBtns = new();
    public int lastClicked;

    /// <summary>What the pages report when they are opened, by page.</summary>
    private static readonly string?[] PageEvents = { null, "Open_Gym_Equipment", "Open_Shop", "Open_Gym_Accessories" };

    protected override void Awake()
    {
        for (var j = 0; j < buttonsList.Count; j++)
        {
            var no = j;
            buttonsList[j].OnClick.AddListener(() => onButtonClick(no));
        }
        foreach (var back in backBtns) back.OnClick.AddListener(TurnOffPanel);
    }

    // The player stands still at the keyboard while the menu is up.
    protected override void OnEnable()
    {
        UIManager.Instance._CameraControl.Enabled = false;
        lastClicked = ClubState.ReadIndex(ClubKeys.ComputerPage, sideBars.Count);
        onButtonClick(lastClicked);
    }

    protected override void OnDisable()
    {
        if (UIManager.Instance.Exists()) UIManager.Instance._CameraControl.Enabled = true;
    }

    public void onButtonClick(int no)
    {
        foreach (var entry in sideBars)
        {
            entry.HighlighterObject.SetActive(false);
            entry.Logo.Sprite = entry.WithoutHighlighter;
            entry.Panel.SetActive(false);
        }
        var open = sideBars[no];
        open.HighlighterObject.SetActive(true);
        open.Logo.Sprite = open.WithHighlighter;
        open.Panel.SetActive(true);

        var name = no < PageEvents.Length ? PageEvents[no] : null;
        if (name != null) AnalyticsManager.Instance?.ReportEvent(name);
        AdsRespnseHandle.Instance?.ShowAd();
        PlayerPrefs.SetInt(buttonSave, no);
    }

    public void TurnOffPanel()
    {
        clickSound();
        UIManager.Instance.computer_Panel.GameObject.SetActive(false);
        AdsRespnseHandle.Instance?.ShowAd();
        AnalyticsManager.Instance?.ReportEvent("Computer_Exit");
    }

    /// <summary>Bound to the equipment entry of the side bar: picking it is a step of the tutorial.</summary>
    public void GymEquipmentSetTutorial()
    {
        if (TutorialManager.Instance.Exists()) TutorialManager.Instance.StopFourthStep();
    }

    public void clickSound()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
    }

    public void setbasicPref(int value) => PlayerPrefs.SetInt(basicMachinesUnlocked, value);
    public void setStandardPref(int value) => PlayerPrefs.SetInt(standardMachinesUnlocked, value);
    public void setPremiumPref(int value) => PlayerPrefs.SetInt(premiumMachinesUnlocked, value);

    public string returnBasic() => basicMachinesUnlocked;
    public string returnStandard() => standardMachinesUnlocked;
    public string returnPremium() => premiumMachinesUnlocked;
}
