namespace Engine;

/// <summary>An item that remembers its slot in one engine registry (−1 when not registered).</summary>
internal interface IIndexed
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// Registries of live components (bodies, colliders, renderers, lights, animators): constant-time
/// add and swap-remove through the slot each item keeps, with no search and no allocation.
/// </summary>
internal static class IndexedList
{
    /// <summary>Adds the item unless it is registered; false when it already was.</summary>
    public static bool Add<T>(List<T> list, T item) where T : class, IIndexed
    {
        if (item.RegistryIndex >= 0) return false;
        item.RegistryIndex = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Removes the item by moving the last one into its slot; false when it was not registered.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class, IIndexed
    {
        int i = item.RegistryIndex;
        if (i < 0) return false;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].RegistryIndex = i;
        }
        list.RemoveAt(last);
        item.RegistryIndex = -1;
        return true;
    }

    /// <summary>Empties the registry, marking every item unregistered.</summary>
    public static void Clear<T>(List<T> list) where T : class, IIndexed
    {
        for (int i = 0; i < list.Count; i++) list[i].RegistryIndex = -1;
        list.Clear();
    }
}
