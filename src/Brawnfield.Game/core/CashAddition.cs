using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The cash pile on the desk counter: customers pay into it, the player collects it by walking into it. What
/// lies on it is saved with the club, so money left on the counter is there again at the next visit.
/// </summary>
public class CashAddition : Behaviour
{
    public float totalCash;
    public List<GameObject> cashStacks = new();

    /// <summary>True once the saved pile is back on the counter; until then a save of the club leaves the saved pile alone.</summary>
    public bool Restored { get; private set; }

    private int restoredStacks;
    private bool started;

    /// <summary>How many stack models the pile shows (before its start step: how many it will show).</summary>
    public int StacksShown
    {
        get
        {
            if (!started) return restoredStacks;
            var shown = 0;
            foreach (var stack in cashStacks)
                if (stack.ActiveSelf) shown++;
            return shown;
        }
    }

    // Restored when the club is created, before any start step can save the club over it.
    protected override void Awake()
    {
        var saved = CatalogueSave.LoadPile(cashStacks.Count);
        totalCash = saved.totalCash;
        restoredStacks = saved.stacks;
        Restored = true;
    }

    protected override void Start()
    {
        started = true;
        HideStacks();
        for (var i = 0; i < restoredStacks && i < cashStacks.Count; i++) cashStacks[i].SetActive(true);
        if (cashStacks.Count > 0 && totalCash <= 0f) GameObject.SetActive(false);
    }

    public void setCashStack(float amount)
    {
        using var action = ClubState.BeginAction("customer pays");
        totalCash += amount;
        foreach (var stack in cashStacks)
        {
            if (stack.ActiveSelf) continue;
            stack.SetActive(true);
            break;
        }
        CatalogueSave.SavePile(this);
        action.Commit();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) GiveTotalCash();
    }

    public void GiveTotalCash()
    {
        // Credited and cleared in one save: a crash can neither pay the pile twice nor lose it.
        using var action = ClubState.BeginAction("collect the pile");
        // Truncated towards zero, held inside the int range: a float past it would otherwise turn into a charge.
        var cash = MathX.SaturatingTruncate(totalCash);
        totalCash = 0;
        EconomyManager.Instance.addCash(cash);
        HideStacks();
        CatalogueSave.SavePile(this);
        GameObject.SetActive(false);
        action.Commit();
    }

    private void HideStacks()
    {
        foreach (var stack in cashStacks) stack.SetActive(false);
    }
}
