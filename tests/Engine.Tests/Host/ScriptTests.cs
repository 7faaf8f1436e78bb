/*
 * Covers scripted runs from text to exit code: parsing of script lines, reading of command line
 * options, and whole headless runs. ScriptRunTests writes a script to a temporary folder, hands it
 * to HostLoop.Run with BuildScene as the start-up callback, and then checks the exit code, the
 * captured output, and the state the scene left in _buys, _status and Recorder.Events. The two
 * parsing classes need no engine set-up and so do not derive from EngineTest.
 */
using MergeLane.Engine.UI;

namespace MergeLane.Engine.Tests;

public class ScriptParseTests
{
    [Theory]
    [InlineData("wait frames x", 1)]
    [InlineData("wait 3", 1)]
    [InlineData("# comment\n\nclick", 3)]
    [InlineData("drag A", 1)]
    [InlineData("press 1", 1)]
    [InlineData("clock set 2024-13-01", 1)]
    [InlineData("clock advance soon", 1)]
    [InlineData("expect A maybe", 1)]
    [InlineData("key space", 1)]
    [InlineData("click \"open", 1)]
    [InlineData("wait frames 1\nbogus step", 2)]
    [InlineData("quit now", 1)]
    [InlineData("wait for A soon", 1)]
    [InlineData("expect A text", 1)]
    public void BadLinesAreRejectedWithTheirLineNumber(string text, int line)
    {
        Assert.False(Script.TryParse(text, "t.txt", out var s, out var error));
        Assert.Null(s);
        Assert.Contains($"t.txt line {line}:", error);
    }

    [Fact]
    public void StepsParseWithQuotesAndComments()
    {
        var s = Script.Parse("""
            # header
            wait frames 3   # trailing comment
            wait seconds 0.5
            click "Canvas/ui_main/Buy Btn"
            drag Cell0 Cell1
            press at -10 20.5
            type "hello # not a comment"
            type two words
            key backspace
            clock set "2024-02-29 23:59:59"
            clock advance -60
            dump settings Player_vexol
            expect ui_reward hidden
            quit
            """);
        // The header comment yields no step, so 14 lines give 13 steps, and the indexes below
        // count from "wait frames" as 0.
        Assert.Equal(13, s.Steps.Count);
        Assert.Equal("Canvas/ui_main/Buy Btn", s.Steps[2].A);
        Assert.Equal(new Vector2(-10, 20.5f), s.Steps[4].Point);
        // A # inside quotes is text, while outside them it starts a comment, as on the "wait
        // frames" line.
        Assert.Equal("hello # not a comment", s.Steps[5].A);
        // Unquoted words after "type" are joined into one text with a space between them.
        Assert.Equal("two words", s.Steps[6].A);
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 59), s.Steps[8].Time);
        Assert.Equal(-60, s.Steps[9].Number);
        Assert.True(s.UsesClock);
        // For "expect", Flag is false when the object should be hidden.
        Assert.False(s.Steps[11].Flag);
    }
}

public class HostOptionsTests
{
    [Fact]
    public void KnownOptionsAreReadAndTheRestIsLeft()
    {
        // Values may follow as the next argument or after an equals sign. Unknown arguments go to
        // rest in their order; "3" lands there as well, since the parser cannot know that it
        // belongs to --level.
        var o = HostOptions.Parse(new[] { "--headless", "--frames", "120", "--data-dir=/tmp/x", "--level", "3", "--seed", "-7", "--fixed-dt", "0.02", "--script", "s.txt", "--screenshot", "a.png", "extra" }, out var rest);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(new[] { "--level", "3", "extra" }, rest);
        Assert.Equal(0.02f, o.EffectiveFixedDt);
    }

    [Fact]
    public void DefaultsFollowTheHost()
    {
        // Without --fixed-dt the step depends on the host: 1/60 s when headless and 0 otherwise.
        Assert.Equal(1f / 60f, HostOptions.Parse(new[] { "--headless" }, out _).EffectiveFixedDt);
        Assert.Equal(0f, HostOptions.Parse(Array.Empty<string>(), out _).EffectiveFixedDt);
        Assert.EndsWith("MergeLane", HostOptions.DefaultDataDir);
    }

    /// <summary>
    /// The cases cover a missing value, a negative count, text, a zero step and a fraction where a
    /// whole number is needed. NaN needs its own check, because it compares false with every number
    /// and would pass a plain "not above zero" test. The message must name the option.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    public void BadValuesAreClearErrors(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args, out _));
        Assert.Contains(args[0], e.Message);
    }
}

public class ScriptRunTests : EngineTest
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Counts clicks on BuyBtn; runs within one test add up, as nothing sets it back.
    /// </summary>
    private int _buys;
    /// <summary>
    /// Null until BuildScene has run, which happens inside HostLoop.Run.
    /// </summary>
    private Text? _status;

    public override void Dispose() { _dir.Dispose(); base.Dispose(); }

    private void BuildScene()
    {
        var canvas = new GameObject("Canvas");
        canvas.Transform.SizeDelta = new Vector2(720, 1280);
        // Boxes are 160 by 120 and set at least 200 apart in x or y, so they do not overlap and a
        // click at one box cannot land on another. The three in the bottom row span -330 to -170,
        // -80 to 80 and 170 to 330.
        GameObject Box(string name, float x, float y, Transform? parent = null)
        {
            var go = new GameObject(name, parent ?? canvas.Transform);
            go.Transform.SizeDelta = new Vector2(160, 120);
            go.Transform.AnchoredPosition = new Vector2(x, y);
            go.AddComponent<Image>();
            return go;
        }
        var buy = Box("BuyBtn", 0, -400).AddComponent<Button>();
        buy.OnClick.AddListener(() => _buys++);
        _status = new GameObject("Status", canvas.Transform).AddComponent<Text>();
        Box("Cell0", -200, 0).AddComponent<Recorder>();
        Box("Cell1", 200, 0).AddComponent<Recorder>();
        var popup = Box("ui_reward", 0, 300);
        // Starts hidden, so only a click on ShowBtn can make it visible during a run.
        popup.SetActive(false);
        Box("ShowBtn", 250, -400).AddComponent<Button>().OnClick.AddListener(() => popup.SetActive(true));
        var input = Box("NameInput", -250, -400).AddComponent<InputField>();
        // Copies the typed text to Status, so a script can check keyboard input through an "expect
        // ... text" step.
        input.OnValueChanged.AddListener(v => _status!.Value = v);
    }

    private int Run(string script, out string output, int frames = 0)
    {
        var path = Path.Combine(_dir.Path, "run.txt");
        File.WriteAllText(path, script);
        var o = HostOptions.Parse(new[] { "--headless", "--script", path, "--data-dir", _dir.Path }, out _);
        // Set after parsing, so it replaces whatever Parse chose. With the default of 0 the frame
        // count does not end the run, and the script decides when it is over.
        o.Frames = frames;
        var sw = new StringWriter();
        // Collects what the dump steps print, so tests can read it as a string after the run.
        o.ScriptOutput = sw;
        using var host = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(host, o, BuildScene);
        output = sw.ToString();
        return code;
    }

    [Fact]
    public void AScriptDrivesTheSceneThroughTheEventSystem()
    {
        Recorder.Events.Clear();
        Services.Settings.SetString("sound", "1");
        var code = Run("""
            wait frames 2
            click BuyBtn
            click Canvas/BuyBtn
            drag Cell0 Cell1
            expect ui_reward hidden
            click ShowBtn
            expect ui_reward visible
            click NameInput
            type "hello"
            key backspace
            expect Status text "hell"
            wait for ui_reward visible 1
            clock set "2024-05-01 08:00:00"
            clock advance 3600
            dump object Canvas/Status
            dump settings
            dump tree Canvas
            screenshot shot.png
            wait seconds 0.1
            """, out var output);
        Assert.Equal(HostExitCode.Ok, code);
        // One click used the bare name and one the full path, and both must reach the same button.
        Assert.Equal(2, _buys);
        // The target receives the drop before the source gets its end event, and the end entry
        // still names the target.
        Assert.Equal(new[] { "down:Cell0", "begin:Cell0", "drag:Cell0", "up:Cell0", "drop:Cell1<Cell0", "end:Cell0@Cell1" }, Recorder.Events);
        Assert.Equal("hell", _status!.Value);
        Assert.Contains("object Canvas/Status active=true", output);
        Assert.Contains("Text text=\"hell\"", output);
        Assert.Contains("setting sound=1", output);
        // Checks the whole line, including the two-space indent of a direct child of Canvas;
        // carriage returns are removed so that it also matches on Windows.
        Assert.Contains("\n  ui_reward [Image]\n", output.Replace("\r", ""));
        Assert.Contains("  BuyBtn [Image] [Button]", output);
        var now = Services.Clock.Now;
        // 08:00:00 plus 3600 s is 09:00:00. The clock keeps running through the last wait, so up
        // to one second more is accepted.
        Assert.InRange(now, new DateTime(2024, 5, 1, 9, 0, 0), new DateTime(2024, 5, 1, 9, 0, 1));
        // In a headless run the screenshot step writes no file, yet it does not fail the script.
        Assert.False(File.Exists(Path.Combine(_dir.Path, "shot.png")));
    }

    /// <summary>
    /// Each case pairs a step with a part of its message. A name that matches nothing and an object
    /// that is merely hidden must be reported differently, and a wait that runs out must state its
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("click NoSuchBtn", "no object named or at path \"NoSuchBtn\"")]
    [InlineData("click ui_reward", "exists but is hidden")]
    [InlineData("drag Cell0 Nowhere", "\"Nowhere\"")]
    [InlineData("expect ui_reward visible", "expected visible")]
    [InlineData("expect BuyBtn hidden", "expected hidden")]
    [InlineData("wait for ui_reward 0.2", "not visible after 0.2 s")]
    [InlineData("dump object Ghost", "\"Ghost\"")]
    [InlineData("wait for BuyBtn hidden 0.2", "still visible after 0.2 s")]
    [InlineData("expect BuyBtn text \"zzz\"", "shows no text")]
    [InlineData("expect ui_reward text \"zzz\"", "hidden")]
    public void AFailingStepEndsTheRunWithAClearMessage(string step, string reason)
    {
        using var log = new LogCapture();
        var code = Run("wait frames 1\n" + step + "\nclick BuyBtn\n", out _);
        Assert.Equal(HostExitCode.ScriptFailed, code);
        var msg = HostLoop.LastScript!.FailureMessage;
        Assert.Contains("line 2", msg);
        Assert.Contains(reason, msg);
        Assert.Contains(log.Errors, e => e.Contains(reason));
        Assert.Equal(0, _buys); // nothing after the failing step ran
    }

    [Fact]
    public void AnUnreadableScriptStopsBeforeTheFirstFrame()
    {
        using var log = new LogCapture();
        // Parsing happens before the loop starts, so a bad line gives its own exit code and no
        // frame is run.
        Assert.Equal(HostExitCode.BadScript, Run("wait forever", out _));
        Assert.Equal(0, HostLoop.FramesRun);
        var o = new HostOptions { Headless = true, ScriptPath = Path.Combine(_dir.Path, "missing.txt") };
        using var host = new HeadlessHost { OpenLogFile = false };
        // A missing script file gives the same exit code as a bad line, and the log names the
        // file.
        Assert.Equal(HostExitCode.BadScript, HostLoop.Run(host, o));
        Assert.Contains(log.Errors, e => e.Contains("missing.txt"));
    }

    [Fact]
    public void TheRunEndsAfterTheFrameLimitOrWhenTheGameQuits()
    {
        // The limit of 30 ends the run in the middle of the long wait, and that still counts as
        // success.
        Assert.Equal(HostExitCode.Ok, Run("wait frames 1000", out _, frames: 30));
        Assert.Equal(30, HostLoop.FramesRun);
        Assert.Equal(HostExitCode.Ok, Run("wait frames 5\nquit\nwait frames 1000", out _));
        // The range leaves room for the frames in which the steps around the wait are carried out;
        // the 1000-frame wait after "quit" must not be reached.
        Assert.InRange(HostLoop.FramesRun, 5, 7);
        App.Reset();
        var o = new HostOptions { Headless = true };
        using var host = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(host, o, () => new GameObject("q").AddComponent<Host>().DelayCall(0.5f, App.Quit));
        Assert.Equal(HostExitCode.Ok, code);
        // A delay of 0.5 s at the headless step of 1/60 s takes 30 frames, with up to two more
        // allowed for starting and quitting.
        Assert.InRange(HostLoop.FramesRun, 30, 32);
    }

    [Fact]
    public void TheHeadlessHostWritesTheLogFileInTheDataFolder()
    {
        var o = new HostOptions { Headless = true, Frames = 2, DataDir = _dir.Path };
        // OpenLogFile keeps its default here, unlike in Run. The using statement disposes of the
        // host before the log file is read below.
        using (var host = new HeadlessHost()) Assert.Equal(HostExitCode.Ok, HostLoop.Run(host, o, () => Log.Info("marker line")));
        var log = File.ReadAllText(Path.Combine(_dir.Path, "logs", "game.log"));
        Assert.Contains("marker line", log);
    }
}
