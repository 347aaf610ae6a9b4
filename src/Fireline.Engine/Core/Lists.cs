namespace Fireline.Engine.Core;

/// <summary>
/// Searches by identity for the engine's lists of objects and components. <see cref="List{T}.Remove"/> and its kin
/// go through <c>EqualityComparer&lt;T&gt;.Default</c>, which the runtime makes on first use for each type: a small
/// allocation in the middle of play (the first corpse, say). Identity is also what these lists mean.
/// </summary>
internal static class Lists
{
    public static int IndexOfSame<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsSame<T>(List<T> list, T item) where T : class => IndexOfSame(list, item) >= 0;

    /// <summary>Removes the first occurrence of <paramref name="item"/>; false when the list does not hold it.</summary>
    public static bool RemoveSame<T>(List<T> list, T item) where T : class
    {
        int i = IndexOfSame(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
