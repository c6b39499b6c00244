namespace Brawnfield.Engine;

/// <summary>
/// The live components a system steps. Removal while the system walks the list leaves a hole that is closed
/// after the walk, so a callback may hide or destroy anything.
/// </summary>
internal sealed class ComponentList<T> where T : Component
{
    private readonly List<T?> items = new();
    private int walking;
    private bool holes;

    public int Count => items.Count;
    public T? this[int index] => items[index];

    public void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    public void Remove(T item)
    {
        var i = items.IndexOf(item);
        if (i < 0) return;
        if (walking > 0)
        {
            items[i] = null;
            holes = true;
        }
        else items.RemoveAt(i);
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking > 0 || !holes) return;
        holes = false;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item != null) items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
    }
}
