using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// An HTTP request that runs in the background and is polled once per frame (a routine can wait on
/// it). After <see cref="IsDone"/>: <see cref="ResponseCode"/> is the status (0 when no response came:
/// connection failure, timeout, abort), <see cref="Error"/> is null on success and describes the
/// failure otherwise (statuses of 300 and above count as failures, with the response kept).
/// Redirects are never followed: a redirected PUT would turn into a GET elsewhere whose success
/// says nothing about the body, so a 3xx answer is the request's outcome, a failure. The outcome is
/// the status line's: of the response body only the first <see cref="MaxResponseBytes"/> are read
/// (the rest is left unread and the connection closed), so a huge or endless body neither fills
/// the memory nor turns a delivered request into a timeout.
/// </summary>
public sealed class HttpRequest : IWaitable, IDisposable
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        // Each request has its own timeout.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly HttpMethod method;
    readonly byte[] body;
    readonly string contentType;
    readonly object gate = new();
    CancellationTokenSource? cts;
    bool sent, disposed, ctsReleased;
    volatile bool done;
    long responseCode;
    string? error;
    string responseText = "";

    HttpRequest(HttpMethod method, string url, byte[] body, string contentType)
    {
        this.method = method;
        Url = url;
        this.body = body;
        this.contentType = contentType;
    }

    /// <summary>A PUT of <paramref name="body"/> to <paramref name="url"/> (not sent until <see cref="Send"/>).</summary>
    public static HttpRequest Put(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        return new HttpRequest(HttpMethod.Put, url, body, contentType);
    }

    public string Url { get; }
    public string Method => method.Method;

    /// <summary>Seconds the whole request may take, response included; 0 or less waits for ever. Read when sent.</summary>
    public int Timeout { get; set; } = 30;

    /// <summary>How much of the response body is read at most (the rest is dropped). Read when sent.</summary>
    public int MaxResponseBytes { get; set; } = 64 * 1024;

    public bool IsDone => done;

    public long ResponseCode
    {
        get { lock (gate) return responseCode; }
    }

    public string? Error
    {
        get { lock (gate) return error; }
    }

    /// <summary>The response body as text; empty until a response has been read.</summary>
    public string ResponseText
    {
        get { lock (gate) return responseText; }
    }

    /// <summary>Starts the request in the background.</summary>
    public HttpRequest Send()
    {
        int limit = Math.Max(0, MaxResponseBytes);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent) throw new InvalidOperationException("the request was already sent");
            sent = true;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(0, $"Invalid URL '{Url}': only absolute http and https addresses are sent", "");
            return this;
        }
        var source = new CancellationTokenSource();
        if (Timeout > 0) source.CancelAfter(TimeSpan.FromSeconds(Timeout));
        lock (gate) cts = source;
        _ = Task.Run(() => RunAsync(uri, source, limit));
        return this;
    }

    async Task RunAsync(Uri uri, CancellationTokenSource source, int limit)
    {
        var token = source.Token;
        try
        {
            using var message = new HttpRequestMessage(method, uri) { Content = new ByteArrayContent(body) };
            if (!string.IsNullOrEmpty(contentType)) message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            string? failure = code >= 300 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null;
            string text;
            try
            {
                text = Decode(await ReadPrefixAsync(response.Content, limit, token).ConfigureAwait(false), response.Content.Headers.ContentType);
            }
            catch (Exception e) when (e is IOException or HttpRequestException || (e is OperationCanceledException && !disposed))
            {
                // The status line has come: a body cut off or too slow does not change the outcome.
                text = "";
            }
            Complete(code, failure, text);
        }
        catch (OperationCanceledException)
        {
            Complete(0, disposed ? "Request aborted" : "Request timeout", "");
        }
        catch (HttpRequestException e)
        {
            var what = e.HttpRequestError switch
            {
                HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError => "Cannot connect to destination host",
                HttpRequestError.ResponseEnded => "Connection dropped before the response was complete",
                _ => "Request failed",
            };
            Complete(0, what + ": " + e.Message, "");
        }
        catch (Exception e)
        {
            Complete(0, "Request failed: " + e.Message, "");
        }
        finally
        {
            lock (gate)
            {
                ctsReleased = true;
                source.Dispose();
            }
        }
    }

    /// <summary>The first <paramref name="limit"/> bytes of a body at most; the rest is never read.</summary>
    static async Task<ArraySegment<byte>> ReadPrefixAsync(HttpContent content, int limit, CancellationToken token)
    {
        var buffer = new byte[Math.Min(limit, (int)Math.Min(content.Headers.ContentLength ?? limit, limit))];
        if (buffer.Length == 0) return buffer;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        int got = 0;
        while (got < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(got), token).ConfigureAwait(false);
            if (n == 0) break;
            got += n;
        }
        return new ArraySegment<byte>(buffer, 0, got);
    }

    static string Decode(ArraySegment<byte> bytes, MediaTypeHeaderValue? type)
    {
        var encoding = Encoding.UTF8;
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(bytes);
    }

    /// <summary>Publishes the outcome once; later outcomes (a response after an abort) are dropped.</summary>
    void Complete(long code, string? failure, string text)
    {
        lock (gate)
        {
            if (done) return;
            responseCode = code;
            error = failure;
            responseText = text;
            done = true;
        }
    }

    /// <summary>Cancels the request if it is still running; it is then done with the error "Request aborted".</summary>
    public void Dispose()
    {
        CancellationTokenSource? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = ctsReleased ? null : cts;
        }
        try { running?.Cancel(); }
        catch (ObjectDisposedException) { }
        Complete(0, "Request aborted", "");
    }
}
