/*
 * Drives the Http client against a real loopback server, covering replies, encoding, error kinds,
 * time-outs and aborts. LocalServer accepts connections in a background loop and gives each its
 * own task, which reads one request, answers by path and closes. Http calls return a request
 * object without waiting for the reply, and Poll waits for IsDone before a test reads the outcome.
 * FastLoopTests also uses this server and depends on "/slow" and "/never", so a change to those
 * paths or to the delay reaches beyond the tests here.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MergeLane.Engine.Tests;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers by path.</summary>
internal sealed class LocalServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections parked by "/never". The list keeps them referenced, and so open, until Dispose;
    /// it is locked because Serve runs on several tasks.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public string LastRequest = "";

    public LocalServer()
    {
        _listener.Start();
        // The listener asks for port 0, so the system picks a free one, and the real number is
        // known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(Loop);
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling or stopping the listener makes the accept throw, which is how the loop
            // ends.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); } catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        var s = c.GetStream();
        var buf = new byte[65536];
        var got = new StringBuilder();
        int headerEnd;
        // TCP may deliver the request in pieces, so reading goes on until the blank line that ends
        // the headers has arrived.
        while ((headerEnd = got.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
        {
            var n = await s.ReadAsync(buf);
            if (n == 0) { c.Dispose(); return; }
            got.Append(Encoding.UTF8.GetString(buf, 0, n));
        }
        var head = got.ToString()[..headerEnd];
        // Stays 0 when there is no Content-Length header, as with a plain GET, and the body loop
        // is then skipped. The 15 in the slice below is the length of "Content-Length:".
        var len = 0;
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) len = int.Parse(line[15..].Trim());
        // Content-Length counts bytes, so the text is encoded again to measure it. The headers,
        // which are ASCII, and the 4 separator bytes are taken off: for the body {"a":1} the loop
        // runs until 7 bytes remain.
        while (Encoding.UTF8.GetByteCount(got.ToString()) - headerEnd - 4 < len)
        {
            var n = await s.ReadAsync(buf);
            if (n == 0) break;
            got.Append(Encoding.UTF8.GetString(buf, 0, n));
        }
        var request = got.ToString();
        LastRequest = request;
        var path = request.Split(' ')[1];
        if (path == "/never") { lock (_held) _held.Add(c); return; } // accept, never answer
        if (path == "/slow") await Task.Delay(300); // answers well after a frame's time
        var (code, body) = path switch
        {
            "/hello" => (200, "你好 hello"),
            "/slow" => (200, "slow"),
            "/echo" => (200, request),
            "/fail" => (500, "{\"status\":500,\"msg\":\"boom\"}"),
            _ => (404, "none"),
        };
        // Encoded before the header is built because the length must be in bytes: the "/hello"
        // body has 8 characters but 12 bytes.
        var bytes = Encoding.UTF8.GetBytes(body);
        var reason = code == 200 ? "OK" : code == 500 ? "Internal Server Error" : "Not Found";
        var header = $"HTTP/1.1 {code} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(header));
        await s.WriteAsync(bytes);
        c.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Closing the parked connections ends requests still waiting on "/never".
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}

public class HttpTests
{
    /// <summary>Polls like the frame loop does; the guard only keeps a broken test from hanging.</summary>
    private static HttpRequest Poll(HttpRequest r)
    {
        var guard = DateTime.UtcNow.AddSeconds(20);
        while (!r.IsDone && DateTime.UtcNow < guard) Thread.Sleep(5);
        Assert.True(r.IsDone, "request did not finish");
        return r;
    }

    [Fact]
    public void GetReturnsTheBody()
    {
        using var srv = new LocalServer();
        var r = Http.Get(srv.Url + "/hello");
        // The reply may or may not have come by now; the one state ruled out is a request that is
        // done yet still in progress.
        Assert.False(r.IsDone && r.Result == HttpResult.InProgress);
        Poll(r);
        Assert.Equal(HttpResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("你好 hello", r.Text);
        Assert.False(r.IsNetworkError || r.IsHttpError);
    }

    [Fact]
    public void PostSendsBodyAndHeaders()
    {
        using var srv = new LocalServer();
        var r = Poll(Http.Post(srv.Url + "/echo", "{\"a\":1}", "application/json", 10, new Dictionary<string, string> { ["X-Token"] = "t0k", ["User-Agent"] = "ml" }));
        Assert.Equal(HttpResult.Success, r.Result);
        // "/echo" returns the request as received, so these checks see what was sent, with the
        // body at the end.
        Assert.StartsWith("POST /echo HTTP/1.1", r.Text);
        Assert.Contains("X-Token: t0k", r.Text);
        Assert.Contains("Content-Type: application/json", r.Text);
        Assert.EndsWith("{\"a\":1}", r.Text);
    }

    [Fact]
    public void FormPostEscapesValues()
    {
        using var srv = new LocalServer();
        var r = Poll(Http.PostForm(srv.Url + "/echo", new Dictionary<string, string> { ["name"] = "a b&c=d", ["id"] = "名" }));
        Assert.Contains("application/x-www-form-urlencoded", r.Text);
        // A space becomes %20, not a plus sign. Escaping & and = keeps a value from splitting into
        // further pairs, and the Chinese character becomes its three UTF-8 bytes.
        Assert.EndsWith("name=a%20b%26c%3Dd&id=%E5%90%8D", r.Text);
    }

    [Fact]
    public void ServerErrorIsAnHttpErrorWithItsBody()
    {
        using var srv = new LocalServer();
        var r = Poll(Http.Get(srv.Url + "/fail"));
        // A complete reply with status 500 is a protocol error, not a network error, and its body
        // stays readable.
        Assert.Equal(HttpResult.ProtocolError, r.Result);
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(500, r.ResponseCode);
        Assert.Contains("boom", r.Text);
        Assert.Contains("500", r.Error);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        using var srv = new LocalServer();
        var r = Http.Get(srv.Url + "/never", timeoutSeconds: 0.5f);
        Assert.False(r.IsDone); // the call itself never waits for the reply
        Poll(r);
        Assert.True(r.IsNetworkError);
        Assert.True(r.TimedOut);
        // No reply arrived, so there is no status code; TimedOut tells this apart from other
        // network errors.
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void ARefusedConnectionIsANetworkError()
    {
        var port = Ports.Free();
        var r = Poll(Http.Get($"http://127.0.0.1:{port}/x", 5));
        Assert.True(r.IsNetworkError);
        Assert.False(r.TimedOut);
        Assert.NotEmpty(r.Error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    public void BadAddressesFailAsNetworkErrors(string url)
    {
        // A bad address does not throw from Get; the failure is reported through the returned
        // request.
        var r = Poll(Http.Get(url));
        Assert.True(r.IsNetworkError);
    }

    [Fact]
    public void AbortEndsARequest()
    {
        using var srv = new LocalServer();
        // The 30-second limit exceeds Poll's 20-second guard, so only the abort can end the
        // request in time.
        var r = Http.Get(srv.Url + "/never", 30);
        r.Abort();
        Poll(r);
        Assert.True(r.IsNetworkError);
        Assert.False(r.TimedOut);
    }
}
