using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One entry of the computer's side bar and the page it opens.</summary>
public class SideBar
{
    public GameObject HighlighterObject = null!;
    public Image Logo = null!;
    public GameObject Panel = null!;
    public Sprite WithoutHighlighter = null!;
    public Sprite WithHighlighter = null!;
}
