using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club computer's menu panel. Also the one place the three category unlock flags are written.</summary>
public class Computer_Panel : Behaviour
{
    public static string basicMachinesUnlocked = "basicMachinesUnlocked";
    public static string standardMachinesUnlocked = "standardMachinesUnlocked";
    public static string premiumMachinesUnlocked = "premiumMachinesUnlocked";
    public static string buttonSave = "LastClickedButton";

    public void setbasicPref(int value) => PlayerPrefs.SetInt(basicMachinesUnlocked, value);
    public void setStandardPref(int value) => PlayerPrefs.SetInt(standardMachinesUnlocked, value);
    public void setPremiumPref(int value) => PlayerPrefs.SetInt(premiumMachinesUnlocked, value);
}
