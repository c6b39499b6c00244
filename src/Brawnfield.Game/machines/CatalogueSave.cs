using System.Reflection;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>What the counter pile held when the club was last saved: the money on it and how many stacks showed.</summary>
public sealed class CounterPile
{
    public float totalCash;
    public int stacks;
}

/// <summary>
/// The catalogue's six lists and the counter pile in the save store. A saved list is read record by record
/// against the club's own list: a record that lines up by position and fits is kept, one that cannot be read or
/// does not fit becomes the club's initial record, and the refused text is kept aside in the quarantine table
/// (never overwritten) with one warning.
/// </summary>
public static class CatalogueSave
{
    public const string BasicKey = nameof(ComputerHandler.basicMachines);
    public const string StandardKey = nameof(ComputerHandler.standardMachines);
    public const string PremiumKey = nameof(ComputerHandler.premiumMachines);
    public const string BeveragesKey = nameof(ComputerHandler.beverages);
    public const string SnacksKey = nameof(ComputerHandler.snacks);
    public const string AccessoriesKey = nameof(ComputerHandler.Accessories);
    public const string PileKey = nameof(UIManager.CounterCashAddition);

    /// <summary>Far more than customers ever leave on the counter, and far enough from the 32-bit edge that collecting it can never wrap the cash.</summary>
    public const float MostOnPile = 1_000_000_000f;

    private static Engine.Engine Engine => Brawnfield.Engine.Engine.Current;

    /// <summary>Replaces each list with its saved copy where there is one, in the catalogue's load order.</summary>
    public static void Load(ComputerHandler c)
    {
        var saves = Engine.Saves;
        if (!saves.FileExists()) return;
        c.basicMachines = LoadList(saves, BasicKey, c.basicMachines);
        c.premiumMachines = LoadList(saves, PremiumKey, c.premiumMachines);
        c.standardMachines = LoadList(saves, StandardKey, c.standardMachines);
        c.beverages = LoadList(saves, BeveragesKey, c.beverages);
        c.snacks = LoadList(saves, SnacksKey, c.snacks);
        c.Accessories = LoadList(saves, AccessoriesKey, c.Accessories);
    }

    /// <summary>All six lists and the pile, as one transaction: the club is saved whole or not at all.</summary>
    public static void Save(ComputerHandler c)
    {
        var saves = Engine.Saves;
        using var action = ClubState.BeginAction("save the club");
        saves.Save(BasicKey, c.basicMachines);
        saves.Save(StandardKey, c.standardMachines);
        saves.Save(PremiumKey, c.premiumMachines);
        saves.Save(BeveragesKey, c.beverages);
        saves.Save(SnacksKey, c.snacks);
        saves.Save(AccessoriesKey, c.Accessories);
        if (UIManager.Instance.Exists() && UIManager.Instance.CounterCashAddition.Exists()) SavePile(UIManager.Instance.CounterCashAddition);
        action.Commit();
    }

    public static void SavePile(CashAddition pile)
    {
        if (!pile.Restored) return;
        Engine.Saves.Save(PileKey, new List<CounterPile> { new() { totalCash = pile.totalCash, stacks = pile.StacksShown } });
    }

    /// <summary>The pile's saved amount and stacks, brought into range: a record that cannot be used is kept aside and the pile starts empty.</summary>
    public static CounterPile LoadPile(int stackModels)
    {
        var saved = Engine.Saves.LoadRecords<CounterPile>(PileKey);
        if (saved == null) return new CounterPile();
        var pile = saved is { Problems.Count: 0, Records.Count: 1 } ? saved.Records[0]! : null;
        var problem = pile == null
            ? saved.Problems.Count > 0 ? string.Join("; ", saved.Problems) : $"{saved.Records.Count} records where the pile has one"
            : !float.IsFinite(pile.totalCash) || pile.totalCash < 0f || pile.totalCash > MostOnPile
                ? $"{pile.totalCash.ToString(System.Globalization.CultureInfo.InvariantCulture)} on the pile, outside 0…{MostOnPile:0}"
                : null;
        if (problem != null)
        {
            Refuse(PileKey, saved.Text, problem, "the pile starts empty");
            return new CounterPile();
        }
        pile!.stacks = pile.totalCash > 0f ? Math.Clamp(pile.stacks, 1, Math.Max(1, stackModels)) : 0;
        return pile;
    }

    private static List<T> LoadList<T>(SaveStore saves, string key, List<T> initial) where T : class
    {
        var saved = saves.LoadRecords<T>(key);
        if (saved == null)
        {
            Engine.Log.Warning($"Catalogue: '{key}' is missing from the save; the club's initial list is kept.");
            return initial;
        }
        var refused = new List<string>(saved.Problems);
        var result = new List<T>(initial.Count);
        for (var i = 0; i < initial.Count; i++)
        {
            var record = i < saved.Records.Count ? saved.Records[i] : null;
            if (record == null)
            {
                if (i >= saved.Records.Count && !saved.Unreadable) refused.Add($"record {i} is missing");
                result.Add(initial[i]);
                continue;
            }
            var misfit = Misfit(record, initial[i]);
            if (misfit != null) refused.Add($"record {i} {misfit}");
            result.Add(misfit == null ? record : initial[i]);
        }
        if (saved.Records.Count > initial.Count) refused.Add($"{saved.Records.Count - initial.Count} records more than the club has");
        if (refused.Count > 0) Refuse(key, saved.Text, string.Join("; ", refused), "what fits is kept, the rest is the club's initial records");
        return result;
    }

    // The text as it was goes aside once, so the next save may write the repaired list without losing it.
    private static void Refuse(string key, string text, string why, string outcome)
    {
        var clipped = why.Length <= 300 ? why : why[..297] + "...";
        if (Engine.Database.Quarantine("saves", key, text, clipped))
            Engine.Log.Warning($"Catalogue: '{key}' in the save does not all fit the club ({clipped}); {outcome}, and the saved text is kept in the quarantine table.");
    }

    // The screens, the stations and the customers index these lists by the club's own numbering and use the
    // objects and names they hold, so a saved record must keep them and have levels, prices and stock in range.
    private static string? Misfit<T>(T record, T initial) where T : class
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType) continue;
            if (field.GetValue(initial) != null && field.GetValue(record) == null) return $"has no {field.Name}";
        }
        return record switch
        {
            Machines m when m.totalLevel < 1 || m.currentLevel < 0 || m.currentLevel >= m.totalLevel => "has levels that do not add up",
            Machines m when m.upgradePrice.Length < m.totalLevel || m.weightLoss.Length < m.totalLevel || m.MachineSpeed.Length < m.totalLevel => "has fewer level figures than levels",
            Machines m when m.buyPrice < 0 || m.upgradePrice.Any(p => p < 0) || m.MachineSpeed.Any(s => s < 0) => "has a price or speed below zero",
            ShopProducts p when p.buyPrice < 0 || p.productsWeCanUse < 0 || p.totalProductsInventory < 0 => "has a price or stock below zero",
            AccessoriesProducts a when a.buyPrice < 0 || a.totalLimitToContain < 0 => "has a price or capacity below zero",
            _ => null,
        };
    }
}
