namespace Nimbra;

/// <summary>One outstanding asynchronous call of a service: the service and the caller's handlers.</summary>
public class AsyncCallInfo<T> where T : SwigServiceProxy
{
    readonly List<Delegate> handlers = new();

    public T? Service { get; }

    public AsyncCallInfo() { }

    public AsyncCallInfo(T service, params Delegate?[] handlers)
    {
        Service = service;
        foreach (var h in handlers) AddHandler(h);
    }

    /// <summary>Appends a handler; returns the record so calls can be chained.</summary>
    public AsyncCallInfo<T> AddHandler(Delegate? handler)
    {
        if (handler == null) throw new ArgumentException("handler should be a delegate");
        handlers.Add(handler);
        return this;
    }

    /// <summary>The first handler whose exact type is <typeparamref name="TDelegate"/>.</summary>
    public TDelegate GetHandler<TDelegate>() where TDelegate : Delegate
    {
        foreach (var h in handlers)
        {
            if (h.GetType() == typeof(TDelegate)) return (TDelegate)h;
        }
        throw new AsyncCallInfoException("AsyncCallInfo - handler for type '" + typeof(TDelegate).FullName + "' not found.");
    }

    /// <summary>Enters the record into the handle table; each call makes a new entry.</summary>
    public nint Pin() => SwigHandleTable.Add(this);
}

/// <summary>A call record without the handler a callback needs.</summary>
public sealed class AsyncCallInfoException(string message) : Exception(message);
