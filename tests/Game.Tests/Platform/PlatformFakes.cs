/*
 * Supplies the platform tests with a loopback web server and a common set-up. FakeWeb accepts
 * requests on a background task, records each one in Seen and then answers with what Handler
 * returns, so tests can both script replies and inspect what was sent. PlatformEnv.Start rebuilds
 * the engine, host and services in a fixed order and must run before a test touches their static
 * instances; Envelope and Wrap build server replies.
 */
using System.Net;
using System.Text;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Platform;

/// <summary>One request seen by <see cref="FakeWeb"/>.</summary>
public sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
    /// <summary>
    /// Serve stores the names in lower case, so the lookup lowers its argument too. A missing
    /// header reads as an empty text.
    /// </summary>
    public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : "";
}

/// <summary>A tiny loopback web server: a handler maps each request to a status and a body (or to no answer at all).</summary>
public sealed class FakeWeb : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled from thread-pool tasks while the test thread reads; Count and Get take the lock for
    /// that reason.
    /// </summary>
    public readonly List<SeenRequest> Seen = new();
    /// <summary>
    /// Runs on a thread-pool thread, possibly for several requests at once. Null leaves the request
    /// unanswered.
    /// </summary>
    public Func<SeenRequest, (int Status, string Body)?> Handler = _ => (200, "");
    /// <summary>A status that makes the server drop the connection without an answer.</summary>
    public const int DropConnection = -1;
    public string BaseUrl { get; }

    public FakeWeb()
    {
        var port = Ports.Free();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        // Listening starts before the constructor returns, so a request sent straight afterwards
        // is not refused.
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Count { get { lock (Seen) return Seen.Count; } }
    public SeenRequest Get(int i) { lock (Seen) return Seen[i]; }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Each request gets its own task, so a slow handler does not hold up the next one.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    private void Serve(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            ctx.Request.InputStream.CopyTo(ms);
            var headers = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string? k in ctx.Request.Headers.AllKeys)
                if (k != null) headers[k.ToLowerInvariant()] = ctx.Request.Headers[k] ?? "";
            var seen = new SeenRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, headers, ms.ToArray());
            // Recorded before the handler runs, so a test may see the request counted before the
            // client has its answer.
            lock (Seen) Seen.Add(seen);
            var answer = Handler(seen);
            if (answer == null) return; // never answers
            if (answer.Value.Status == DropConnection) { ctx.Response.Abort(); return; }
            var bytes = Encoding.UTF8.GetBytes(answer.Value.Body);
            ctx.Response.StatusCode = answer.Value.Status;
            // Counts bytes, not characters: a Chinese character takes three in UTF-8. It has to be
            // set before the body is written.
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception) { /* the client went away */ }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

/// <summary>Shared set-up of the platform tests.</summary>
public static class PlatformEnv
{
    /// <summary>Fresh engine, a fake host, the common layers (toast, mask) and the platform services.</summary>
    public static FakeHost Start(PlatformSettings? settings = null, bool loadPlayer = true)
    {
        GameFixture.Reset();
        // Set after the reset and before the services are created, so that they start under the
        // test's settings.
        if (settings != null) PlatformSettings.Current = settings;
        var host = new FakeHost();
        host.Answers[HostMethods.GetGameId] = "game-1";
        host.Answers[HostMethods.GetAppID] = 7;
        host.Answers[HostMethods.GetSubAppID] = 3;
        host.Answers[HostMethods.GetVersion] = 1;
        // The host must be in place before EnsureServices, as services may ask it for ids while
        // starting.
        SDKManager.CurrentActivity = host;
        TableManager.Init();
        SceneLayers.Build(_ => Array.Empty<UIBase>());
        StartScene.EnsureServices();
        if (loadPlayer) DataManager.Instance!.Init();
        TestLoop.Frames(1);
        return host;
    }

    public static string Envelope(string status, string msg, string? key) =>
        Wrap(GameJson.Write(new Response { status = status, msg = msg }), key);

    /// <summary>
    /// A null key leaves the text plain.
    /// </summary>
    public static string Wrap(string plain, string? key) => key == null ? plain : new Cryption(key).ConductEncryption(plain);

    public static string Toast => TipsView.Instance?.TipsText?.Value ?? "";
}
