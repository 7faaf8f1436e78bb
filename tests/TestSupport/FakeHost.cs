using MergeLane.Game;

namespace MergeLane.TestSupport;

/// <summary>A host application that records the calls, answers from a table and lets the test send its messages.</summary>
public sealed class FakeHost : IHostBridge
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public readonly Dictionary<string, object> Answers = new(StringComparer.Ordinal);
    public IHostMessageSink? Sink;

    public int Count(string method) => Calls.Count(c => c.Method == method);
    public object[]? Last(string method) => Calls.LastOrDefault(c => c.Method == method).Args;

    private T Answer<T>(string method, object[] args, T empty)
    {
        Calls.Add((method, args));
        return Answers.TryGetValue(method, out var v) && v is T t ? t : empty;
    }

    public string CallString(string method, params object[] args) => Answer(method, args, "");
    public int CallInt(string method, params object[] args) => Answer(method, args, 0);
    public bool CallBool(string method, params object[] args) => Answer(method, args, false);
    public void Call(string method, params object[] args) => Calls.Add((method, args));
    public void SetMessageSink(IHostMessageSink? sink) => Sink = sink;

    /// <summary>The host sends a named message.</summary>
    public void Message(string name, string arg) => Sink!.OnHostMessage(name, arg);

    /// <summary>The host reports a watched rewarded video.</summary>
    public void VideoWatched() => Message(HostMethods.PlayVideoCallBack, "{\"a_ecpm\":\"1.0\"}");

    /// <summary>The host reports a video that could not be shown.</summary>
    public void VideoFailed() => Message(HostMethods.PlayVideoCallBack, "");
}

/// <summary>A device that records opened addresses and quits.</summary>
public sealed class FakeDevice : MergeLane.Engine.IDevice
{
    public readonly List<string> Opened = new();
    public int Quits;
    public string DeviceId { get; set; } = "device-0001";
    public void OpenUrl(string url) => Opened.Add(url);
    public void Quit() => Quits++;
}
