/*
 * Exposes three dictionary types to native callers as flat functions over opaque handles, all
 * built on the generic Maps class. Each export takes Lib.Gate, turns native text into managed
 * strings where needed, makes one Maps call and turns the result back into a pointer or number. An
 * exception goes to Lib.Fault and the export returns 0 or null, so no exception crosses the native
 * boundary. To walk a map, the caller begins an iterator, asks for keys one at a time and then
 * destroys the iterator, passing the map's handle each time.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;
using NP = CloudLibrary.Core.Maps<CloudLibrary.Core.SimNetworkProviderDict, int, CloudLibrary.Core.LibText>;
using SD = CloudLibrary.Core.Maps<CloudLibrary.Core.SimStringDict, string, CloudLibrary.Core.LibText>;
using VD = CloudLibrary.Core.Maps<CloudLibrary.Core.SimVariantDict, string, nint>;

namespace CloudLibrary.Exports;

/// <summary>
/// Maps text to text. Values enter as raw pointers that the map's value type, LibText, takes in,
/// and leave through Lib.ReturnText.
/// </summary>
[NativeExports]
internal static unsafe class StringDictExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_StringDict_0() { lock (Lib.Gate) try { return SD.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Takes the handle of an existing map and returns the handle of another, which needs its own
    /// delete call. The result is 0 when the copy throws.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_StringDict_1(nint other) { lock (Lib.Gate) try { return SD.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_StringDict_size(nint self) { lock (Lib.Gate) try { return SD.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Answers as an int rather than a bool, so the width of the result does not depend on how the
    /// caller marshals booleans; the other yes-or-no exports here do the same.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_StringDict_empty(nint self) { lock (Lib.Gate) try { return SD.Empty(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringDict_Clear(nint self) { lock (Lib.Gate) try { SD.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Returns null when TryGet finds nothing, so a null pointer means no value, while a stored
    /// empty text still goes through Lib.ReturnText.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_StringDict_getitem(nint self, byte* key) { lock (Lib.Gate) try { return SD.TryGet(self, Lib.Text(key), out var v) ? Lib.ReturnText(v.ToString()) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// The key goes through Lib.SharedText here and in Add, the two calls that can leave a key in
    /// the map; lookups and removal use Lib.Text. The value stays a raw pointer, cast to nint
    /// because that is the form Maps.Set accepts.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_StringDict_setitem(nint self, byte* key, byte* x) { lock (Lib.Gate) try { SD.Set(self, Lib.SharedText(key), (nint)x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_StringDict_ContainsKey(nint self, byte* key) { lock (Lib.Gate) try { return SD.ContainsKey(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringDict_Add(nint self, byte* key, byte* value) { lock (Lib.Gate) try { SD.Add(self, Lib.SharedText(key), (nint)value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_StringDict_Remove(nint self, byte* key) { lock (Lib.Gate) try { return SD.Remove(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The handle returned here belongs to a walk over this map: pass it to get_next_key together
    /// with the same map, and end with destroy_iterator.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_StringDict_create_iterator_begin(nint self) { lock (Lib.Gate) try { return SD.IteratorBegin(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Null means that NextKey gave no key. Each successful call hands out one key and leaves the
    /// value to be read through getitem.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_StringDict_get_next_key(nint self, nint swigiterator) { lock (Lib.Gate) try { return SD.NextKey(self, swigiterator, out var k) ? Lib.ReturnText(k) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringDict_destroy_iterator(nint self, nint swigiterator) { lock (Lib.Gate) try { SD.DestroyIterator(self, swigiterator); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_StringDict(nint self) { lock (Lib.Gate) try { SD.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>
/// Maps an int key to text. The keys need no conversion, so they go straight to Maps, while the
/// values are treated as in the text dictionary.
/// </summary>
[NativeExports]
internal static unsafe class NetworkProviderDictExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_NetworkProviderDict_0() { lock (Lib.Gate) try { return NP.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_NetworkProviderDict_1(nint other) { lock (Lib.Gate) try { return NP.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_NetworkProviderDict_size(nint self) { lock (Lib.Gate) try { return NP.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_NetworkProviderDict_empty(nint self) { lock (Lib.Gate) try { return NP.Empty(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_NetworkProviderDict_Clear(nint self) { lock (Lib.Gate) try { NP.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Any int is accepted as a key, negative numbers and 0 included; a key that is not found gives
    /// null.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_NetworkProviderDict_getitem(nint self, int key) { lock (Lib.Gate) try { return NP.TryGet(self, key, out var v) ? Lib.ReturnText(v.ToString()) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_NetworkProviderDict_setitem(nint self, int key, byte* x) { lock (Lib.Gate) try { NP.Set(self, key, (nint)x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_NetworkProviderDict_ContainsKey(nint self, int key) { lock (Lib.Gate) try { return NP.ContainsKey(self, key); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_NetworkProviderDict_Add(nint self, int key, byte* value) { lock (Lib.Gate) try { NP.Add(self, key, (nint)value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_NetworkProviderDict_Remove(nint self, int key) { lock (Lib.Gate) try { return NP.Remove(self, key); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_NetworkProviderDict_create_iterator_begin(nint self) { lock (Lib.Gate) try { return NP.IteratorBegin(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// An int has no null, so a call that yields no key returns 0, which is also what a key of 0
    /// looks like. A caller should therefore count its steps against the size export instead of
    /// waiting for a special value.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_NetworkProviderDict_get_next_key(nint self, nint swigiterator) { lock (Lib.Gate) try { return NP.NextKey(self, swigiterator, out var k) ? k : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_NetworkProviderDict_destroy_iterator(nint self, nint swigiterator) { lock (Lib.Gate) try { NP.DestroyIterator(self, swigiterator); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_NetworkProviderDict(nint self) { lock (Lib.Gate) try { NP.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>Text keys to variants; a read hands out the map's own variant (a view), a write stores a copy.</summary>
[NativeExports]
internal static unsafe class VariantDictExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_VariantDict_0() { lock (Lib.Gate) try { return VD.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The values are handles rather than text, so the copying rule for variants matters here; the
    /// work is left to Maps.Copy, and the new map must be deleted separately from its source.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_VariantDict_1(nint other) { lock (Lib.Gate) try { return VD.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_VariantDict_size(nint self) { lock (Lib.Gate) try { return VD.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_VariantDict_empty(nint self) { lock (Lib.Gate) try { return VD.Empty(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_VariantDict_Clear(nint self) { lock (Lib.Gate) try { VD.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The handle returned belongs to the map, so the caller must not delete it and should not keep
    /// it after the entry is replaced or removed or the map is cleared or deleted. A result of 0
    /// means no entry.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_VariantDict_getitem(nint self, byte* key) { lock (Lib.Gate) try { return VD.TryGet(self, Lib.Text(key), out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The caller keeps ownership of the variant passed in, since the map stores a copy, and must
    /// still delete its own. The key is an ordinary managed string from Lib.Text, unlike the text
    /// dictionary's writes.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_VariantDict_setitem(nint self, byte* key, nint x) { lock (Lib.Gate) try { VD.Set(self, Lib.Text(key), x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_VariantDict_ContainsKey(nint self, byte* key) { lock (Lib.Gate) try { return VD.ContainsKey(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_VariantDict_Add(nint self, byte* key, nint value) { lock (Lib.Gate) try { VD.Add(self, Lib.Text(key), value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_VariantDict_Remove(nint self, byte* key) { lock (Lib.Gate) try { return VD.Remove(self, Lib.Text(key)); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_VariantDict_create_iterator_begin(nint self) { lock (Lib.Gate) try { return VD.IteratorBegin(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Yields only the key; passing it to getitem gives the variant. Null marks a call without a
    /// key.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_VariantDict_get_next_key(nint self, nint swigiterator) { lock (Lib.Gate) try { return VD.NextKey(self, swigiterator, out var k) ? Lib.ReturnText(k) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_VariantDict_destroy_iterator(nint self, nint swigiterator) { lock (Lib.Gate) try { VD.DestroyIterator(self, swigiterator); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Deleting the map also ends the use of the variant views that getitem handed out, so finish
    /// with them first.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_VariantDict(nint self) { lock (Lib.Gate) try { VD.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}
