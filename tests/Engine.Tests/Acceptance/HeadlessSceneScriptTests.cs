using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests.Acceptance;

/// <summary>
/// A test scene made of the engine's pieces, driven by an input script in the headless host, with the stored
/// settings in a data folder that outlives the run.
/// </summary>
public sealed class HeadlessSceneScriptTests : EngineTest
{
    private readonly TempDir _dir = new();
    private readonly List<string> _events = new();
    private bool _hiddenViewRan, _shownViewRan;
    private Transform? _coin;

    public override void Dispose() { _dir.Dispose(); base.Dispose(); }

    /// <summary>Records the pointer's targets as the event system reports them.</summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events = null!;
        private static string Of(RaycastResult r) => $"{r.Tag}/{r.Name}/{r.Depth}";
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin " + Of(e.PointerPressRaycast));
        public void OnDrag(PointerEventData e) { var s = "drag " + Of(e.PointerCurrentRaycast); if (Events[^1] != s) Events.Add(s); }
        public void OnEndDrag(PointerEventData e) => Events.Add("end " + Of(e.PointerCurrentRaycast));
    }

    private sealed class View : Behaviour { }

    private void BuildScene()
    {
        var canvas = new GameObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        GameObject Box(string name, float x, float y, Transform? parent = null)
        {
            var go = new GameObject(name, parent ?? canvas.Transform);
            go.Transform.SizeDelta = new Vector2(160, 120);
            go.Transform.AnchoredPosition = new Vector2(x, y);
            go.AddComponent<Image>();
            return go;
        }
        _coin = new GameObject("Coin", canvas.Transform).Transform;
        Box("BuyBtn", 0, -400).AddComponent<Button>().OnClick.AddListener(() =>
        {
            Services.Settings.SetInt("clicks", Services.Settings.GetInt("clicks") + 1);
            Tweens.Move(_coin, new Vector3(200, 300, 0), 0.5f).SetEase(Ease.OutBack);
        });
        var from = Box("Cell0", -200, 0);
        from.Tag = "Hero";
        from.AddComponent<DragProbe>().Events = _events;
        Box("Cell1", 200, 0).Tag = "Slot";

        var hidden = Box("ViewA", -200, 400);
        var shown = Box("ViewB", 200, 400);
        hidden.SetActive(false);
        shown.SetActive(false);
        Box("OpenBtn", -250, -200).AddComponent<Button>().OnClick.AddListener(() =>
        {
            hidden.SetActive(true);
            shown.SetActive(true);
            hidden.AddComponent<View>().DelayCall(1f, () => _hiddenViewRan = true);
            shown.AddComponent<View>().DelayCall(1f, () => _shownViewRan = true);
        });
        Box("CloseBtn", 250, -200).AddComponent<Button>().OnClick.AddListener(() => hidden.SetActive(false));
    }

    /// <summary>One start of the host with the stored settings of the data folder.</summary>
    private int Run(string script, out string output)
    {
        App.Reset();
        Services.Settings = new FileSettings(_dir.Path);
        var path = Path.Combine(_dir.Path, "run.txt");
        File.WriteAllText(path, script);
        var o = HostOptions.Parse(new[] { "--headless", "--fast", "--script", path, "--data-dir", _dir.Path }, out _);
        var sw = new StringWriter();
        o.ScriptOutput = sw;
        using var host = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(host, o, BuildScene);
        output = sw.ToString();
        return code;
    }

    [Fact]
    public void AScriptDrivesTheSceneAndTheStoreOutlivesTheHost()
    {
        var code = Run("""
            wait frames 1
            click BuyBtn
            drag Cell0 Cell1
            click OpenBtn
            wait seconds 0.5
            click CloseBtn
            wait seconds 1
            quit
            """, out _);
        Assert.True(code == HostExitCode.Ok, HostLoop.LastScript?.FailureMessage);
        Assert.Equal(1, Services.Settings.GetInt("clicks"));
        // the tween ran out and sits exactly on its target
        Assert.Equal(new Vector3(200, 300, 0), _coin!.Position);
        // the drag: began on the hero, passed over both cells, ended over the slot; depths follow drawing order
        var begin = _events[0];
        var end = _events[^1];
        Assert.StartsWith("begin Hero/Cell0/", begin);
        Assert.StartsWith("end Slot/Cell1/", end);
        Assert.Contains(_events, e => e.StartsWith("drag Slot/Cell1/", StringComparison.Ordinal));
        int Depth(string e) => int.Parse(e[(e.LastIndexOf('/') + 1)..]);
        Assert.True(Depth(end) > Depth(begin) && Depth(begin) > 0, string.Join(", ", _events));
        // a view hidden before its wait ended never runs the waited action; the one left open does
        Assert.False(_hiddenViewRan);
        Assert.True(_shownViewRan);

        var folder = ((FileSettings)Services.Settings).Folder;
        Services.Settings.SetString("other", "will be damaged");
        // a crash in the middle of the next write of "clicks": half a temporary file, never renamed
        var target = Path.Combine(folder, FileSettings.FileNameOf("clicks"));
        var partial = FileSettings.Encode("clicks", "999");
        File.WriteAllBytes(target + ".tmp-crash", partial[..(partial.Length / 2)]);
        // and a damaged store file of another key
        var other = Path.Combine(folder, FileSettings.FileNameOf("other"));
        var bytes = File.ReadAllBytes(other);
        bytes[^2] ^= 0x41;
        File.WriteAllBytes(other, bytes);

        using var log = new LogCapture();
        code = Run("""
            wait frames 1
            dump settings clicks
            click BuyBtn
            quit
            """, out var output);
        Assert.True(code == HostExitCode.Ok, HostLoop.LastScript?.FailureMessage);
        Assert.Contains("setting clicks=1", output);
        Assert.Equal(2, Services.Settings.GetInt("clicks"));
        Assert.False(Services.Settings.HasKey("other"));
        Assert.Single(Directory.GetFiles(folder, Path.GetFileName(other) + ".corrupt-*"));
        Assert.Contains(log.Errors, e => e.Contains("moved aside"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }
}
