/*
 * Drives the start page from the start button to the main scene, with loopback replies, a fake
 * host and a fake device around it. A test makes a World, sets replies and stored settings in the
 * Boot callback, presses start, then steps frames until a condition holds and answers the tip, the
 * panel or the host. The steps run in the order version, table update, region, real-name check,
 * connection, and a step whose condition is not met is left out. With the audit flag on,
 * checkaudit takes the place of connect. The list of requested paths therefore shows which branch
 * ran.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Platform;

namespace MergeLane.Game.Tests.Startup;

/// <summary>The start page against a fake set of outside services on loopback.</summary>
[Collection("platform")]
public class StartPageTests
{
    /// <summary>
    /// Holds one test's surroundings. The replies are plain fields read when a request arrives, so
    /// a test can change them halfway and the next request gets the new value. Every test holds it
    /// with using, so the web server is disposed even when an assertion throws.
    /// </summary>
    internal sealed class World : IDisposable
    {
        public readonly FakeWeb Web = new();
        public FakeHost Host = null!;
        public StartPage Page = null!;
        public FakeDevice Device = new();
        public VersionJson Version = new();
        public IPInfo Ip = new() { status = "success", country = "China", regionName = "Guangdong" };
        /// <summary>
        /// Null sends Version as JSON; any other text, the empty one included, is sent as the body
        /// unchanged.
        /// </summary>
        public string? VersionBody;
        public TableJson Tables = new();
        public bool ConnectOk = true;
        /// <summary>
        /// Answers the real-name paths. Without a delegate, or when it returns null, Serve sends
        /// code 4004 instead.
        /// </summary>
        public Func<SeenRequest, (int, string)?>? RealName;
        /// <summary>The verification request is accepted and never answered.</summary>
        public bool AuthNeverAnswers;
        /// <summary>
        /// Set inside the build callback of the main scene, so it tells that the switch has
        /// happened and not merely that it was asked for.
        /// </summary>
        public bool MainLoaded;

        public string[] Paths => Web.Seen.ToArray().Select(s => s.Path).ToArray();
        public bool Saw(string path) => Paths.Contains(path);

        /// <summary>
        /// The order matters. The platform starts first because it yields the host; the default
        /// answers follow, so that the callback can replace them; the page is built last, so that
        /// settings stored by the callback are there when it first reads them. Page is null until
        /// then, so Press and Confirm need a Boot before them.
        /// </summary>
        public void Boot(Action<World>? before = null)
        {
            var settings = new PlatformSettings
            {
                ServerUrl = Web.BaseUrl + "game/", RealNameUrl = Web.BaseUrl + "realname/", IpUrl = Web.BaseUrl + "ip",
                VersionUrl = Web.BaseUrl + "unused",
            };
            Host = PlatformEnv.Start(settings, loadPlayer: false);
            Services.Device = Device;
            Host.Answers[HostMethods.CheckUpdate] = true;
            Host.Answers[HostMethods.GetVersionURL] = Web.BaseUrl + "version";
            SceneManager.Register(SceneLoader.MAIN, () => { MainLoaded = true; new GameObject("MainScene"); });
            Web.Handler = Serve;
            before?.Invoke(this);
            Page = StartScene.Build();
            TestLoop.Frames(1);
        }

        private (int, string)? Serve(SeenRequest r)
        {
            switch (r.Path)
            {
                case "/version": return (200, VersionBody ?? GameJson.Write(Version));
                case "/ip": return (200, GameJson.Write(Ip));
                // This reply is encrypted and the version reply is not, which the test of an
                // undecipherable update makes use of.
                case "/tables": return (200, AES.Encrypt(GameJson.Write(Tables)));
                case "/game/connect":
                    // ConnectOk is read for each request; false gives a plain HTTP 500 without an
                    // envelope.
                    return ConnectOk
                        ? (200, PlatformEnv.Envelope("success", GameJson.Write(new ConnectResp { token = "t", signKey = "0123456789abcdef" }), "5d6f66838e6e90dc"))
                        : (500, "");
                case "/game/checkaudit": return (200, PlatformEnv.Envelope("success", "", "5d6f66838e6e90dc"));
            }
            // Must stand before the RealName line: a null from the delegate is replaced by the
            // default reply, while a null returned here leaves the request unanswered.
            if (AuthNeverAnswers && r.Path.EndsWith("realNameAuth")) return null;
            if (r.Path.StartsWith("/realname/")) return RealName?.Invoke(r) ?? (200, "{\"code\":4004}");
            return (404, "");
        }

        public void Press() => Page.StartBtn!.SimulateClick();

        public bool Until(Func<bool> c) => TestLoop.Until(c);

        public void Confirm() => Page.SureTipBtn!.SimulateClick();

        public void Dispose() => Web.Dispose();
    }

    /// <summary>
    /// Sixty frames pass without a press. The host hears ClickLogin once in that time, but no web
    /// request may go out.
    /// </summary>
    [Fact]
    public void NothingHappensUntilTheStartButton()
    {
        using var w = new World();
        w.Boot();
        TestLoop.Frames(60);
        Assert.Equal(StartPage.State.Start, w.Page.CurrentState);
        Assert.Equal(0, w.Web.Count);
        Assert.Equal(1, w.Host.Count(HostMethods.ClickLogin));
        Assert.Equal(0, w.Host.Count(HostMethods.AuditTime)); // checkAudit answered false
    }

    /// <summary>
    /// With CheckUpdate false neither /version nor /ip is requested. After the connection the page
    /// asks the host for the cheat status and waits for its message; "0" lets the login go on, the
    /// player's GUID is registered and the main scene loads.
    /// </summary>
    [Fact]
    public void WithoutTheUpdateCheckTheGameGoesStraightToTheConnection()
    {
        using var w = new World();
        w.Boot(x => x.Host.Answers[HostMethods.CheckUpdate] = false);
        w.Press();
        Assert.False(w.Page.StartBtn!.GameObject.ActiveSelf);
        Assert.True(w.Until(() => w.Host.Count(HostMethods.GetLoginCheatStatus) == 1));
        Assert.Equal(new[] { "/game/connect" }, w.Paths);
        w.Host.Message(HostMethods.LoginCheatCallBack, "0");
        var guid = DataManager.Instance!.PlayerData.GUID;
        Assert.Equal(new object[] { guid }, w.Host.Last(HostMethods.SDKRegister));
        Assert.True(w.Until(() => w.MainLoaded));
        Assert.NotNull(SDKManager.Instance);
        Assert.NotNull(NetWork.Instance);
        Assert.True(NetWork.Instance!.Connected);
    }

    [Fact]
    public void TheBarMovesOneHundredthPerFrameAndNeverBack()
    {
        using var w = new World();
        w.Boot(x => x.Host.Answers[HostMethods.CheckUpdate] = false);
        w.Press();
        Assert.True(w.Until(() => w.Host.Count(HostMethods.GetLoginCheatStatus) == 1));
        w.Host.Message(HostMethods.LoginCheatCallBack, "0");
        var last = w.Page.CurrentProgress;
        var frames = 0;
        // At one hundredth per frame the way from 0 to 1 takes about 100 frames, so 400 leaves
        // room and still ends the loop if the bar stands still.
        while (!w.MainLoaded && frames < 400)
        {
            var bar = w.Page.ProgressSlider!.Value;
            TestLoop.Frames(1);
            frames++;
            // The frame that opens the main scene is left out of the checks, so last keeps the
            // value of the frame before. Its being at least 1 at the end shows that the bar was
            // full before the switch.
            if (w.MainLoaded) break;
            // The upper bound is the step of 0.01 plus a little for float rounding; the lower
            // bound of 0 fails on a step back.
            Assert.InRange(w.Page.CurrentProgress - last, 0f, 0.0101f);
            last = w.Page.CurrentProgress;
            Assert.True(w.Page.ProgressSlider.Value >= bar);
        }
        Assert.True(w.MainLoaded);
        Assert.True(last >= 1f);
    }

    /// <summary>
    /// The answer "2" quits at once: no frame is stepped between the message and the assertions.
    /// The registration that follows a "0" is not sent.
    /// </summary>
    [Fact]
    public void LoginRefusalQuitsWithoutATip()
    {
        using var w = new World();
        w.Boot(x => x.Host.Answers[HostMethods.CheckUpdate] = false);
        w.Press();
        Assert.True(w.Until(() => w.Host.Count(HostMethods.GetLoginCheatStatus) == 1));
        w.Host.Message(HostMethods.LoginCheatCallBack, "2");
        Assert.Equal(1, w.Device.Quits);
        Assert.False(w.Page.TipShown);
        Assert.Equal(0, w.Host.Count(HostMethods.SDKRegister));
    }

    /// <summary>
    /// Each confirm closes the tip and starts another connection, so the tips appear after 1, 2 and
    /// 3 requests. Unlike failed identity submissions, the third failure does not end the game, and
    /// the login goes on once the service answers.
    /// </summary>
    [Fact]
    public void FailedConnectionOffersUnlimitedRetries()
    {
        using var w = new World();
        w.Boot(x => { x.Host.Answers[HostMethods.CheckUpdate] = false; x.ConnectOk = false; });
        w.Press();
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.Equal(LocalizationManager.GetString("connect_fail"), w.Page.TipText);
            Assert.Equal(attempt, w.Paths.Count(p => p == "/game/connect"));
            w.Confirm();
            Assert.False(w.Page.TipShown);
        }
        w.ConnectOk = true;
        Assert.True(w.Until(() => w.Host.Count(HostMethods.GetLoginCheatStatus) == 1));
    }

    /// <summary>
    /// The stored and the offered version are both 5, so the table update that type 1 stands for is
    /// not fetched: the path list has no /tables, and no record is held.
    /// </summary>
    [Fact]
    public void EqualDataVersionSkipsTheUpdateAndTheRegionIsChecked()
    {
        using var w = new World();
        w.Boot(x => { Services.Settings.SetInt("Version_vexol", 5); x.Version = new VersionJson { Version = 5, UpdateType = 1 }; });
        w.Press();
        Assert.True(w.Until(() => w.Saw("/game/connect")));
        Assert.Equal(new[] { "/version", "/ip", "/game/connect" }, w.Paths);
        Assert.Null(w.Page.HeldVersion);
    }

    /// <summary>
    /// Stored version 1 against offered version 2 with type 1 makes the page fetch UpdateURL. The
    /// text is stored under the table's name, is in force without a restart, and the data version
    /// moves to 2.
    /// </summary>
    [Fact]
    public void TableUpdateStoresAndAppliesEveryTableThenTheVersion()
    {
        using var w = new World();
        var text = GameFixture.ShippedTextWith("lbl_start", "出发");
        w.Boot(x =>
        {
            Services.Settings.SetInt("Version_vexol", 1);
            x.Version = new VersionJson { Version = 2, UpdateType = 1, UpdateURL = x.Web.BaseUrl + "tables" };
            x.Tables = new TableJson { TableList = { new TableItem { TableName = "zhhans", TableValue = text } } };
        });
        w.Press();
        // The region check comes after the update, so a request to /ip means that the tables and
        // the version have been dealt with and can be read.
        Assert.True(w.Until(() => w.Saw("/ip")));
        Assert.Equal(text, Services.Settings.GetString("zhhans"));
        Assert.Equal("出发", LocalizationManager.GetString("lbl_start"));
        Assert.Equal(2, Services.Settings.GetInt("Version_vexol"));
    }

    /// <summary>
    /// The reply decrypts and parses as usual, so what gets refused here is the table name: a key
    /// of another setting, or a path. The version stays at 1, and the start still goes on to the
    /// region check.
    /// </summary>
    [Theory]
    [InlineData("Player_vexol")]
    [InlineData("InAudit_vexol")]
    [InlineData("../Config/Hero")]
    [InlineData("sound")]
    public void TableUpdateNeverOverwritesOtherStoredSettings(string name)
    {
        using var w = new World();
        w.Boot(x =>
        {
            Services.Settings.SetInt("Version_vexol", 1);
            // Stored as 0 so that an overwrite with the table's value "1" would show.
            Services.Settings.SetInt("sound", 0);
            x.Version = new VersionJson { Version = 2, UpdateType = 1, UpdateURL = x.Web.BaseUrl + "tables" };
            x.Tables = new TableJson { TableList = { new TableItem { TableName = name, TableValue = "1" } } };
        });
        w.Press();
        Assert.True(w.Until(() => w.Saw("/ip")));
        Assert.NotEqual("1", Services.Settings.GetString(name));
        Assert.Equal(1, Services.Settings.GetInt("Version_vexol")); // offered again next time
    }

    [Fact]
    public void UndecipherableTableUpdateKeepsTheDataVersion()
    {
        using var w = new World();
        w.Boot(x =>
        {
            Services.Settings.SetInt("Version_vexol", 1);
            // UpdateURL points at the version endpoint, which answers 200 with plain JSON. The
            // download itself succeeds, so the case tests the decryption step and not a network
            // failure.
            x.Version = new VersionJson { Version = 2, UpdateType = 1, UpdateURL = x.Web.BaseUrl + "version" };
        });
        w.Press();
        Assert.True(w.Until(() => w.Saw("/ip")));
        Assert.Equal(1, Services.Settings.GetInt("Version_vexol"));
    }

    /// <summary>
    /// Type 2 never gets past its tip. Each confirm opens the download page and leaves the tip up,
    /// so two confirms give two entries, and /version remains the only request.
    /// </summary>
    [Fact]
    public void PackageUpdateBlocksTheGameAndOpensTheDownloadPage()
    {
        using var w = new World();
        w.Boot(x => x.Version = new VersionJson { Version = 9, UpdateType = 2, UpdateURL = "https://example.invalid/app" });
        w.Press();
        Assert.True(w.Until(() => w.Page.TipShown));
        Assert.Equal(LocalizationManager.GetString("start_updatepackage"), w.Page.TipText);
        w.Confirm();
        w.Confirm();
        Assert.Equal(new[] { "https://example.invalid/app", "https://example.invalid/app" }, w.Device.Opened);
        TestLoop.Frames(30);
        Assert.Equal(new[] { "/version" }, w.Paths);
        Assert.Equal(StartPage.State.Wait, w.Page.CurrentState);
        Assert.True(w.Page.TipShown);
    }

    /// <summary>
    /// Type 3 is neither a table update nor a package update. The record is kept in HeldVersion,
    /// the start pauses on the tip, and the region is checked only after the confirm. The stored
    /// version stays 0, so the record does not count as applied.
    /// </summary>
    [Fact]
    public void UnknownUpdateTypeShowsATipThenChecksTheRegion()
    {
        using var w = new World();
        w.Boot(x => x.Version = new VersionJson { Version = 9, UpdateType = 3 });
        w.Press();
        Assert.True(w.Until(() => w.Page.TipShown));
        Assert.NotEmpty(w.Page.TipText);
        Assert.NotNull(w.Page.HeldVersion);
        Assert.False(w.Saw("/ip"));
        w.Confirm();
        Assert.False(w.Page.TipShown);
        Assert.True(w.Until(() => w.Saw("/game/connect")));
        Assert.Equal(0, Services.Settings.GetInt("Version_vexol"));

        // a start press while such a record is held: the same tip, then the region check
        w.Page.OnClickStartBtn();
        Assert.True(w.Page.TipShown);
        w.Confirm();
        // Read without stepping a frame, since the confirm itself moves the state on.
        Assert.Equal(StartPage.State.CheckIP, w.Page.CurrentState);
    }

    /// <summary>
    /// An empty body brings up a tip that must be confirmed before the region check. Unreadable
    /// text goes on without a confirm, so only the empty case enters the branch below.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    public void EmptyOrUnreadableVersionReplyContinuesWithTheRegionCheck(string body)
    {
        using var w = new World();
        w.Boot(x => x.VersionBody = body);
        w.Press();
        if (body.Length == 0)
        {
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.False(w.Saw("/ip"));
            w.Confirm();
        }
        Assert.True(w.Until(() => w.Saw("/game/connect")));
        Assert.Contains("/ip", w.Paths);
    }

    /// <summary>
    /// The rows are a failed lookup, another country, and the right country in the wrong case, so
    /// the name must match exactly. Beijing is listed and CheckIds is 1, which would lead to the
    /// real-name check for a mainland reply; its absence here comes from the status or the country
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("fail", "China")]
    [InlineData("success", "United States")]
    [InlineData("success", "china")]
    public void OutsideMainlandChinaSwitchesAuditOnAndSkipsTheRealNameCheck(string status, string country)
    {
        using var w = new World();
        w.Boot(x =>
        {
            x.Version = new VersionJson { CheckIds = 1, regionNames = { "Beijing" } };
            x.Ip = new IPInfo { status = status, country = country, regionName = "Beijing" };
        });
        w.Press();
        Assert.True(w.Until(() => w.MainLoaded));
        // The audit flag has to be on both in the running manager and in the stored settings,
        // where the next start finds it.
        Assert.True(SDKManager.Instance!.InAudit);
        Assert.Equal(1, Services.Settings.GetInt("InAudit_vexol"));
        Assert.Contains("/game/checkaudit", w.Paths);
        Assert.DoesNotContain("/game/connect", w.Paths);
        Assert.DoesNotContain(w.Paths, p => p.StartsWith("/realname/"));
        Assert.Equal(0, w.Host.Count(HostMethods.GetLoginCheatStatus));
        Assert.False(w.Page.BtnAge!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Without a stored flag the button starts hidden. By the time /ip is requested the flag has
    /// been written as 0 and the button is visible.
    /// </summary>
    [Fact]
    public void AgeButtonIsHiddenOnAFirstStartAndShownOnceTheFlagIsOff()
    {
        using var w = new World();
        w.Boot();
        Assert.False(w.Page.BtnAge!.GameObject.ActiveSelf);
        w.Press();
        Assert.True(w.Until(() => w.Saw("/ip")));
        Assert.True(w.Page.BtnAge.GameObject.ActiveSelf);
        // The default of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(0, Services.Settings.GetInt("InAudit_vexol", -1));
        w.Page.BtnAge.SimulateClick();
        Assert.True(w.Page.AgeObj!.ActiveSelf);
        w.Page.BtnCloseAge!.SimulateClick();
        Assert.False(w.Page.AgeObj.ActiveSelf);
    }

    /// <summary>
    /// The service answers as for an identity already verified (age 30, status 1), so the listed
    /// region reaches the connection without the entry panel and a login report is sent. For
    /// Guangdong, which is not in the list, neither request is made.
    /// </summary>
    [Theory]
    [InlineData("Beijing", true)]
    [InlineData("Guangdong", false)]
    public void RealNameCheckOnlyForListedRegions(string region, bool checkedName)
    {
        using var w = new World();
        w.Boot(x =>
        {
            x.Version = new VersionJson { CheckIds = 1, regionNames = { "Beijing", "Shanghai" } };
            x.Ip.regionName = region;
            x.RealName = r => r.Path.EndsWith("queryRealName")
                ? (200, "{\"code\":0,\"data\":{\"age\":30,\"status\":1,\"pi\":\"pi-9\"}}")
                : (200, "{\"code\":0}");
        });
        w.Press();
        Assert.True(w.Until(() => w.Saw("/game/connect")));
        // The extra frames let a late real-name request arrive, so that the unlisted case does not
        // pass too early.
        TestLoop.Frames(5);
        Assert.Equal(checkedName, w.Saw("/realname/api/open/queryRealName"));
        Assert.Equal(checkedName, w.Saw("/realname/api/open/loginReport"));
    }

    /// <summary>
    /// RealName stays unset, so code 4004 answers both requests: for the query it opens the entry
    /// panel, for a submission it counts as a failure. Failures 1 and 2 show the ordinary tip,
    /// failure 3 shows the last one, and its confirm quits the game.
    /// </summary>
    [Fact]
    public void ThreeFailedSubmissionsEndTheGame()
    {
        using var w = new World();
        w.Boot(x =>
        {
            x.Version = new VersionJson { CheckIds = 1, regionNames = { "Beijing" } };
            x.Ip.regionName = "Beijing";
        });
        w.Press();
        var panel = w.Page.idPanel!;
        Assert.True(w.Until(() => panel.GameObject.ActiveSelf));
        panel.btnSure!.SimulateClick(); // empty fields: nothing sent
        TestLoop.Frames(3);
        Assert.DoesNotContain("/realname/api/open/realNameAuth", w.Paths);
        for (var i = 1; i <= 3; i++)
        {
            panel.txtName!.text = "张三";
            panel.txtId!.text = "110101199001011237";
            panel.btnSure.SimulateClick();
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.Equal(i, w.Page.checkIDCount);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Equal(LocalizationManager.GetString(i < 3 ? "IdAuthentic_fail" : "IdAuthentic_failMax"), w.Page.TipText);
            w.Confirm();
            if (i < 3)
            {
                // After a counted failure the panel comes back with the name cleared, so the loop
                // types both fields again each time.
                Assert.True(panel.GameObject.ActiveSelf);
                Assert.Equal("", panel.txtName.text);
            }
        }
        Assert.Equal(1, w.Device.Quits);
    }

    /// <summary>
    /// Needs a World whose region is listed and whose query reply does not accept the player;
    /// otherwise the panel does not open and the wait fails.
    /// </summary>
    private static IdPage OpenEntryPanel(World w)
    {
        w.Press();
        var panel = w.Page.idPanel!;
        Assert.True(w.Until(() => panel.GameObject.ActiveSelf));
        return panel;
    }

    /// <summary>
    /// The extra callback runs last, so it can replace the record, the region and the real-name
    /// replies set here.
    /// </summary>
    private static void BootWithCheck(World w, Action<World>? more = null) => w.Boot(x =>
    {
        x.Version = new VersionJson { CheckIds = 1, regionNames = { "Beijing" } };
        x.Ip.regionName = "Beijing";
        more?.Invoke(x);
    });

    /// <summary>
    /// A fault in the connection or in the reply says nothing about the identity, so checkIDCount
    /// stays 0 and the game never quits. Code 4002 gives the service tip, the other four faults the
    /// network tip.
    /// </summary>
    [Theory]
    [InlineData("timeout", "IdAuthentic_netError")]
    [InlineData("refused", "IdAuthentic_netError")]
    [InlineData("http500", "IdAuthentic_netError")]
    [InlineData("unreadable", "IdAuthentic_netError")]
    [InlineData("badsign", "IdAuthentic_serviceError")]
    public void ASubmissionWithoutAVerdictIsNoFailure(string fault, string tipKey)
    {
        using var w = new World();
        BootWithCheck(w, x =>
        {
            x.AuthNeverAnswers = fault == "timeout";
            // Requests other than the submission get 4004, so the panel opens under each fault.
            // "timeout" and "refused" do not depend on the last arm: the first is left unanswered
            // in Serve, the second goes to another port.
            x.RealName = r => !r.Path.EndsWith("realNameAuth") ? (200, "{\"code\":4004}") : fault switch
            {
                "http500" => (500, ""),
                "unreadable" => (200, "<html>"),
                "badsign" => (200, "{\"code\":4002,\"data\":null}"),
                _ => (200, "{\"code\":4004}"),
            };
        });
        var panel = OpenEntryPanel(w);
        // Changed only after the panel is open, because the query before it has to reach the fake
        // service.
        if (fault == "refused") IdAuthentic.Instance!.Url = $"http://127.0.0.1:{Ports.Free()}/";
        // Started after the panel has opened, so the log lines checked below come from the
        // submissions.
        using var log = new LogCapture();
        // more tries than the three failures that end the game
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            panel.txtName!.text = "张三";
            panel.txtId!.text = "110101199001011237";
            panel.btnSure!.SimulateClick();
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.Equal(LocalizationManager.GetString(tipKey), w.Page.TipText);
            Assert.Equal(0, w.Page.checkIDCount);
            Assert.False(panel.GameObject.ActiveSelf);
            w.Confirm();
            Assert.False(w.Page.TipShown);
            Assert.True(panel.GameObject.ActiveSelf);
            Assert.Equal("张三", panel.txtName.text); // what was typed stays for the retry
        }
        Assert.Equal(0, w.Device.Quits);
        if (fault == "timeout")
        {
            Assert.True(log.Has("HandleTimeout:"));
            Assert.True(log.Has("id:1001, msg:"));
        }

        // the service's answer that the identity does not match still counts
        w.AuthNeverAnswers = false;
        // With RealName null the submission gets 4004 again. The fields still hold the last input,
        // so a click is enough, and the count going from 0 to 1 shows that the four earlier tries
        // were not counted.
        w.RealName = null;
        if (fault == "refused") IdAuthentic.Instance!.Url = w.Web.BaseUrl + "realname/";
        panel.btnSure!.SimulateClick();
        Assert.True(w.Until(() => w.Page.TipShown));
        Assert.Equal(LocalizationManager.GetString("IdAuthentic_fail"), w.Page.TipText);
        Assert.Equal(1, w.Page.checkIDCount);
    }

    /// <summary>
    /// The rows are a name with a form separator that would add a field, a name with a space, an id
    /// of 17 characters, one with a wrong check digit, and 18 letters. For the fourth, the weighted
    /// sum of the first 17 digits is 126; 126 mod 11 is 5, which calls for a final 7, so the 8 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("张三&player_id=X", "110101199001011237", "IdAuthentic_nameInvalid")]
    [InlineData("张 三", "110101199001011237", "IdAuthentic_nameInvalid")]
    [InlineData("张三", "11010119900101123", "IdAuthentic_idInvalid")]
    [InlineData("张三", "110101199001011238", "IdAuthentic_idInvalid")]
    [InlineData("张三", "ABCDEFGHIJKLMNOPQR", "IdAuthentic_idInvalid")]
    public void AFieldThatCannotBeSentShowsATipOnThePanel(string name, string id, string tipKey)
    {
        using var w = new World();
        BootWithCheck(w);
        var panel = OpenEntryPanel(w);
        panel.txtName!.text = name;
        panel.txtId!.text = id;
        panel.btnSure!.SimulateClick();
        TestLoop.Frames(3);
        Assert.Equal(LocalizationManager.GetString(tipKey), panel.FieldTip);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(w.Page.TipShown);
        Assert.Equal(0, w.Page.checkIDCount);
        Assert.DoesNotContain("/realname/api/open/realNameAuth", w.Paths);
        // the next edit clears the tip; a valid pair (final "x" in lower case) is sent
        panel.txtId.text = "11010119900101127x";
        Assert.Equal("", panel.FieldTip);
        panel.txtName.text = "张三";
        panel.btnSure.SimulateClick();
        Assert.True(w.Until(() => w.Saw("/realname/api/open/realNameAuth")));
        // The lower-case x is sent as a capital. It is the right check character: the weighted sum
        // is 134, and 134 mod 11 is 2, which stands for X.
        Assert.Contains("&id_card=11010119900101127X&", w.Web.Seen.ToArray().First(r => r.Path.EndsWith("realNameAuth")).Text);
    }

    /// <summary>
    /// 18 is the lowest accepted age. The query's 4004 opens the panel and the submission is then
    /// verified in both rows, so the age alone decides. At 17 the tip names the age, and its
    /// confirm quits without a second try.
    /// </summary>
    [Theory]
    [InlineData(17, false)]
    [InlineData(18, true)]
    public void SubmittedIdentityIsAcceptedByAge(int age, bool enters)
    {
        using var w = new World();
        w.Boot(x =>
        {
            x.Version = new VersionJson { CheckIds = 1, regionNames = { "Beijing" } };
            x.Ip.regionName = "Beijing";
            x.RealName = r => r.Path.EndsWith("realNameAuth")
                ? (200, "{\"code\":0,\"data\":{\"real_name\":\"张三\",\"age\":" + age + ",\"status\":1,\"pi\":\"p\"}}")
                : (200, "{\"code\":4004}");
        });
        w.Press();
        var panel = w.Page.idPanel!;
        Assert.True(w.Until(() => panel.GameObject.ActiveSelf));
        panel.txtName!.text = "张三";
        panel.txtId!.text = "110101199001011237";
        panel.btnSure!.SimulateClick();
        if (enters)
        {
            Assert.True(w.Until(() => w.Saw("/game/connect")));
            Assert.False(panel.GameObject.ActiveSelf);
        }
        else
        {
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.Equal(LocalizationManager.GetString("IdAuthentic_age"), w.Page.TipText);
            w.Confirm();
            Assert.Equal(1, w.Device.Quits);
        }
        // The identity is stored in both rows, also when the player is too young to enter.
        Assert.NotEqual("", Services.Settings.GetString("ID_vexol"));
    }

    /// <summary>
    /// The record carries an audit flag and a table update at once. The new text must still be in
    /// force when checkaudit is requested, so a reload caused by the flag may not come after the
    /// update and undo it. With the audit already on, the region is not asked for.
    /// </summary>
    [Fact]
    public void AuditFlagOfTheVersionRecordReloadsTablesBeforeTheUpdateIsApplied()
    {
        using var w = new World();
        w.Boot(x =>
        {
            Services.Settings.SetInt("Version_vexol", 1);
            x.Version = new VersionJson { Version = 2, UpdateType = 1, Audit = 1, UpdateURL = x.Web.BaseUrl + "tables" };
            x.Tables = new TableJson { TableList = { new TableItem { TableName = "zhhans", TableValue = GameFixture.ShippedTextWith("lbl_start", "出发") } } };
        });
        w.Press();
        Assert.True(w.Until(() => w.Saw("/game/checkaudit")));
        Assert.True(SDKManager.Instance!.InAudit);
        Assert.Equal("出发", LocalizationManager.GetString("lbl_start"));
        Assert.Equal(2, Services.Settings.GetInt("Version_vexol"));
        Assert.DoesNotContain("/ip", w.Paths);
    }

    /// <summary>
    /// The flag is stored in the Boot callback, before the page is built, so the button is visible
    /// without a press.
    /// </summary>
    [Fact]
    public void AgeButtonShowsAtOnceWhenTheStoredFlagIsOff()
    {
        using var w = new World();
        w.Boot(_ => Services.Settings.SetInt("InAudit_vexol", 0));
        Assert.True(w.Page.BtnAge!.GameObject.ActiveSelf);
    }
}
