namespace Deeplight.Engine.Core;

/// <summary>
/// A reusable copy of a list, taken before walking it so the walk may change the list: the array
/// only grows, and each item is let go as it is taken, so nothing is kept alive and a steady
/// frame allocates nothing.
/// </summary>
internal sealed class ListSnapshot<T> where T : class
{
    private T[] items = new T[16];

    /// <summary>Copies the list; returns how many items there are to take.</summary>
    public int Take(List<T> source)
    {
        int n = source.Count;
        if (items.Length < n) items = new T[Math.Max(n, items.Length * 2)];
        source.CopyTo(items);
        return n;
    }

    /// <summary>The item at a place of the last copy, cleared from the copy.</summary>
    public T At(int index)
    {
        var item = items[index];
        items[index] = null!;
        return item;
    }
}
