/*
 * Checks what a client fetches at startup, namely the version record, the IP reply and the
 * enciphered table update, and how settings are read and refused. Tests set options through
 * TestServer.StartAsync, take the addresses from Servers and compare the JSON that comes back.
 * UpdateURL links two of the steps: it is empty by default, equals TablesUrl for UpdateType 1 and
 * leads to a page for UpdateType 2.
 */
using System.Text.Json;
using Xunit;

namespace MergeLane.Server.Tests;

public sealed class StartupServiceTests
{
    /// <summary>
    /// Has to match the server's default table key, which enciphers both the AppSecret field and
    /// the whole table reply.
    /// </summary>
    private const string TableKey = "5d3c9f62ab18e7d4";

    /// <summary>
    /// GetStringAsync throws on an unsuccessful status, so a failing endpoint ends the test before
    /// any parsing.
    /// </summary>
    private static async Task<JsonElement> GetJson(TestServer s, string url) =>
        JsonDocument.Parse(await s.Http.GetStringAsync(url)).RootElement.Clone();

    [Fact]
    public async Task Defaults_LetANewPlayerGoStraightOn()
    {
        await using var s = await TestServer.StartAsync();
        var v = await GetJson(s, s.Servers.VersionUrl);
        Assert.Equal(0, v.GetProperty("Version").GetInt32());
        Assert.Equal(0, v.GetProperty("UpdateType").GetInt32());
        Assert.Equal(0, v.GetProperty("Audit").GetInt32());
        Assert.Equal(0, v.GetProperty("CheckIds").GetInt32());
        Assert.Equal("", v.GetProperty("UpdateURL").GetString());
        // The application secret travels enciphered with the table-update key.
        Assert.Equal("mergelane-desktop-app-secret", GameClient.Decrypt(TableKey, v.GetProperty("AppSecret").GetString()!));

        var ip = await GetJson(s, s.Servers.IpUrl);
        Assert.Equal("success", ip.GetProperty("status").GetString());
        Assert.Equal("China", ip.GetProperty("country").GetString());
        var regions = v.GetProperty("regionNames").EnumerateArray().Select(e => e.GetString()).ToList();
        // The two default replies have to agree: the region reported for the player must not be
        // among those listed in the version record.
        Assert.DoesNotContain(ip.GetProperty("regionName").GetString(), regions);
    }

    /// <summary>
    /// The last row checks that empty strings are passed on as they are and not replaced by the
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("success", "China", "Beijing")]
    [InlineData("success", "United States", "California")]
    [InlineData("fail", "", "")]
    public async Task IpReply_FollowsTheSettings(string status, string country, string region)
    {
        await using var s = await TestServer.StartAsync(o =>
        {
            o.IpStatus = status;
            o.IpCountry = country;
            o.IpRegionName = region;
        });
        var ip = await GetJson(s, s.Servers.IpUrl);
        Assert.Equal(status, ip.GetProperty("status").GetString());
        Assert.Equal(country, ip.GetProperty("country").GetString());
        Assert.Equal(region, ip.GetProperty("regionName").GetString());
    }

    [Fact]
    public async Task VersionRecord_FollowsTheSettings()
    {
        await using var s = await TestServer.StartAsync(o =>
        {
            o.Version = 5;
            o.UpdateType = 2;
            o.Audit = 1;
            o.CheckIds = 1;
            o.RegionNames = ["Guangdong"];
        });
        var v = await GetJson(s, s.Servers.VersionUrl);
        Assert.Equal(5, v.GetProperty("Version").GetInt32());
        Assert.Equal(2, v.GetProperty("UpdateType").GetInt32());
        Assert.Equal(1, v.GetProperty("Audit").GetInt32());
        Assert.Equal(1, v.GetProperty("CheckIds").GetInt32());
        Assert.Equal(["Guangdong"], v.GetProperty("regionNames").EnumerateArray().Select(e => e.GetString()!).ToArray());
        // The address is followed and not compared, so the test requires only that it answers
        // successfully.
        var page = await s.Http.GetAsync(v.GetProperty("UpdateURL").GetString());
        Assert.True(page.IsSuccessStatusCode);
    }

    /// <summary>
    /// Three of the seven files are usable. Broken.json is cut off, Object.json is valid but holds
    /// an object where the accepted tables hold an array, notes.md has another extension, and
    /// other.txt shows that a .txt file is not taken merely for its extension.
    /// </summary>
    [Fact]
    public async Task TableUpdate_SendsTheFolderEnciphered_SkippingUnusableFiles()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mergelane-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            await File.WriteAllTextAsync(Path.Combine(dir, "Config.json"),
                "[{\"key\":\"MaxEnergy\",\"value\":\"99\",\"desc\":\"\"}]");
            await File.WriteAllTextAsync(Path.Combine(dir, "Hero.json"), "[{\"id\":1}]");
            await File.WriteAllTextAsync(Path.Combine(dir, "zhhans.txt"), "start_ok=开始\n");
            await File.WriteAllTextAsync(Path.Combine(dir, "Broken.json"), "[{\"id\":");
            await File.WriteAllTextAsync(Path.Combine(dir, "Object.json"), "{\"id\":1}");
            await File.WriteAllTextAsync(Path.Combine(dir, "notes.md"), "ignored");
            await File.WriteAllTextAsync(Path.Combine(dir, "other.txt"), "ignored");

            await using var s = await TestServer.StartAsync(o =>
            {
                o.Version = 2;
                o.UpdateType = 1;
                o.TablesFolder = dir;
            });
            var v = await GetJson(s, s.Servers.VersionUrl);
            var url = v.GetProperty("UpdateURL").GetString()!;
            Assert.Equal(s.Servers.TablesUrl, url);

            var plain = GameClient.Decrypt(TableKey, await s.Http.GetStringAsync(url));
            Assert.NotNull(plain);
            // ToDictionary throws on a repeated TableName, so a table sent twice fails the test as
            // well.
            var items = JsonDocument.Parse(plain!).RootElement.GetProperty("TableList").EnumerateArray()
                .ToDictionary(e => e.GetProperty("TableName").GetString()!, e => e.GetProperty("TableValue").GetString()!);
            // Sorting makes the check independent of the order in which the server lists the
            // folder; ordinal order puts capitals first, hence zhhans last.
            Assert.Equal(["Config", "Hero", "zhhans"], items.Keys.Order(StringComparer.Ordinal).ToArray());
            // TableValue is the file's text carried as a JSON string, with the final newline kept.
            Assert.Equal("start_ok=开始\n", items["zhhans"]);
            Assert.Equal("[{\"id\":1}]", items["Hero"]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The new GUID ensures that the folder does not exist. The reply must still be enciphered and
    /// contain a TableList, with zero entries, and it is served although UpdateType is left at its
    /// default.
    /// </summary>
    [Fact]
    public async Task TableUpdate_WithoutAFolder_IsAnEmptyList()
    {
        await using var s = await TestServer.StartAsync(o => o.TablesFolder = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid()));
        var plain = GameClient.Decrypt(TableKey, await s.Http.GetStringAsync(s.Servers.TablesUrl));
        Assert.Equal(0, JsonDocument.Parse(plain!).RootElement.GetProperty("TableList").GetArrayLength());
    }

    [Fact]
    public async Task Server_BindsLoopbackOnly_ByDefault()
    {
        await using var s = await TestServer.StartAsync();
        // Only the prefix is compared because the port differs from run to run.
        Assert.StartsWith("http://127.0.0.1:", s.Servers.GameUrl);
    }

    /// <summary>
    /// The exception reaches the test because StartAsync removes its folder and rethrows.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("")]
    public async Task BadCipherKeySetting_IsRefusedAtStart_WithoutShowingIt(string key)
    {
        var e = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o => o.BootstrapKey = key));
        // Every string contains the empty string, so DoesNotContain would fail for the zero-length
        // key whatever the message said.
        if (key.Length > 0) Assert.DoesNotContain(key, e.Message);
    }

    /// <summary>
    /// Giving only index 0 yields a list of one, not Hebei followed by the default Shanghai.
    /// Identities is not mentioned in the arguments and keeps its three built-in entries.
    /// </summary>
    [Fact]
    public void CommandLineSettings_ReplaceTheDefaultLists()
    {
        var o = Program.ReadOptions(["--Port", "6001", "--RegionNames:0", "Hebei", "--CheckIds", "1"]);
        Assert.Equal(6001, o.Port);
        Assert.Equal(["Hebei"], o.RegionNames);
        Assert.Equal(1, o.CheckIds);
        Assert.Equal(3, o.Identities.Count);
        // Reading again without arguments shows the defaults that the first call replaced.
        var d = Program.ReadOptions([]);
        Assert.Equal(["Beijing", "Shanghai"], d.RegionNames);
    }
}
