using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The cash pile on the desk counter: customers pay into it, the player collects it by walking into it.</summary>
public class CashAddition : Behaviour
{
    public float totalCash;
    public List<GameObject> cashStacks = new();

    protected override void Start()
    {
        HideStacks();
        if (cashStacks.Count > 0) GameObject.SetActive(false);
    }

    public void setCashStack(float amount)
    {
        totalCash += amount;
        foreach (var stack in cashStacks)
        {
            if (stack.ActiveSelf) continue;
            stack.SetActive(true);
            break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) GiveTotalCash();
    }

    public void GiveTotalCash()
    {
        // Truncated towards zero, held inside the int range: a float past it would otherwise turn into a charge.
        var cash = MathX.SaturatingTruncate(totalCash);
        totalCash = 0;
        EconomyManager.Instance.addCash(cash);
        HideStacks();
        GameObject.SetActive(false);
    }

    private void HideStacks()
    {
        foreach (var stack in cashStacks) stack.SetActive(false);
    }
}
