/*
 * Runs the start scene in a headless host with an input script and checks how a fresh install
 * reaches the main scene, or is stopped before it. Each test starts reference servers, passes
 * their addresses and a script to Run, and then asserts on the returned exit code and a Seen
 * record. A Probe object fills that record frame by frame while the host loop runs, noting tips,
 * the full progress bar and the scene change. Engine state is static, so assertions on the
 * singletons describe the latest Run.
 */
using MergeLane.Engine;
using MergeLane.Game;
using MergeLane.Server;

namespace MergeLane.HostStandIn.Tests.Acceptance;

/// <summary>
/// A fresh install walks the real start scene in the headless host, driven by an input script, against the
/// embedded reference servers on loopback, and enters the real main scene.
/// </summary>
[Collection("standin")]
public sealed class StartFlowScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so the random name keeps settings and
    /// databases of one case away from the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergelane-startflow", Guid.NewGuid().ToString("N"));

    public StartFlowScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        App.Reset();
        // Clean-up is best effort: a file that is still held open must not fail a test that has
        // already finished.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>What a run saw, frame by frame.</summary>
    private sealed class Seen
    {
        /// <summary>
        /// The value -1 means the event has not happened; tests that expect the game to be blocked
        /// assert that MainFrame still holds it.
        /// </summary>
        public int PressFrame = -1, FullFrame = -1, MainFrame = -1;
        /// <summary>
        /// Tip texts in order of appearance. An empty string marks the closing of a tip, which
        /// keeps two showings of the same text apart.
        /// </summary>
        public readonly List<string> Tips = new();
        /// <summary>
        /// Set once the start scene is loaded. The reference outlives the page itself, so readers
        /// in the loop check IsDestroyed first.
        /// </summary>
        public StartPage? Page;
        /// <summary>
        /// Optional hook that lets a test react in the middle of a run, since Run returns only
        /// after the host loop has ended.
        /// </summary>
        public Action<Seen>? EveryFrame;
        public string Output = "";
        public string Failure = "";
    }

    /// <summary>Watches the start page each frame (it survives the change of scene).</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Assigned straight after AddComponent, before the loop runs the first Update.
        /// </summary>
        public Seen Seen = null!;

        protected override void Update()
        {
            var page = Seen.Page;
            if (page != null && !page.IsDestroyed)
            {
                // A text is added only when it differs from the last entry, so a tip that stays up
                // for many frames is listed once.
                if (page.TipShown && (Seen.Tips.Count == 0 || Seen.Tips[^1] != page.TipText)) Seen.Tips.Add(page.TipText);
                // The marker needs a real text before it, so the list neither starts with an empty
                // string nor holds two in a row.
                if (!page.TipShown && Seen.Tips.Count > 0 && Seen.Tips[^1] != "") Seen.Tips.Add("");
                // The test for a negative value keeps the first frame with a full bar and ignores
                // the later ones.
                if (Seen.FullFrame < 0 && page.CurrentProgress >= 1) Seen.FullFrame = Time.frameCount;
            }
            // Called after the tips are brought up to date, so the hook sees a tip in the frame it
            // appears. It keeps running once the page is gone.
            Seen.EveryFrame?.Invoke(Seen);
        }
    }

    /// <summary>One start of the program: fresh engine state, the stored settings of this install, the stand-in host,
    /// both real scenes, and the script.</summary>
    private int Run(PlatformSettings platform, string script, Seen seen, StandInSettings? host = null)
    {
        Env.Reset(host ?? new StandInSettings { VersionUrl = platform.VersionUrl }, platform);
        // The folder stays the same within a test, so a second Run finds what the first one
        // stored, as a restart of the installed game would.
        Services.Settings = new FileSettings(Path.Combine(_dir, "data"));
        var path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, script);
        var o = HostOptions.Parse(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(_dir, "data") }, out _);
        var output = new StringWriter();
        o.ScriptOutput = output;
        // Keeps the first entry into the main scene; a later load would not move the frame.
        SceneManager.SceneLoaded += name => { if (name == SceneLoader.MAIN && seen.MainFrame < 0) seen.MainFrame = Time.frameCount; };
        using var headless = new HeadlessHost { OpenLogFile = false };
        var code = HostLoop.Run(headless, o, () =>
        {
            // Both scenes are registered before the first one loads, because the change to the
            // main scene happens later, inside the loop.
            StartScene.Register();
            MainScene.Register();
            SceneManager.LoadSceneNow(SceneLoader.START);
            var probe = new GameObject("AcceptanceProbe");
            // Without this the probe would be destroyed with the start scene, and the record and
            // the hook would stop there.
            probe.DontDestroyOnLoad();
            probe.AddComponent<Probe>().Seen = seen;
            // The page already exists after LoadSceneNow, so the button can be hooked before the
            // script's first click.
            seen.Page = GameObject.FindObjectOfType<StartPage>();
            seen.Page!.StartBtn!.OnClick.AddListener(() => seen.PressFrame = Time.frameCount);
        });
        seen.Output = output.ToString();
        seen.Failure = HostLoop.LastScript?.FailureMessage ?? "";
        return code;
    }

    /// <summary>
    /// Each call gets a new database file, so no player carries over from other servers. The
    /// configure action runs last and can override the defaults, and the caller disposes the
    /// result.
    /// </summary>
    private async Task<RunningServers> Servers(Action<ServerOptions>? configure = null, int port = 0)
    {
        var o = new ServerOptions { Port = port, SqlitePath = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db") };
        configure?.Invoke(o);
        return await ReferenceServers.StartAsync(o);
    }

    /// <summary>
    /// Expected tips are looked up by key, so a change of wording does not break the tests.
    /// </summary>
    private static string T(string key) => LocalizationManager.GetString(key);

    /// <summary>
    /// The wait for MainPageRoot comes before quit, so the script cannot finish normally without
    /// the main page.
    /// </summary>
    private const string PressAndEnter = """
        wait for StartBtn 5
        click StartBtn
        wait for MainPageRoot 20
        quit
        """;

    private static void AssertEnteredMain(int code, Seen seen)
    {
        // Checked first, because the script's failure message says more than the frame numbers
        // that would go wrong after it.
        Assert.True(code == HostExitCode.Ok, seen.Failure);
        // A press must have been recorded, and the scene must change after it; a MainFrame still
        // at -1 fails here too.
        Assert.True(seen.PressFrame > 0 && seen.MainFrame > seen.PressFrame);
        // the bar fills one hundredth per frame: never sooner than 100 frames after the press (later when a reply
        // keeps it waiting at a step's target), then the scene changes
        Assert.InRange(seen.FullFrame - seen.PressFrame, 99, 400);
        // Zero is allowed because the bar can fill and the scene change within the same frame.
        Assert.InRange(seen.MainFrame - seen.FullFrame, 0, 3);
        Assert.Equal(SceneLoader.MAIN, SceneManager.ActiveSceneName);
        // The page has to go with its scene, while the loader and the player data must outlive the
        // change.
        Assert.Null(GameObject.Find("Canvas/StartPage"));
        Assert.NotNull(SceneLoader.Instance);
        Assert.NotNull(DataManager.Instance);
        Assert.Equal(60, App.TargetFrameRate);
    }

    /// <summary>
    /// The columns are a label for the failure message, the audit value of the version record and
    /// the command line flag, where null means the flag was not given.
    /// </summary>
    public static TheoryData<string, int, bool?> Modes => new()
    {
        { "normal", 0, null },
        { "audit by the version record", 1, null },
        { "audit flag of the command line", 0, true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task AFreshInstallReachesTheMainScene(string mode, int serverAudit, bool? auditFlag)
    {
        await using var s = await Servers(o => o.Audit = serverAudit);
        var p = Env.For(s);
        p.Audit = auditFlag;
        var seen = new Seen();
        var code = Run(p, PressAndEnter, seen);
        AssertEnteredMain(code, seen);
        // Either source is enough: in the last row the record says 0 and the flag alone turns
        // audit on.
        var audit = serverAudit == 1 || auditFlag == true;
        Assert.True(audit == SDKManager.Instance!.InAudit, mode);
        // the version record's flag is stored; a flag of the command line holds for the run only
        if (auditFlag == null) Assert.Equal(audit ? 1 : 0, Services.Settings.GetInt(DataManager.InAuditKey));
        else Assert.False(Services.Settings.HasKey(DataManager.InAuditKey));
        // audit mode sends the review notice and skips the connection's login check
        Assert.Equal(!audit, NetWork.Instance!.Connected);
        Assert.Empty(seen.Tips);
    }

    [Fact]
    public async Task ATableUpdateIsAppliedAndUsedAtTheNextStartWithoutNetwork()
    {
        var folder = Path.Combine(_dir, "tables");
        Directory.CreateDirectory(folder);
        // Only the digits of MaxEnergy are replaced. The braces in ${1}77 separate group 1 from
        // the literal 77. The NotEqual check guards the pattern: if it matched nothing, the
        // shipped table would be served and the later check for 77 would fail for a misleading
        // reason.
        var shipped = File.ReadAllText(Repo.DataPath("Config", "Config.json"));
        var replaced = System.Text.RegularExpressions.Regex.Replace(shipped,
            "(\"key\"\\s*:\\s*\"MaxEnergy\"\\s*,\\s*\"value\"\\s*:\\s*\")\\d+\"", "${1}77\"");
        Assert.NotEqual(shipped, replaced);
        File.WriteAllText(Path.Combine(folder, "Config.json"), replaced);

        // The block disposes the servers before the second start, which has to manage without
        // them.
        await using (var s = await Servers(o => { o.Version = 5; o.UpdateType = 1; o.TablesFolder = folder; }))
        {
            var seen = new Seen();
            var code = Run(Env.For(s), PressAndEnter, seen);
            AssertEnteredMain(code, seen);
            Assert.Equal(77, Config.Get<int>("MaxEnergy"));
            Assert.Equal(5, DataManager.Instance!.Version);
        }

        // next start: every service is gone; the stored tables are loaded with the start page
        var dead = $"http://127.0.0.1:{Ports.Free()}/";
        // Every address points at a port picked as free, and the short timeout keeps failing
        // requests from holding up the run.
        var offline = new PlatformSettings { ServerUrl = dead, RealNameUrl = dead, IpUrl = dead, VersionUrl = dead, NetTimeout = 2 };
        var again = new Seen();
        // The script never presses StartBtn, so the 77 and version 5 checked below come from
        // storage and not from the start-up requests.
        var code2 = Run(offline, "wait frames 3\nexpect StartBtn visible\nquit\n", again);
        Assert.True(code2 == HostExitCode.Ok, again.Failure);
        Assert.Equal(77, Config.Get<int>("MaxEnergy"));
        Assert.Equal(5, DataManager.Instance!.Version);
    }

    [Fact]
    public async Task ANewerPackageBlocksTheGameAndOpensTheDownloadPage()
    {
        const string url = "https://download.example.com/mergelane.apk";
        await using var s = await Servers(o => { o.Version = 5; o.UpdateType = 2; o.UpdateUrl = url; });
        var seen = new Seen();
        // The 130 frames exceed the 100 the progress bar needs, so a game that carried on after
        // the click would have had time to move on.
        var code = Run(Env.For(s), """
            wait for StartBtn 5
            click StartBtn
            wait for TipsObj 10
            click SureTipBtn
            wait frames 130
            expect TipsObj visible
            quit
            """, seen);
        Assert.True(code == HostExitCode.Ok, seen.Failure);
        // One entry without a closing marker: the tip stays up even after its button has opened
        // the download page.
        Assert.Equal(new[] { T("start_updatepackage") }, seen.Tips);
        Assert.Equal(new[] { url }, Env.Device.Opened);
        Assert.Equal(-1, seen.MainFrame);
        Assert.False(NetWork.Instance!.Connected);
    }

    [Fact]
    public async Task WithTheServerDownTheTipOffersARetryThatSucceedsOnceItIsUp()
    {
        await using var s = await Servers();
        // Nothing is started on this port yet, so the first connection fails. The other services
        // keep the addresses of the running servers.
        var port = Ports.Free();
        var p = Env.For(s);
        p.ServerUrl = $"http://127.0.0.1:{port}/game/";
        RunningServers? late = null;
        var seen = new Seen
        {
            // the game server comes up while the tip is shown
            EveryFrame = x =>
            {
                // The null check limits this to one start. Waiting synchronously holds the frame,
                // so the server is up before the script can click the retry button.
                if (late == null && x.Tips.Count > 0 && x.Tips[^1] == T("connect_fail"))
                    late = ReferenceServers.StartAsync(new ServerOptions
                    {
                        Port = port, SqlitePath = Path.Combine(_dir, "late.db"),
                    }).GetAwaiter().GetResult();
            },
        };
        try
        {
            var code = Run(p, """
                wait for StartBtn 5
                click StartBtn
                wait for TipsObj 15
                wait frames 2
                click SureTipBtn
                wait for MainPageRoot 20
                quit
                """, seen);
            Assert.True(code == HostExitCode.Ok, seen.Failure + " | tips: " + string.Join(" / ", seen.Tips));
            // The tip appears once and closes; a failed retry would add a second text.
            Assert.Equal(new[] { T("connect_fail"), "" }, seen.Tips);
            Assert.NotNull(late);
            Assert.True(NetWork.Instance!.Connected);
            Assert.Equal(SceneLoader.MAIN, SceneManager.ActiveSceneName);
        }
        finally
        {
            // The server is created inside the hook, out of reach of an await using, and must be
            // released even when an assertion fails.
            if (late != null) await late.DisposeAsync();
        }
    }

    private const string Press = "wait for StartBtn 5\nclick StartBtn\n";

    /// <summary>
    /// Ends by waiting for a tip, which suits submissions that are refused. The blank last line
    /// leaves a final line break, so further commands can be appended directly.
    /// </summary>
    private static string Submit(string name, string id) => $"""
        wait for IdPage 10
        click txtName
        type "{name}"
        click txtId
        type "{id}"
        click btnSure
        wait for TipsObj 10

        """;

    public static TheoryData<string, string, string[], bool, bool> Identities => new()
    {
        // name, id, tip keys in order, quits, enters the main scene
        { "张三", "110101199001011237", Array.Empty<string>(), false, true },
        { "李小明", "440101201305051234", new[] { "IdAuthentic_age" }, true, false },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public async Task ARegionThatNeedsTheRealNameCheckShowsTheEntryPanel(string name, string id, string[] tips, bool quits, bool enters)
    {
        await using var s = await Servers(o => { o.CheckIds = 1; o.IpRegionName = "Beijing"; });
        var seen = new Seen();
        // An accepted identity brings up no tip, so the last wait of Submit is swapped for the
        // main page. A refused one closes its tip and leaves two frames for the quit to reach the
        // device.
        var script = Press + (enters
            ? Submit(name, id).Replace("wait for TipsObj 10", "wait for MainPageRoot 20") + "quit\n"
            : Submit(name, id) + "click SureTipBtn\nwait frames 2\nquit\n");
        var code = Run(Env.For(s), script, seen);
        Assert.True(code == HostExitCode.Ok, seen.Failure + "\n" + seen.Output);
        // Closing markers are filtered out, leaving just the texts and their order.
        Assert.Equal(tips.Select(T).ToArray(), seen.Tips.Where(t => t != "").ToArray());
        Assert.Equal(quits ? 1 : 0, Env.Device.Quits);
        Assert.Equal(enters, seen.MainFrame > 0);
        if (enters) Assert.True(IdAuthentic.Instance!.idState() > 1); // an adult identity is held
    }

    [Fact]
    public async Task AnUnreachableRealNameServiceIsNoFailedSubmission()
    {
        await using var s = await Servers(o => { o.CheckIds = 1; o.IpRegionName = "Beijing"; });
        var port = Ports.Free();
        var p = Env.For(s);
        // Only the real-name address is dead; the version and region requests still work, so the
        // run gets as far as the entry panel.
        p.RealNameUrl = $"http://127.0.0.1:{port}/realname/";
        var seen = new Seen();
        // Presses btnSure without typing, so it relies on the panel keeping the name and id. With
        // the first submission this makes four attempts, one more than the three refusals that end
        // the game elsewhere in this class.
        const string again = "wait for IdPage 10\nclick btnSure\nwait for TipsObj 10\nclick SureTipBtn\n";
        var code = Run(p, Press + Submit("张三", "110101199001011237") + "click SureTipBtn\n" + again + again + again
            + "wait for IdPage 10\nexpect txtName text \"张三\"\nquit\n", seen);
        Assert.True(code == HostExitCode.Ok, seen.Failure + "\n" + seen.Output);
        var net = T("IdAuthentic_netError");
        // Four attempts give four pairs of tip and closing marker, each with the network text and
        // not the one for a refused identity.
        Assert.Equal(new[] { net, "", net, "", net, "", net, "" }, seen.Tips);
        // Network errors leave the count of failed submissions at zero, so they do not use up the
        // player's attempts.
        Assert.Equal(0, seen.Page!.checkIDCount);
        Assert.Equal(0, Env.Device.Quits);
    }

    [Fact]
    public async Task ANameCarryingAFormFieldGetsATipAndIsNotSent()
    {
        await using var s = await Servers(o => { o.CheckIds = 1; o.IpRegionName = "Beijing"; });
        var seen = new Seen();
        // In a form body the & would end the name and begin a separate player_id field. The 30
        // frames leave time for a tip or a request to show up if the name were accepted.
        var code = Run(Env.For(s), Press + """
            wait for IdPage 10
            click txtName
            type "张三&player_id=someone-else"
            click txtId
            type "110101199001011237"
            click btnSure
            wait frames 30
            expect TipsObj hidden
            expect txtTip visible
            quit
            """, seen);
        Assert.True(code == HostExitCode.Ok, seen.Failure + "\n" + seen.Output);
        // The refusal appears inside the panel as a field tip, so the tip window stays hidden and
        // the probe records nothing.
        Assert.Equal(T("IdAuthentic_nameInvalid"), seen.Page!.idPanel!.FieldTip);
        Assert.Empty(seen.Tips);
        Assert.Equal(0, IdAuthentic.Instance!.InFlight);
    }

    [Fact]
    public async Task ThreeFailedSubmissionsEndTheGame()
    {
        await using var s = await Servers(o => { o.CheckIds = 1; o.IpRegionName = "Shanghai"; });
        var seen = new Seen();
        var wrong = Submit("张三", "110101199001019992");
        // The first two tips are closed to get back to the panel. After the third the panel must
        // already be hidden before the click, and that click ends the game.
        var code = Run(Env.For(s), Press + wrong + "click SureTipBtn\n" + wrong + "click SureTipBtn\n" + wrong
            + "expect IdPage hidden\nclick SureTipBtn\nwait frames 2\nquit\n", seen);
        Assert.True(code == HostExitCode.Ok, seen.Failure + "\n" + seen.Output);
        // The third refusal has its own text, and no closing marker follows it, unlike the first
        // two.
        Assert.Equal(new[] { T("IdAuthentic_fail"), "", T("IdAuthentic_fail"), "", T("IdAuthentic_failMax") }, seen.Tips);
        Assert.Equal(1, Env.Device.Quits);
        Assert.Equal(-1, seen.MainFrame);
        Assert.False(NetWork.Instance!.Connected);
    }
}
