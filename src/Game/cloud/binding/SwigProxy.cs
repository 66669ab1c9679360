using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// What every proxy of a library object shares: the native handle, whether the proxy owns the object,
/// disposal exactly once under the proxy's lock, finalisation, and the object-disposed error.
/// </summary>
/// <remarks>
/// A proxy that owns nothing (a view of an object the library keeps) is not finalised: it has nothing
/// to release. A view must not outlive its owner; the library checks every handle it is given, so a
/// stale view gets the library's error rather than another object's data.
/// </remarks>
public abstract class SwigProxy : IDisposable
{
    protected HandleRef swigCPtr;
    protected bool swigCMemOwn;
    protected volatile bool disposed;

    protected SwigProxy(nint cPtr, bool cMemoryOwn)
    {
        swigCMemOwn = cMemoryOwn;
        swigCPtr = new HandleRef(this, cPtr);
        if (!cMemoryOwn || cPtr == 0) GC.SuppressFinalize(this);
    }

    ~SwigProxy()
    {
        // A constructor that failed before the proxy took a handle (its library object was refused)
        // leaves nothing to release.
        if (swigCPtr.Wrapper == null && !disposed) return;
        try
        {
            Dispose(false);
        }
        catch (Exception e)
        {
            NIMBRASDK.CallbackFailed("finalising a " + GetType().Name, e);
        }
    }

    /// <summary>The name the object-disposed error carries (the class name without namespace or enclosing class).</summary>
    protected virtual string ProxyName => GetType().Name;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Disposal proper; runs once. <paramref name="disposing"/> changes nothing.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        // Marked before the release: a reader racing the dispose gets the disposed error, not a released handle.
        disposed = true;
        _DisposeUnmanaged();
    }

    /// <summary>Releases the native object when this proxy owns it, and forgets the handle.</summary>
    protected void _DisposeUnmanaged()
    {
        lock (this)
        {
            if (swigCPtr.Handle == 0) return;
            if (swigCMemOwn)
            {
                swigCMemOwn = false;
                DeleteNative(swigCPtr);
            }
            swigCPtr = new HandleRef(null, 0);
        }
    }

    /// <summary>Calls the class's <c>delete_</c> entry point.</summary>
    protected abstract void DeleteNative(HandleRef handle);

    /// <summary>A field of the library's record: the object-disposed error once released, else the library's value.</summary>
    protected T Read<T>(Func<HandleRef, T> get)
    {
        ThrowIfDisposed();
        return get(swigCPtr);
    }

    /// <summary>A field of the library's record written: the object-disposed error once released.</summary>
    protected void Write<T>(Action<HandleRef, T> set, T value)
    {
        ThrowIfDisposed();
        set(swigCPtr, value);
    }

    /// <summary>A text field, checked after the call; none reads as "".</summary>
    protected string ReadText(Func<HandleRef, string?> get)
    {
        ThrowIfDisposed();
        var v = get(swigCPtr);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
        return v ?? "";
    }

    /// <summary>A field written, checked after the call (a text or an object passed to the library).</summary>
    protected void WriteChecked<T>(Action<HandleRef, T> set, T value)
    {
        ThrowIfDisposed();
        set(swigCPtr, value);
        NIMBRASDK.SWIGPendingException.ThrowIfPending();
    }

    protected void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(ProxyName);
    }

    /// <summary>
    /// The handle a public constructor's <c>new_</c> call answered, checked before any proxy is made
    /// of it (so before a service connects its callbacks): an error the library reported during the
    /// call is raised, releasing an object it made anyway, and no object at all without an error is
    /// an error too. A refused object never becomes a proxy of nothing.
    /// </summary>
    protected static nint Made<T>(nint cPtr, Action<HandleRef> delete) where T : SwigProxy
    {
        if (NIMBRASDK.SWIGPendingException.Retrieve() is { } e)
        {
            if (cPtr != 0) delete(new HandleRef(null, cPtr));
            throw e;
        }
        if (cPtr == 0) throw new InvalidOperationException("The cloud library made no " + typeof(T).Name + ".");
        return cPtr;
    }

    /// <summary>The handle of a proxy, or 0 for none; also 0 once the proxy is disposed.</summary>
    protected static HandleRef HandleOf(SwigProxy? proxy) => proxy?.swigCPtr ?? new HandleRef(null, 0);
}
