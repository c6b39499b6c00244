using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Lays its row out again a second after it is shown, once its children have settled.</summary>
public class RefreshVerticalLayout : Behaviour
{
    public HorizontalLayoutGroup? verticalLayout;

    protected override void OnEnable() => Invoke(nameof(RefreshLayout), 1f);

    private void RefreshLayout()
    {
        if (verticalLayout == null || !verticalLayout.Exists()) return;
        verticalLayout.Enabled = true;
        Engine.UI.ForceUpdateCanvases();
        verticalLayout.ForceRebuild();
        verticalLayout.SetDirty();
    }
}
