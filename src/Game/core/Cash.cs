namespace ZombieSiege.Game.Core;

/// <summary>
/// Read-modify-write changes of the cash balance "totalcash". Sums saturate at the ends of a 32-bit
/// integer instead of wrapping, so a rich player never drops to a negative balance.
/// </summary>
public static class Cash
{
    public static int Get(Platform.ProgressStore store) => store.GetInt(StoreKeys.TotalCash);

    /// <summary>Adds <paramref name="amount"/> (negative takes away) and returns the new balance.</summary>
    public static int Add(Platform.ProgressStore store, int amount)
    {
        long sum = (long)store.GetInt(StoreKeys.TotalCash) + amount;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        store.SetInt(StoreKeys.TotalCash, value);
        return value;
    }

    /// <summary>Takes <paramref name="price"/> away when the balance covers it; false (and no change) otherwise.</summary>
    public static bool TrySpend(Platform.ProgressStore store, int price)
    {
        if (price < 0) return false;
        int have = store.GetInt(StoreKeys.TotalCash);
        if (have < price) return false;
        store.SetInt(StoreKeys.TotalCash, have - price);
        return true;
    }
}
