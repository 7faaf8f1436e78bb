using MergeLane.Engine.UI;

namespace MergeLane.Engine;

/// <summary>
/// A host without a window: fixed frame time (1/60 s unless --fixed-dt), silent audio, estimated font metrics,
/// the screen at the design size. Input comes only from a script. Opens "logs/game.log" in the data folder.
/// </summary>
public sealed class HeadlessHost : IPlatformHost
{
    private bool _openedLog;

    public string Name => "headless";
    public bool IsHeadless => true;
    public bool CloseRequested => false;

    /// <summary>Open the log file in the data folder at start (tests turn it off).</summary>
    public bool OpenLogFile { get; set; } = true;

    public void Start(HostOptions options)
    {
        Screen.Width = (int)Transform.DesignWidth;
        Screen.Height = (int)Transform.DesignHeight;
        AudioSource.Backend = new SilentAudio();
        TextLayout.Metrics = TextLayout.EstimateMetrics;
        Input.ClipboardReader = () => Clipboard;
        if (OpenLogFile)
        {
            var dir = string.IsNullOrEmpty(options.DataDir) ? Services.DataDir : options.ResolvedDataDir;
            try
            {
                Log.OpenFile(Path.Combine(dir, "logs", "game.log"));
                _openedLog = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"log file could not be opened in {dir}: {e.Message}");
            }
        }
        Log.Info($"headless host started (dt {options.EffectiveFixedDt.ToString(System.Globalization.CultureInfo.InvariantCulture)} s)");
    }

    /// <summary>What "key paste" inserts in a headless run.</summary>
    public string Clipboard { get; set; } = "";

    public void BeginFrame() { }
    public void EndFrame() { }
    public bool TakeScreenshot(string path) => false;

    public void Dispose()
    {
        if (_openedLog) { Log.CloseFile(); _openedLog = false; }
    }
}
