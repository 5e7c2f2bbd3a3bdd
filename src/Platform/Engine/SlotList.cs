namespace ZombieSiege.Platform;

/// <summary>
/// A list whose items each keep their own slot number, so that joining and leaving cost the same with
/// ten items or ten thousand: leaving moves the last item into the gap (the order is not kept).
/// <paramref name="slot"/> is the item's own field; <c>setSlot</c> writes the moved item's (a static lambda: no allocation).
/// </summary>
internal static class SlotList
{
    /// <summary>Appends the item unless it is listed already; false when it was.</summary>
    public static bool Add<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0 && slot < list.Count && ReferenceEquals(list[slot], item)) return false;
        slot = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Takes the item out; false when it was not listed.</summary>
    public static bool Remove<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot) where T : class
    {
        int i = slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return false;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setSlot(moved, i);
        }
        list.RemoveAt(last);
        slot = -1;
        return true;
    }
}
