/*
 * Runs the start page against a fake web server and a fake device, one row for each mix of version
 * reply, region list, ip reply and stored identity. The click on the start button sets off the
 * chain, and the paths the server has seen tell which requests were made. Each row's outcome is a
 * comma list of tokens. Expected steps are awaited first, then nearly every token is checked for
 * presence and absence alike, so a step the row does not list fails it too.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Platform;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>Rows of the start page's state table that turn on the region lookup and a stored identity.</summary>
[Collection("platform")]
public class StartStateTableTests
{
    /// <summary>
    /// The order of tokens inside an outcome is not checked, only which of them occur.
    /// </summary>
    public static TheoryData<string, int, string, string, int, int, string> Rows => new()
    {
        // case, version reply status, regions listed, ip reply ("500" = fails), stored age (0 = none), stored status, expected outcome
        { "version request fails: region check, then connect", 500, "Beijing", "Beijing", 0, 0, "connect" },
        { "ip lookup fails with the check asked for: entry panel", 200, "Beijing", "500", 0, 0, "query,panel" },
        { "empty region list: no check after the lookup", 200, "", "Beijing", 0, 0, "connect" },
        { "region not listed: no check", 200, "Beijing", "Guangdong", 0, 0, "connect" },
        { "stored minor: age tip, quits on confirm", 200, "Beijing", "Beijing", 15, 1, "tip:IdAuthentic_age,quit" },
        { "stored adult of status 2, query error: connect", 200, "Beijing", "Beijing", 30, 2, "query,connect" },
        { "stored adult of another status: connect without a query", 200, "Beijing", "Beijing", 30, 1, "connect" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void StateTable(string @case, int versionStatus, string regions, string ip, int age, int status, string outcome)
    {
        using var web = new FakeWeb();
        var host = PlatformEnv.Start(new PlatformSettings
        {
            ServerUrl = web.BaseUrl + "game/", RealNameUrl = web.BaseUrl + "realname/", IpUrl = web.BaseUrl + "ip",
            VersionUrl = web.BaseUrl + "version",
        });
        var device = new FakeDevice();
        Services.Device = device;
        host.Answers[HostMethods.CheckUpdate] = true;
        host.Answers[HostMethods.GetVersionURL] = web.BaseUrl + "version";
        // A bare object stands for the main scene, so the load after a connect does not build the
        // real one.
        SceneManager.Register(SceneLoader.MAIN, () => new GameObject("MainScene"));
        // Stored before the page is built, so the page starts with the identity in place; age 0
        // stores none.
        if (age > 0) IdAuthentic.Instance!.setIDInfo(new IDInfo { real_name = "张三", age = age, status = status, pi = "pi-1" });
        // The check is asked for in every row, but a row with status 500 sends an empty body, so
        // neither the flag nor the regions reach the page.
        var version = new VersionJson { CheckIds = 1 };
        if (regions.Length > 0) version.regionNames.Add(regions);
        // Every realname path answers 500, so a row that expects a query always meets a failed
        // one.
        web.Handler = r => r.Path switch
        {
            "/version" => versionStatus == 200 ? (200, GameJson.Write(version)) : (versionStatus, ""),
            "/ip" => ip == "500" ? (500, "") : (200, GameJson.Write(new IPInfo { status = "success", country = "China", regionName = ip })),
            "/game/connect" => (200, PlatformEnv.Envelope("success", GameJson.Write(new ConnectResp { token = "t", signKey = "0123456789abcdef" }), "5d6f66838e6e90dc")),
            _ => r.Path.StartsWith("/realname/", StringComparison.Ordinal) ? (500, "") : (404, ""),
        };
        var page = StartScene.Build();
        TestLoop.Frames(1);
        page.StartBtn!.SimulateClick();

        var expect = outcome.Split(',');
        bool Saw(string p) => web.Seen.ToArray().Any(s => s.Path == p);
        // Web replies do not arrive on a fixed frame, so expected steps are waited for instead of
        // checked at once.
        if (expect.Contains("connect")) Assert.True(TestLoop.Until(() => Saw("/game/connect")), @case);
        if (expect.Contains("panel")) Assert.True(TestLoop.Until(() => page.idPanel!.GameObject.ActiveSelf), @case);
        var tip = expect.FirstOrDefault(e => e.StartsWith("tip:", StringComparison.Ordinal));
        if (tip != null)
        {
            Assert.True(TestLoop.Until(() => page.TipShown), @case);
            // Cutting four characters removes the tip: prefix and leaves the text key, here
            // IdAuthentic_age.
            Assert.Equal(LocalizationManager.GetString(tip[4..]), page.TipText);
            page.SureTipBtn!.SimulateClick();
        }
        TestLoop.Frames(5);
        // Comparing two booleans checks both directions: for "query,connect" the query must have
        // been seen, and the panel must stay closed.
        Assert.True(expect.Contains("query") == Saw("/realname/api/open/queryRealName"), @case);
        Assert.True(expect.Contains("connect") == Saw("/game/connect"), @case);
        Assert.True(expect.Contains("panel") == page.idPanel!.GameObject.ActiveSelf, @case);
        Assert.True((expect.Contains("quit") ? 1 : 0) == device.Quits, @case);
        Assert.True(Saw("/ip"), @case); // not in audit mode: the region is always looked up
    }
}
