/*
 * Binds the library's generic map to login-network keys and text values. The base class holds the
 * dictionary logic, the disposal checks and the error checks; the Native overrides here forward to
 * the stubs, passing swigCPtr and turning the enum key into an int and back. They check nothing
 * themselves, so callers go through the public base operations. Enumeration copies the keys first
 * and then reads the values live.
 */
using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The login networks a player can link.</summary>
public enum NetworkProvider
{
    /// <summary>
    /// The numbers cross to the library as ints and come back by a plain cast, so renumbering a
    /// member would make stored keys mean another network.
    /// </summary>
    ProviderFacebook = 0,
    ProviderGameCenter = 1,
    ProviderDummy = 2,
    ProviderVantrelAccount = 3,
    ProviderGoogle = 4,
    ProviderGameserver = 5,
}

/// <summary>The library's map of login networks to texts (a player's linked networks).</summary>
public class NetworkProviderDict : SwigMap<NetworkProvider, string>
{
    public NetworkProviderDict() : this(NIMBRASDKNATIVE.new_NetworkProviderDict_0(), true) { }

    /// <summary>
    /// If the library reports an error while copying, this new map is disposed before the error is
    /// raised, as the caller never receives it to dispose.
    /// </summary>
    public NetworkProviderDict(NetworkProviderDict? other) : this(NIMBRASDKNATIVE.new_NetworkProviderDict_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal NetworkProviderDict(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(NetworkProviderDict? obj) => HandleOf(obj);

    public NetworkProviderDictEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new NetworkProviderDictEnumerator(this);
    }

    protected override SwigMapEnumerator<NetworkProvider, string> CreateEnumerator() => new NetworkProviderDictEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_NetworkProviderDict(handle);
    protected override uint NativeSize() => NIMBRASDKNATIVE.NetworkProviderDict_size(swigCPtr);
    protected override bool NativeEmpty() => NIMBRASDKNATIVE.NetworkProviderDict_empty(swigCPtr);
    protected override void NativeClear() => NIMBRASDKNATIVE.NetworkProviderDict_Clear(swigCPtr);
    protected override string NativeGetItem(NetworkProvider key) => NIMBRASDKNATIVE.NetworkProviderDict_getitem(swigCPtr, (int)key)!;
    protected override void NativeSetItem(NetworkProvider key, string x) => NIMBRASDKNATIVE.NetworkProviderDict_setitem(swigCPtr, (int)key, x);
    protected override bool NativeContainsKey(NetworkProvider key) => NIMBRASDKNATIVE.NetworkProviderDict_ContainsKey(swigCPtr, (int)key);
    protected override void NativeAdd(NetworkProvider key, string value) => NIMBRASDKNATIVE.NetworkProviderDict_Add(swigCPtr, (int)key, value);
    protected override bool NativeRemove(NetworkProvider key) => NIMBRASDKNATIVE.NetworkProviderDict_Remove(swigCPtr, (int)key);
    protected override nint NativeIteratorBegin() => NIMBRASDKNATIVE.NetworkProviderDict_create_iterator_begin(swigCPtr);
    /// <summary>
    /// An enum key is never null, so the loop in Keys can stop early only through
    /// LastUncheckedCallFailed. The cast also accepts a number that no member has.
    /// </summary>
    protected override NetworkProvider NativeNextKey(nint swigiterator) => (NetworkProvider)NIMBRASDKNATIVE.NetworkProviderDict_get_next_key(swigCPtr, swigiterator);
    protected override void NativeDestroyIterator(nint swigiterator) => NIMBRASDKNATIVE.NetworkProviderDict_destroy_iterator(swigCPtr, swigiterator);
    /// <summary>
    /// With false, ContainsKey and Remove skip the pending-error check; these keys travel as plain
    /// ints, not as texts.
    /// </summary>
    protected override bool KeyCallsCheck => false;
    protected override bool ValuesEqual(string stored, string given) => string.Equals(stored, given, StringComparison.Ordinal);

    public sealed class NetworkProviderDictEnumerator : SwigMapEnumerator<NetworkProvider, string>
    {
        internal NetworkProviderDictEnumerator(NetworkProviderDict map) : base(map) { }
    }
}
