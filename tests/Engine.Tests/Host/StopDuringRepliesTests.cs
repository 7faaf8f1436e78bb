using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MergeLane.Engine.Tests;

public class StopDuringRepliesTests : EngineTest
{
    /// <summary>A fast run waits after each frame for the replies in flight; a stop request (a signal) does not wait
    /// for a server that never answers.</summary>
    [Fact]
    public void AFastRunEndsOnQuitWhileAReplyIsOutstanding()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(); // accepts connections, never answers
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var dir = Directory.CreateTempSubdirectory("mergelane-stop-").FullName;
            var o = HostOptions.Parse(new[] { "--headless", "--fast", "--data-dir", dir }, out _);
            using var host = new HeadlessHost();
            HttpRequest? request = null;
            var sw = new Stopwatch();
            var stopper = new Thread(() =>
            {
                while (HttpService.InFlight == 0) Thread.Sleep(10);
                Thread.Sleep(200);
                sw.Start();
                App.Quit();
            });
            stopper.IsBackground = true;
            var code = HostLoop.Run(host, o, () =>
            {
                request = Http.Get($"http://127.0.0.1:{port}/never", timeoutSeconds: 120);
                stopper.Start();
            });
            Assert.Equal(HostExitCode.Ok, code);
            Assert.False(request!.IsDone, "the reply cannot have come");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), $"the run ended {sw.Elapsed.TotalSeconds:0.0} s after the quit");
        }
        finally
        {
            listener.Stop(); // the request fails now and leaves nothing in flight for the next test
            Assert.True(HttpService.WaitForIdle(TimeSpan.FromSeconds(30)), "the request did not end with the server");
        }
    }
}
