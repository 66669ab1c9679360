using System.Reflection;

namespace Nimbra;

/// <summary>
/// Conversions between the library's containers and ordinary lists and dictionaries. Results hold no
/// tie to the source container: plain values and texts are taken as they are, records are copied
/// through their copy constructor, so the caller owns every element it gets.
/// </summary>
public static class SwigTypeExtensions
{
    /// <summary>The callable form of <see cref="CopyProxy{T}.copy"/>.</summary>
    public delegate T CopyDelegate<T>(T src);

    /// <summary>Copies elements of one type: plain values and texts as they are, records through their copy constructor.</summary>
    public sealed class CopyProxy<T>
    {
        readonly Type paramType;
        readonly bool noCopy;
        readonly ConstructorInfo? copyConstructor;

        public CopyProxy()
        {
            paramType = typeof(T);
            if (paramType.IsArray) throw new ArgumentException("Array copying is not supported");
            if (paramType.IsValueType)
            {
                noCopy = true;
                return;
            }
            noCopy = paramType == typeof(string);
            if (noCopy) return;
            copyConstructor = paramType.GetConstructor(BindingFlags.Public | BindingFlags.Instance, [paramType])
                ?? throw new ArgumentException("Type " + paramType.FullName + " has no copy constructor");
        }

        public T copy(T src) =>
            noCopy ? src : (T)copyConstructor!.Invoke(BindingFlags.DoNotWrapExceptions, null, [src], null);
    }

    /// <summary>An ordinary dictionary of copies of a map's entries, in the map's key order.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(IDictionary<TKey, TValue> srcDict) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        var keys = new CopyProxy<TKey>();
        var values = new CopyProxy<TValue>();
        if (srcDict == null) throw new NullReferenceException("The map to convert is none.");
        using var e = srcDict.GetEnumerator();
        try
        {
            while (e.MoveNext()) result.Add(keys.copy(e.Current.Key), values.copy(e.Current.Value));
            ISizeCheckedEnumerator.ThrowIfStoppedByChange(e);
        }
        catch
        {
            ReleaseCopies(result.Keys);
            ReleaseCopies(result.Values);
            throw;
        }
        return result;
    }

    /// <summary>An ordinary list of copies of a vector's elements, in order.</summary>
    public static List<T> ToList<T>(IList<T> srcList) => ToList((IEnumerable<T>)srcList);

    /// <summary>An ordinary list of copies of the elements of any enumerable (a vector of records, say), in order.</summary>
    public static List<T> ToList<T>(IEnumerable<T> srcList)
    {
        var result = new List<T>();
        var elements = new CopyProxy<T>();
        if (srcList == null) throw new NullReferenceException("The list to convert is none.");
        using var e = srcList.GetEnumerator();
        try
        {
            while (e.MoveNext()) result.Add(elements.copy(e.Current));
            ISizeCheckedEnumerator.ThrowIfStoppedByChange(e);
        }
        catch
        {
            ReleaseCopies(result);
            throw;
        }
        return result;
    }

    // Copies of records own library objects; a conversion that fails must not leave them to the finaliser.
    static void ReleaseCopies<T>(IEnumerable<T> copies)
    {
        foreach (var c in copies) (c as IDisposable)?.Dispose();
    }

    /// <summary>
    /// A new native map holding the dictionary's pairs, added in its enumeration order. Dispose it once the
    /// call it is made for has returned; a map that cannot be filled is released before the error is raised.
    /// </summary>
    public static StringDict ToSwigDict(IDictionary<string, string> srcDict) => Fill(NotNone(srcDict), new StringDict());

    /// <summary>As for texts; each variant passes as its handle, and the map stores its own copy.</summary>
    public static VariantDict ToSwigDict(IDictionary<string, Variant> srcDict) => Fill(NotNone(srcDict), new VariantDict());

    /// <summary>
    /// Empties a map kept for reuse and adds the dictionary's pairs to it in their enumeration order
    /// (the dictionary's own enumerator: nothing is made per call).
    /// </summary>
    public static void Refill(StringDict map, Dictionary<string, string> srcDict)
    {
        NotNone(srcDict);
        map.Clear();
        foreach (var pair in srcDict) map.Add(pair.Key, pair.Value);
    }

    static T NotNone<T>(T srcDict) where T : class =>
        srcDict ?? throw new NullReferenceException("The dictionary to convert is none.");

    static TMap Fill<TMap, TValue>(IDictionary<string, TValue> srcDict, TMap map) where TMap : SwigMap<string, TValue>
    {
        try
        {
            using var e = srcDict.GetEnumerator();
            while (e.MoveNext()) map.Add(e.Current.Key, e.Current.Value);
            ISizeCheckedEnumerator.ThrowIfStoppedByChange(e);
            return map;
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }
}
