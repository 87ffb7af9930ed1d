namespace Kavel.Engine;

/// <summary>
/// Callbacks called in the order they were added. A run calls exactly the callbacks there when it
/// began: adding or removing during one copies the list first, so the change takes part from the next
/// run. Otherwise the list is edited in place, since kept objects add and remove their callbacks each
/// time they are used.
/// </summary>
internal sealed class CallbackList<T> where T : Delegate
{
    T[] items = [];
    int count;
    // Runs going over the current array.
    int firing;

    public int Count => count;

    /// <summary>The callbacks to call now and how many; give the array back to <see cref="EndFiring"/>.</summary>
    public T[] BeginFiring(out int n)
    {
        firing++;
        n = count;
        return items;
    }

    public void EndFiring(T[] list)
    {
        if (ReferenceEquals(list, items)) firing--;
    }

    public void Add(T? callback)
    {
        if (callback is null) return;
        if (firing > 0 || count == items.Length) Copy(Math.Max(4, count * 2));
        items[count++] = callback;
    }

    /// <summary>Removes one registration of the callback (the last one added).</summary>
    public void Remove(T? callback)
    {
        if (callback is null || count == 0) return;
        int i = Array.LastIndexOf(items, callback, count - 1, count);
        if (i < 0) return;
        if (firing > 0) Copy(items.Length);
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
    }

    public void Clear()
    {
        if (firing > 0)
        {
            items = new T[items.Length];
            firing = 0;
        }
        else Array.Clear(items, 0, count);
        count = 0;
    }

    void Copy(int capacity)
    {
        var copy = new T[capacity];
        Array.Copy(items, copy, count);
        items = copy;
        firing = 0;
    }
}
