using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>The parameters a session is made from. The client secret is never logged or shown.</summary>
public class IdentitySessionParameters : SwigProxy
{
    public IdentitySessionParameters() : this(NIMBRASDKNATIVE.new_IdentitySessionParameters(), true) { }

    /// <summary>A copy, value by value.</summary>
    public IdentitySessionParameters(IdentitySessionParameters other) : this()
    {
        if (other == null)
        {
            Dispose();
            throw new NullReferenceException("The parameters to copy are none.");
        }
        ServerUrl = other.ServerUrl;
        ClientId = other.ClientId;
        ClientVersion = other.ClientVersion;
        ClientSecret = other.ClientSecret;
        Locale = other.Locale;
        DistributionChannel = other.DistributionChannel;
        Definition = other.Definition;
        BuildId = other.BuildId;
    }

    internal IdentitySessionParameters(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(IdentitySessionParameters? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_IdentitySessionParameters(handle);

    /// <summary>The texts are not shown: the secret is among them.</summary>
    public override string ToString() => "IdentitySessionParameters";

    public string ServerUrl
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_ServerUrl_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_ServerUrl_set, value);
    }

    public string ClientId
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_ClientId_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_ClientId_set, value);
    }

    public string ClientVersion
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_ClientVersion_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_ClientVersion_set, value);
    }

    public string ClientSecret
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_ClientSecret_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_ClientSecret_set, value);
    }

    public string Locale
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_Locale_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_Locale_set, value);
    }

    public string DistributionChannel
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_DistributionChannel_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_DistributionChannel_set, value);
    }

    public string Definition
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_Definition_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_Definition_set, value);
    }

    public string BuildId
    {
        get => ReadText(NIMBRASDKNATIVE.IdentitySessionParameters_BuildId_get);
        set => WriteChecked(NIMBRASDKNATIVE.IdentitySessionParameters_BuildId_set, value);
    }
}

/// <summary>A shared pointer of the library: freed once, and by its owner only.</summary>
public abstract class SwigSharedPtr : IDisposable
{
    nint handle;
    readonly bool isOwner;
    bool disposed;

    protected SwigSharedPtr(nint handle, bool isOwner)
    {
        this.handle = handle;
        this.isOwner = isOwner;
        if (!isOwner) GC.SuppressFinalize(this);
    }

    ~SwigSharedPtr() => Free();

    public nint CPtr => handle;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>The library's free of this kind of shared pointer.</summary>
    protected abstract void FreeNative(nint h);

    void Free()
    {
        nint h;
        lock (this)
        {
            if (disposed) return;
            disposed = true;
            h = handle;
            handle = 0;
        }
        if (h != 0 && isOwner) FreeNative(h);
    }
}

/// <summary>The owning shared pointer of a session's identity base: services are made from it.</summary>
public sealed class IdentitySessionBaseSharedPtr : SwigSharedPtr
{
    internal IdentitySessionBaseSharedPtr(nint handle) : base(handle, true) { }

    public static nint getCPtr(IdentitySessionBaseSharedPtr? p) => p?.CPtr ?? 0;

    protected override void FreeNative(nint h) => NIMBRASDKNATIVE.SwigTools_FreeIdentitySharedPtr(h);
}

/// <summary>A shared pointer of a session; only an owning one frees it.</summary>
public sealed class SessionSharedPtr : SwigSharedPtr
{
    internal SessionSharedPtr(nint handle, bool isOwner) : base(handle, isOwner) { }

    public static nint getCPtr(SessionSharedPtr? p) => p?.CPtr ?? 0;

    protected override void FreeNative(nint h) => NIMBRASDKNATIVE.SwigTools_FreeSessionSharedPtr(h);
}

/// <summary>The library's shared-pointer helpers for sessions.</summary>
public static class SwigTools
{
    public static SessionSharedPtr? MakeSessionSharedPtr(nint session)
    {
        nint sp = NIMBRASDKNATIVE.SwigTools_MakeSessionSharedPtr(session);
        return sp == 0 ? null : new SessionSharedPtr(sp, true);
    }

    /// <summary>A non-owning pointer of a session proxy's own.</summary>
    public static SessionSharedPtr? MakeSessionSharedPtr(Session? session) =>
        session?.SharedPtr is { } sp ? new SessionSharedPtr(sp.CPtr, false) : null;

    public static SessionSharedPtr? CopySessionSharedPtr(SessionSharedPtr? sp)
    {
        nint h = NIMBRASDKNATIVE.SwigTools_CopySessionSharedPtr(SessionSharedPtr.getCPtr(sp));
        return h == 0 ? null : new SessionSharedPtr(h, true);
    }

    public static IdentitySessionBaseSharedPtr? DowncastSessionSharedPtr(SessionSharedPtr? sp)
    {
        nint h = NIMBRASDKNATIVE.SwigTools_DowncastSessionSharedPtr(SessionSharedPtr.getCPtr(sp));
        return h == 0 ? null : new IdentitySessionBaseSharedPtr(h);
    }

    public static nint GetSessionPtr(SessionSharedPtr? sp) => NIMBRASDKNATIVE.SwigTools_GetSessionPtr(SessionSharedPtr.getCPtr(sp));

    public static void FreeSessionSharedPtr(SessionSharedPtr? sp) => sp?.Dispose();

    public static IdentitySessionBaseSharedPtr? MakeIdentitySharedPtr(nint identity)
    {
        nint h = NIMBRASDKNATIVE.SwigTools_MakeIdentitySharedPtr(identity);
        return h == 0 ? null : new IdentitySessionBaseSharedPtr(h);
    }

    public static nint GetIdentitySessionBasePtr(IdentitySessionBaseSharedPtr? isp) =>
        NIMBRASDKNATIVE.SwigTools_GetIdentitySessionBasePtr(IdentitySessionBaseSharedPtr.getCPtr(isp));

    public static void FreeIdentitySharedPtr(IdentitySessionBaseSharedPtr? isp) => isp?.Dispose();
}

/// <summary>
/// What every identity session offers; services are made from its <see cref="SharedPtr"/>. Tokens
/// and account ids are the player's: they are never logged.
/// </summary>
public class IdentitySessionBase : SwigServiceProxy
{
    protected nint identityHandle;

    internal IdentitySessionBase(nint identity, IdentitySessionBaseSharedPtr? sharedPtr, nint cPtr) : base(cPtr, true)
    {
        identityHandle = identity;
        SharedPtr = sharedPtr;
    }

    public IdentitySessionBaseSharedPtr? SharedPtr { get; }

    /// <summary>The identity pointer a service is made from; a disposed or missing session is a null-reference error.</summary>
    internal static nint ServicePtr(IdentitySessionBase? session)
    {
        if (session == null) throw new NullReferenceException("The session is none.");
        if (session.disposed) throw new ObjectDisposedException(session.ProxyName);
        var p = session.SharedPtr?.CPtr ?? 0;
        if (p == 0) throw new NullReferenceException("The session has no shared pointer.");
        return p;
    }

    protected HandleRef Identity => new(this, identityHandle);

    protected override void DeleteNative(HandleRef handle) { }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        base.Dispose(disposing);
        SharedPtr?.Dispose();
        identityHandle = 0;
    }

    public virtual string GetAccountId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.IdentitySessionBase_GetAccountId(Identity) ?? ""; }
    public virtual string GetSharedAccountId() { ThrowIfDisposed(); return NIMBRASDKNATIVE.IdentitySessionBase_GetSharedAccountId(Identity) ?? ""; }
    public virtual string GetAccessTokenString() { ThrowIfDisposed(); return NIMBRASDKNATIVE.IdentitySessionBase_GetAccessTokenString(Identity) ?? ""; }

    /// <summary>A view of the session's parameters.</summary>
    public virtual IdentitySessionParameters? GetParams()
    {
        ThrowIfDisposed();
        nint h = NIMBRASDKNATIVE.IdentitySessionBase_GetParams(Identity);
        return h == 0 ? null : new IdentitySessionParameters(h, false);
    }

    public void SetProfileField(string key, Variant data)
    {
        ThrowIfDisposed();
        NIMBRASDKNATIVE.IdentitySessionBase_SetProfileField(Identity, key, Variant.getCPtr(data));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void SetProfileFields(Dictionary<string, Variant> data)
    {
        ThrowIfDisposed();
        using var map = SwigTypeExtensions.ToSwigDict(data);
        NIMBRASDKNATIVE.IdentitySessionBase_SetProfileFields(Identity, VariantDict.getCPtr(map));
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    public void ClearProfileFields() { ThrowIfDisposed(); NIMBRASDKNATIVE.IdentitySessionBase_ClearProfileFields(Identity); }

    public string GetProfileFieldsAsJson() { ThrowIfDisposed(); return NIMBRASDKNATIVE.IdentitySessionBase_GetProfileFieldsAsJson(Identity) ?? ""; }
}

/// <summary>Login credentials of one network. The credential text is never logged.</summary>
public class NetworkCredentials : SwigProxy
{
    public NetworkCredentials(NetworkProvider provider, string credentials) : this(NIMBRASDKNATIVE.new_NetworkCredentials_0((int)provider, credentials), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public NetworkCredentials(NetworkCredentials? other) : this(NIMBRASDKNATIVE.new_NetworkCredentials_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal NetworkCredentials(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(NetworkCredentials? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_NetworkCredentials(handle);

    public NetworkProvider GetNetworkProvider() { ThrowIfDisposed(); return (NetworkProvider)NIMBRASDKNATIVE.NetworkCredentials_GetNetworkProvider(swigCPtr); }
    public string GetNetworkName() { ThrowIfDisposed(); return NIMBRASDKNATIVE.NetworkCredentials_GetNetworkName(swigCPtr) ?? ""; }
    public string GetCredentials() { ThrowIfDisposed(); return NIMBRASDKNATIVE.NetworkCredentials_GetCredentials(swigCPtr) ?? ""; }

    public override string ToString() => "NetworkCredentials";

    internal static NetworkCredentials Built(nint h)
    {
        var c = h == 0 ? null : new NetworkCredentials(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(c);
        return c ?? throw new InvalidOperationException("The library made no credentials.");
    }
}

public class VantrelAccountNetworkCredentialsBuilder
{
    public static NetworkCredentials Create(string email, string password) =>
        NetworkCredentials.Built(NIMBRASDKNATIVE.VantrelAccountNetworkCredentialsBuilder_Create(email, password));
}

public class DummyNetworkCredentialsBuilder
{
    public static NetworkCredentials Create(string id) => NetworkCredentials.Built(NIMBRASDKNATIVE.DummyNetworkCredentialsBuilder_Create(id));
}

public class FacebookNetworkCredentialsBuilder
{
    public static NetworkCredentials Create(string token) => NetworkCredentials.Built(NIMBRASDKNATIVE.FacebookNetworkCredentialsBuilder_Create(token));
}

public class GoogleNetworkCredentialsBuilder
{
    public static NetworkCredentials Create(string clientId, string clientSecret, string serverAuthCode, string redirectUri) =>
        NetworkCredentials.Built(NIMBRASDKNATIVE.GoogleNetworkCredentialsBuilder_Create_0(clientId, clientSecret, serverAuthCode, redirectUri));

    public static NetworkCredentials Create(string clientId, string accessToken) =>
        NetworkCredentials.Built(NIMBRASDKNATIVE.GoogleNetworkCredentialsBuilder_Create_1(clientId, accessToken));
}

/// <summary>An access token of the session. The token text is never logged.</summary>
public class AccessToken : SwigProxy
{
    public AccessToken(string accessToken, long expiresAtMSecs) : this(NIMBRASDKNATIVE.new_AccessToken_0(accessToken, expiresAtMSecs), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public AccessToken(AccessToken? other) : this(NIMBRASDKNATIVE.new_AccessToken_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    internal AccessToken(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(AccessToken? obj) => HandleOf(obj);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_AccessToken(handle);

    public string GetToken() { ThrowIfDisposed(); return NIMBRASDKNATIVE.AccessToken_GetToken(swigCPtr) ?? ""; }
    public bool IsExpired() { ThrowIfDisposed(); return NIMBRASDKNATIVE.AccessToken_IsExpired(swigCPtr); }
    public long ExpiresInMillis() { ThrowIfDisposed(); return NIMBRASDKNATIVE.AccessToken_ExpiresInMillis(swigCPtr); }

    public override string ToString() => "AccessToken";
}
