using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The player's cloud key-value store. A write may meet a conflict (the stored value changed since
/// this store last saw it): the conflict handler then decides the value to keep, as often as the
/// library asks, and the write ends with its success or failure handler.
/// </summary>
public unsafe class Storage : SwigService<Storage>
{
    public enum Scope
    {
        ScopeRawKeys = 0,
        ScopeClientWide = 1,
    }

    public enum UploadMode
    {
        ModeRaw = 1,
        ModeCompressed = 2,
    }

    public enum ErrorCode
    {
        ErrorMalformedRequest = 0,
        ErrorNoSuchKey = 1,
        ErrorConflict = 2,
        ErrorServiceNotAvailable = 3,
        ErrorNetworkFailure = 4,
        ErrorUndecodableCompressedData = 5,
    }

    public delegate void DataGetErrorCallback(string key, ErrorCode errorCode);
    public delegate void DataByAccountIdGetCallback(string key, Dictionary<string, string> data);
    /// <summary>Answers the value to keep (an empty one too); none decides nothing, and the write fails with a conflict.</summary>
    public delegate string? DataSetConflictCallback(string key, string local, string remote);
    public delegate void DataGetCallback(string key, string value);
    public delegate void DataSetCallback(string key);
    public delegate void DataSetFailedCallback(string key, ErrorCode errorCode);

    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, byte*, int, void>)&SwigDirectorOnDataGetErrorCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, byte*, nint, void>)&SwigDirectorOnDataByAccountIdGetCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, byte*, byte*, byte*, byte*>)&SwigDirectorOnDataSetConflictCallback;
    static readonly nint swigDelegate3 = (nint)(delegate* unmanaged<nint, byte*, byte*, void>)&SwigDirectorOnDataGetCallback;
    static readonly nint swigDelegate4 = (nint)(delegate* unmanaged<nint, byte*, void>)&SwigDirectorOnDataSetCallback;
    static readonly nint swigDelegate5 = (nint)(delegate* unmanaged<nint, byte*, int, void>)&SwigDirectorOnDataSetFailedCallback;

    public Storage(IdentitySessionBase session, Scope scope) : this(Made<Storage>(NIMBRASDKNATIVE.new_Storage_0(IdentitySessionBase.ServicePtr(session), (int)scope), NIMBRASDKNATIVE.delete_Storage), true) { }

    public Storage(IdentitySessionBase session) : this(Made<Storage>(NIMBRASDKNATIVE.new_Storage_1(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Storage), true) { }

    internal Storage(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() =>
        NIMBRASDKNATIVE.Storage_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2, swigDelegate3, swigDelegate4, swigDelegate5);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Storage(handle);

    public void Set(string key, string value, DataSetCallback onSuccess, DataSetFailedCallback onFailure, DataSetConflictCallback onConflict, UploadMode mode) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Storage_Set_0(h, key, value, id, id, id, (int)mode), onSuccess, onFailure, onConflict);

    public void Set(string key, string value, DataSetCallback onSuccess, DataSetFailedCallback onFailure, DataSetConflictCallback onConflict) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Storage_Set_1(h, key, value, id, id, id), onSuccess, onFailure, onConflict);

    public void Get(string key, DataGetCallback onSuccess, DataGetErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Storage_Get_0(h, key, id, id), onSuccess, onError);

    /// <summary>The key's value for each of the accounts that hold it.</summary>
    public void Get(List<string> accountIds, string key, DataByAccountIdGetCallback onSuccess, DataGetErrorCallback onError)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(accountIds, "c");
        using var ids = new StringList(accountIds);
        var id = BeginAsyncCall<Storage>(onSuccess, onError);
        NIMBRASDKNATIVE.Storage_Get_1(swigCPtr, StringList.getCPtr(ids), key, id, id);
        EndAsyncCall(id);
    }

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDataGetErrorCallback(nint id, byte* key, int code) =>
        Dispatch<DataGetErrorCallback>(id, "Storage get error callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(key) ?? "", (ErrorCode)code));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDataByAccountIdGetCallback(nint id, byte* key, nint data) =>
        Dispatch<DataByAccountIdGetCallback>(id, "Storage by-account get callback", cb =>
        {
            var handler = SwigCallbacks.Checked(cb);
            Dictionary<string, string> copy;
            using (var view = new StringDict(data, false)) copy = SwigTypeExtensions.ToDictionary<string, string>(view);
            handler(NativeText.Read(key) ?? "", copy);
        });

    /// <summary>
    /// The conflict: answers the decided value (an empty one included) as a new C-heap text the library
    /// takes over, or none ("no decision") when the write is gone or its handler answered none or
    /// failed: the library then keeps the stored value. The write's record stays until its success or failure.
    /// </summary>
    [UnmanagedCallersOnly]
    static byte* SwigDirectorOnDataSetConflictCallback(nint id, byte* key, byte* local, byte* remote) =>
        (byte*)SwigCallbacks.Answer<Storage, DataSetConflictCallback, nint>(id, "Storage conflict callback", cb =>
        {
            var decided = SwigCallbacks.Checked(cb)(NativeText.Read(key) ?? "", NativeText.Read(local) ?? "", NativeText.Read(remote) ?? "");
            return decided == null ? 0 : (nint)NativeText.GiveToLibrary(decided);
        }, 0, keepRecord: true);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDataGetCallback(nint id, byte* key, byte* value) =>
        Dispatch<DataGetCallback>(id, "Storage get callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(key) ?? "", NativeText.Read(value) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDataSetCallback(nint id, byte* key) =>
        Dispatch<DataSetCallback>(id, "Storage set callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(key) ?? ""));

    [UnmanagedCallersOnly]
    static void SwigDirectorOnDataSetFailedCallback(nint id, byte* key, int code) =>
        Dispatch<DataSetFailedCallback>(id, "Storage set failed callback", cb => SwigCallbacks.Checked(cb)(NativeText.Read(key) ?? "", (ErrorCode)code));
}
