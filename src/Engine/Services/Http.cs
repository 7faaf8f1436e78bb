namespace MergeLane.Engine;

public enum HttpResult { InProgress = 0, Success = 1, ConnectionError = 2, ProtocolError = 3, DataProcessingError = 4 }

/// <summary>
/// One HTTP request running in the background. The main thread polls <see cref="IsDone"/> each frame and then
/// reads the result; nothing here blocks a frame.
/// </summary>
public sealed class HttpRequest
{
    /// <summary>
    /// Volatile, so a thread that reads true here also sees the result properties that Finish wrote
    /// before it.
    /// </summary>
    private volatile bool _done;
    internal CancellationTokenSource Cancel = new();
    public string Url = "";
    public string Method = "GET";
    public string? Body;
    public string ContentType = "application/json";
    public Dictionary<string, string> Headers = new();
    public float TimeoutSeconds = 10;

    public bool IsDone => _done;
    public HttpResult Result { get; private set; }
    public long ResponseCode { get; private set; }
    public string Text { get; private set; } = "";
    public string Error { get; private set; } = "";
    /// <summary>The request could not reach the server, or timed out.</summary>
    public bool IsNetworkError => Result == HttpResult.ConnectionError;
    /// <summary>The server answered with a status outside 2xx.</summary>
    public bool IsHttpError => Result == HttpResult.ProtocolError;
    /// <summary>
    /// Tells the request's own timer from an Abort, since both end as ConnectionError with code 0.
    /// </summary>
    public bool TimedOut { get; private set; }

    internal void Finish(HttpResult result, long code, string text, string error, bool timedOut = false)
    {
        Result = result; ResponseCode = code; Text = text ?? ""; Error = error ?? ""; TimedOut = timedOut;
        // Must stay last: a poller that saw the flag earlier could read a result that is only half
        // filled in.
        _done = true;
    }

    /// <summary>
    /// Only signals. IsDone turns true later, when Run has caught the cancellation and called
    /// Finish.
    /// </summary>
    public void Abort() => Cancel.Cancel();
}

public interface IHttp
{
    HttpRequest Send(HttpRequest request);
}

/// <summary>
/// HTTP over the platform client, completing on a pool thread. Requests in flight are counted so that a frame loop
/// that runs faster than real time (--fast) can wait for their replies instead of racing game time past them.
/// </summary>
public sealed class HttpService : IHttp
{
    private static readonly object Gate = new();
    [OutlivesReset("counts requests still running on pool threads; a reset does not stop them")]
    private static int _inFlight;

    /// <summary>Requests sent through any <see cref="HttpService"/> that have not finished yet.</summary>
    public static int InFlight { get { lock (Gate) return _inFlight; } }

    /// <summary>
    /// Blocks until no request is in flight. Each request ends by its reply or by its own real time-out, so the
    /// wait is bounded by the longest time-out in flight; <paramref name="limit"/> caps it once more (a request
    /// whose task never ran). False when requests were still in flight at the limit.
    /// </summary>
    public static bool WaitForIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (Gate)
        {
            while (_inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }
        return true;
    }

    /// <summary>
    /// The client's own timeout is off because Run gives each request its own timer. A body above
    /// the buffer limit makes SendAsync throw, which Run reports as ConnectionError.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false, ConnectTimeout = TimeSpan.FromSeconds(10) })
    { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxResponseBytes };

    /// <summary>Longest reply body accepted; a longer one fails the request.</summary>
    public const int MaxResponseBytes = 32 * 1024 * 1024;

    public HttpRequest Send(HttpRequest request)
    {
        // the whole exchange, DNS included, runs off the main thread
        lock (Gate) _inFlight++;
        _ = Task.Run(async () =>
        {
            try { await Run(request).ConfigureAwait(false); }
            finally
            {
                lock (Gate)
                {
                    _inFlight--;
                    Monitor.PulseAll(Gate);
                }
            }
        });
        return request;
    }

    private static async Task Run(HttpRequest r)
    {
        // Keeps the timer in a range TimeSpan accepts: 0 becomes 10 ms, 5000 becomes 3600 s, and
        // NaN or infinity also becomes an hour.
        var seconds = float.IsFinite(r.TimeoutSeconds) ? Math.Clamp(r.TimeoutSeconds, 0.01, 3600) : 3600;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, r.Cancel.Token);
        try
        {
            // Built inside the try, so a malformed address ends the request with an error instead
            // of leaving the poller waiting.
            using var msg = new HttpRequestMessage(new HttpMethod(r.Method), r.Url);
            if (r.Body != null && r.Method != "GET")
                msg.Content = new StringContent(r.Body, System.Text.Encoding.UTF8, r.ContentType);
            foreach (var (k, v) in r.Headers)
            {
                // StringContent has already set its own Content-Type, so the caller's header
                // replaces it. Other names go to the request first; those it refuses, such as
                // Content-Encoding, go to the body if there is one.
                if (msg.Content != null && string.Equals(k, "Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    msg.Content.Headers.Remove("Content-Type");
                    msg.Content.Headers.TryAddWithoutValidation(k, v);
                }
                else if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
            }
            using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var text = await resp.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var code = (long)resp.StatusCode;
            // A status outside 2xx still keeps the reply body in Text, so callers can read the
            // server's error details.
            if (code >= 200 && code < 300) r.Finish(HttpResult.Success, code, text, "");
            else r.Finish(HttpResult.ProtocolError, code, text, $"HTTP/1.1 {code} {resp.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            // The timer is asked first, so a request both timed out and aborted counts as timed
            // out.
            var timedOut = timeout.IsCancellationRequested;
            r.Finish(HttpResult.ConnectionError, 0, "", timedOut ? "Request timeout" : "Request aborted", timedOut);
        }
        catch (Exception e)
        {
            r.Finish(HttpResult.ConnectionError, 0, "", e.Message);
        }
    }
}

public static class Http
{
    public static HttpRequest Get(string url, float timeoutSeconds = 10, Dictionary<string, string>? headers = null)
        => Services.Http.Send(new HttpRequest { Url = url, Method = "GET", TimeoutSeconds = timeoutSeconds, Headers = headers ?? new() });

    public static HttpRequest Post(string url, string body, string contentType = "application/json", float timeoutSeconds = 10, Dictionary<string, string>? headers = null)
        => Services.Http.Send(new HttpRequest { Url = url, Method = "POST", Body = body, ContentType = contentType, TimeoutSeconds = timeoutSeconds, Headers = headers ?? new() });

    /// <summary>A form post (application/x-www-form-urlencoded); values are escaped.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> form, float timeoutSeconds = 10, Dictionary<string, string>? headers = null)
    {
        // A null value is sent as an empty one: a=1 and b=null give "a=1&b=".
        var body = string.Join('&', form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value ?? "")));
        return Post(url, body, "application/x-www-form-urlencoded", timeoutSeconds, headers);
    }
}
