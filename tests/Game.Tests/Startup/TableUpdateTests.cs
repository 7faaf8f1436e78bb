/*
 * Follows downloaded tables and texts into the stored settings and out again: when an update is
 * refused, when stored copies replace the shipped ones, and when they are dropped. The first class
 * boots a start page world with a broken update, or seeds Services.Settings by hand after
 * PlatformEnvStart and then triggers the load with TableManager.Init or a text lookup. Its text
 * helpers change one spot of a shipped file, so a case differs from good data in a known place.
 * The second class breaks the shipped Config.json itself, in a temporary copy of the data folder,
 * and follows the player from boot to the forced quit.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Startup;

/// <summary>The server's table update through the start page: checked as a whole, stored all or nothing.</summary>
[Collection("platform")]
public class TableUpdateTests
{
    /// <summary>
    /// The Contains assert names the missing fragment when the shipped Hero.json changes its
    /// layout; without it the case would die in ReplaceFirst with a range error. The first
    /// occurrence is the one changed, which is why the tests look at record 1 and at list[0].
    /// </summary>
    private static string HeroWith(string from, string to)
    {
        var text = GameFixture.Shipped("Hero.json");
        Assert.Contains(from, text);
        return ReplaceFirst(text, from, to);
    }

    /// <summary>
    /// Unlike string.Replace this touches one occurrence: "a1a1" with "a" to "b" gives "b1a1". The
    /// fragment must be present, because an index of -1 makes the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var i = text.IndexOf(from, StringComparison.Ordinal);
        return text[..i] + to + text[(i + from.Length)..];
    }

    /// <summary>
    /// Cuts from the first match up to and including the next newline, so the line must end in one.
    /// Text before the match on the same line, such as indentation, stays in place. The fragment
    /// has to be specific enough not to match earlier in the file.
    /// </summary>
    private static string ShippedWithout(string file, string line)
    {
        var text = GameFixture.Shipped(file);
        var start = text.IndexOf(line, StringComparison.Ordinal);
        Assert.True(start >= 0, line);
        var end = text.IndexOf('\n', start);
        return text[..start] + text[(end + 1)..];
    }

    /// <summary>
    /// Swaps the value of one setting and leaves the rest of the record alone. The new value goes
    /// in raw between the existing quotes, so it must not need JSON escaping.
    /// </summary>
    private static string ConfigWith(string key, string value)
    {
        var text = GameFixture.Shipped("Config.json");
        var at = text.IndexOf("{\"key\": \"" + key + "\", \"value\": \"", StringComparison.Ordinal);
        Assert.True(at >= 0, key);
        // 10 is the length of "value": " with its quotes, colon and space, so v points at the
        // first character of the value. For MaxEnergy the slice from v to close is 50, and "lots"
        // takes its place.
        var v = text.IndexOf("\"value\": \"", at, StringComparison.Ordinal) + 10;
        var close = text.IndexOf('"', v);
        return text[..v] + value + text[close..];
    }

    /// <summary>Broken updates: name → items, and a fragment of the logged reason.</summary>
    public static TheoryData<string, (string Name, string Text)[], string> BrokenUpdates() => new()
    {
        { "bad cell", new[] { ("Hero", HeroWith("\"Attack\": 10,", "\"Attack\": \"10\",")) }, "update/Hero.json, 1, Attack: must be a 64-bit integer" },
        { "wrong type", new[] { ("Hero", "[1,2,3]") }, "update/Hero.json, 1, -: record is not an object" },
        { "empty text set", new[] { ("zhhans", "") }, "update/zhhans.txt, 0, -: the text set is empty" },
        { "missing text key", new[] { ("zhhans", ShippedWithout("zhhans.txt", "connect_fail=")) }, "update/zhhans.txt, 0, connect_fail: missing key" },
        { "unparseable file", new[] { ("Hero", "[{\"Level\": }") }, "update/Hero.json, 0, -: not valid JSON" },
        { "dangling reference", new[] { ("Level", ReplaceFirst(GameFixture.Shipped("Level.json"), "\"type\": 2,", "\"type\": 99,")) }, "update/Level.json, 1, type: enemy type 99 is not in the Enemy table" },
        { "missing required setting", new[] { ("Config", ShippedWithout("Config.json", "{\"key\": \"GuideMaxLevel\"")) }, "update/Config.json, 0, GuideMaxLevel: missing key" },
        { "non-numeric setting", new[] { ("Config", ConfigWith("MaxEnergy", "lots")) }, "update/Config.json, 4, MaxEnergy: value is not a decimal integer: lots" },
        { "not a table of the game", new[] { ("Player_vexol", "[]") }, "update/Player_vexol, 0, -: not a table or text of the game" },
        { "one good table and one bad", new[] { ("Hero", HeroWith("\"Name\": \"", "\"Name\": \"新")), ("Level", "[") }, "update/Level.json, 0, -: not valid JSON" },
    };

    /// <summary>
    /// Data version 1 is recorded and the server offers 2. In the case with one good and one bad
    /// table the sound Hero must not be stored either, which is what proves the all-or-nothing
    /// rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenUpdates))]
    public void ABrokenUpdateIsRefusedWholeAndAGoodOneLaterIsApplied(string name, (string Name, string Text)[] items, string reason)
    {
        _ = name;
        // The mark goes right behind the opening quote of the first name, so the old name follows
        // it and StartsWith is enough to tell the updated table from the shipped one.
        var goodHero = HeroWith("\"Name\": \"", "\"Name\": \"好");
        using var w = new StartPageTests.World();
        using var log = new LogCapture();
        w.Boot(x =>
        {
            Services.Settings.SetInt("Version_vexol", 1);
            x.Version = new VersionJson { Version = 2, UpdateType = 1, UpdateURL = x.Web.BaseUrl + "tables" };
            foreach (var (n, t) in items) x.Tables.TableList.Add(new TableItem { TableName = n, TableValue = t });
        });
        // Read after the boot and before the press, so the later comparison shows that the refused
        // update left the loaded table alone.
        var heroBefore = TableManager.GetTable<HeroTbl>()!.list[0].Name;
        w.Press();
        // Seeing the "/ip" request means the start went on in spite of the refusal; the asserts
        // below look at the state after that.
        Assert.True(w.Until(() => w.Saw("/ip")));

        Assert.True(log.Has("table update to data version 2 refused"), name);
        Assert.True(log.Has(reason), string.Join("\n", log.Lines.Select(l => l.Text).Take(30)));
        // Player_vexol is left out of this assert, so that case rests on the logged reason and on
        // the version and record asserts that follow.
        foreach (var (n, _) in items) Assert.False(Services.Settings.HasKey(n) && n != "Player_vexol", n + " stored");
        Assert.False(Services.Settings.HasKey(TableUpdates.RecordKey));
        Assert.Equal(1, Services.Settings.GetInt("Version_vexol"));                  // offered again next time
        Assert.Equal(heroBefore, TableManager.GetTable<HeroTbl>()!.list[0].Name);    // the tables in use are kept
        Assert.Equal("开始游戏", LocalizationManager.GetString("lbl_start"));
        Assert.Equal(DataNotice.UpdateRefused, DataNotice.Pending);

        // the server mends the update: applied at the next try, and used at the start after
        var good = new TableJson { TableList = { new TableItem { TableName = "Hero", TableValue = goodHero } } };
        // Applied directly instead of through a second boot. The asserts that follow expect both
        // the stored text and the table in use to change at once.
        Assert.True(TableUpdates.Apply(good, 2));
        Assert.Equal(goodHero, Services.Settings.GetString("Hero"));
        Assert.StartsWith("好", TableManager.GetTable<HeroTbl>()!.list[0].Name);
        // Init loads the tables anew, so the last assert shows that the stored copy is read back
        // and not merely that Apply changed the list in memory.
        TableManager.Init();
        Assert.StartsWith("好", TableManager.GetTable<HeroTbl>()!.list[0].Name);
    }

    /// <summary>
    /// The stored text is valid JSON but its first record is a number, so it fails on loading.
    /// Stored version 3 is above the package version 1 set by PlatformEnvStart; otherwise the copy
    /// would be dropped for its age before its content mattered.
    /// </summary>
    [Fact]
    public void AStoredTableThatNoLongerLoadsFallsBackToTheShippedOne()
    {
        PlatformEnvStart();
        Services.Settings.SetString("Hero", "[1,2,3]");        // stored by an older build without any check
        Services.Settings.SetInt("Version_vexol", 3);
        using var log = new LogCapture();
        TableManager.Init();
        // 72 is the number of records in the shipped Hero.json and has to follow that file when
        // heroes are added or removed.
        Assert.Equal(72, TableManager.GetTable<HeroTbl>()!.list.Count);
        Assert.True(log.Has("stored tables of data version 3 do not load (Hero); the shipped tables are used"));
        Assert.True(log.Has("update/Hero.json, 1, -: record is not an object"));
        // Both the table and its version must go, or the next start would meet the same unusable
        // copy again.
        Assert.False(Services.Settings.HasKey("Hero"));
        Assert.False(Services.Settings.HasKey("Version_vexol"));
        Assert.Equal(DataNotice.Fallback, DataNotice.Pending);
        // This message reports a table without data. Its absence shows that the fallback happens
        // without the game asking for a table that is not there.
        Assert.False(log.Has("没有该表格的数据"));
    }

    /// <summary>
    /// Two things are planted here: a stored Config that lacks a required setting, and a stored
    /// text with a placeholder the shipped one does not have. Both must give way to the shipped
    /// data in the same Init.
    /// </summary>
    [Fact]
    public void AStoredSettingsTableWithoutARequiredSettingGivesWayToTheShippedValues()
    {
        PlatformEnvStart();
        var config = ShippedWithout("Config.json", "{\"key\": \"GuideMaxLevel\"");
        // 60 marks the stored table. If the loader merely filled in the missing key, MaxEnergy
        // would still read 60 after Init instead of the shipped 50.
        Services.Settings.SetString("Config", config.Replace("{\"key\": \"MaxEnergy\", \"value\": \"50\"", "{\"key\": \"MaxEnergy\", \"value\": \"60\""));
        Services.Settings.SetString("zhhans", GameFixture.ShippedTextWith("lbl_start", "出发 {1}"));   // a placeholder it never gets
        Services.Settings.SetInt("Version_vexol", 3);
        Assert.Equal("出发 {1}", LocalizationManager.GetString("lbl_start"));                      // read before the tables
        using var log = new LogCapture();
        TableManager.Init();
        Assert.True(log.Has("update/Config.json, 0, GuideMaxLevel: missing key"));
        Assert.Equal(6, MergeLane.Game.Config.Get<int>("GuideMaxLevel"));
        Assert.Equal(50, MergeLane.Game.Config.Get<int>("MaxEnergy"));                      // the whole stored set gives way
        Assert.True(RequiredSettings.Usable);
        // The stored text was already in use before Init, so this also shows that texts loaded
        // earlier are replaced and not just the tables.
        Assert.Equal("开始游戏", LocalizationManager.GetString("lbl_start"));
    }

    /// <summary>
    /// Stored tables survive when their version is strictly above that of the package: 3 against 2
    /// is kept and the data version reads 3, while 3 against 5 is dropped and it reads 5. Equal
    /// versions go to the package, so a tie also removes the stored Hero.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]    // stored copies newer than the package: used
    [InlineData(3, 3, false)]   // as new: the package's own tables
    [InlineData(3, 5, false)]   // older: dropped
    public void ANewerPackageDropsOlderStoredTables(int storedVersion, int packageVersion, bool kept)
    {
        var host = PlatformEnvStart();
        // Overrides the answer 1 given by PlatformEnvStart, and has to come before Init, where the
        // two versions are compared.
        host.Answers[HostMethods.GetVersion] = packageVersion;
        var hero = HeroWith("\"Name\": \"", "\"Name\": \"旧");
        Services.Settings.SetString("Hero", hero);
        Services.Settings.SetString(TableUpdates.RecordKey, GameJson.Write(new TableUpdates.UpdateRecord { Version = storedVersion, Folder = "Config", Tables = { "Hero" } }));
        Services.Settings.SetInt("Version_vexol", storedVersion);
        TableManager.Init();
        Assert.Equal(kept, TableManager.GetTable<HeroTbl>()!.list[0].Name.StartsWith("旧", StringComparison.Ordinal));
        Assert.Equal(kept, Services.Settings.HasKey("Hero"));
        Assert.Equal(kept ? storedVersion : packageVersion, DataManager.Instance!.Version);
    }

    /// <summary>
    /// No update record is written here, so Version_vexol is the one sign of the age of the stored
    /// Hero. It says 3 against a package at 4, and the table must be dropped just as if a record
    /// had said so.
    /// </summary>
    [Fact]
    public void AnOldBuildsStoredTablesCountAsTheRecordedDataVersion()
    {
        var host = PlatformEnvStart();
        host.Answers[HostMethods.GetVersion] = 4;
        Services.Settings.SetString("Hero", HeroWith("\"Name\": \"", "\"Name\": \"旧"));
        Services.Settings.SetInt("Version_vexol", 3);
        TableManager.Init();
        Assert.DoesNotContain("旧", TableManager.GetTable<HeroTbl>()!.list[0].Name);
        Assert.False(Services.Settings.HasKey("Hero"));
        Assert.Equal(4, DataManager.Instance!.Version);
    }

    /// <summary>
    /// The stored set holds a single key. TableManager.Init is not called: Reset and the next
    /// GetString are enough to reject the set, delete it and answer with the shipped text.
    /// </summary>
    [Fact]
    public void AStoredTextThatLacksKeysTheGameUsesFallsBack()
    {
        PlatformEnvStart();
        Services.Settings.SetString("zhhans", "lbl_start=出发");
        Services.Settings.SetInt("Version_vexol", 2);
        LocalizationManager.Reset();
        Assert.Equal("开始游戏", LocalizationManager.GetString("lbl_start"));
        Assert.False(Services.Settings.HasKey("zhhans"));
    }

    /// <summary>
    /// Package version 1 makes the stored versions 2 and 3 count as newer, so a test that wants an
    /// older or equal copy must change the answer on the returned host before loading.
    /// </summary>
    private static FakeHost PlatformEnvStart()
    {
        var host = Platform.PlatformEnv.Start(loadPlayer: false);
        host.Answers[HostMethods.GetVersion] = 1;
        return host;
    }
}

/// <summary>Settings the game reads without a default.</summary>
[Collection("platform")]
public class RequiredSettingsTests
{
    /// <summary>
    /// Builds a throwaway data folder with a replaced Config.json; the caller has to delete it. The
    /// Guid keeps the folders of separate cases apart.
    /// </summary>
    private static string DataWithConfig(string config)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ml-settings-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(Repo.Data, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Repo.Data, f);
            // The prefix lets through Config as well as sibling folders such as Config_Audit, with
            // their relative paths kept.
            if (!rel.StartsWith("Config", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, rel))!);
            File.Copy(f, Path.Combine(folder, rel));
        }
        // Written after the copying, because File.Copy without the overwrite flag would throw on a
        // Config.json that already exists.
        File.WriteAllText(Path.Combine(folder, "Config", "Config.json"), config);
        return folder;
    }

    /// <summary>
    /// Three ways for a setting to be unusable: another key name, a value that is no number, and a
    /// key that differs in the case of one letter, which holds only while keys are compared
    /// case-sensitively.
    /// </summary>
    public static TheoryData<string, string, string> BrokenShippedSettings => new()
    {
        { "GuideMaxLevel", "{\"key\": \"GuideMaxLevel\", \"value\": \"6\"", "{\"key\": \"GuideMaxLevelX\", \"value\": \"6\"" },
        { "MaxEnergy", "{\"key\": \"MaxEnergy\", \"value\": \"50\"", "{\"key\": \"MaxEnergy\", \"value\": \"fifty\"" },
        { "PackageMoneyTimeMin", "{\"key\": \"PackageMoneyTimeMin\"", "{\"key\": \"packageMoneyTimeMin\"" },
    };

    /// <summary>
    /// A broken shipped table has nothing to fall back on, so the game must stop: boot logs the
    /// key, the login goes through, then the tip appears in place of the main scene and confirming
    /// it quits.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenShippedSettings))]
    public void AMissingOrUnreadableSettingKeepsTheGameOutOfTheMainScene(string key, string from, string to)
    {
        var shipped = GameFixture.Shipped("Config.json");
        // Guards against a case that changes nothing: Replace on a missing fragment would hand
        // back the sound table.
        Assert.Contains(from, shipped);
        var folder = DataWithConfig(shipped.Replace(from, to));
        try
        {
            // Declared inside the try, so the world and the log are disposed before the finally
            // block deletes the folder the resources are read from.
            using var w = new StartPageTests.World();
            using var log = new LogCapture();
            w.Boot(_ => Services.Resources = new FileResources(folder));
            Assert.True(log.Has("Config/Config.json: required setting " + key), key);
            w.Press();
            // The callback must answer a request, so the test waits for the host to be asked once
            // before it sends the result.
            Assert.True(w.Until(() => w.Host.Count(HostMethods.GetLoginCheatStatus) == 1));
            w.Host.Message(HostMethods.LoginCheatCallBack, "0");
            Assert.True(w.Until(() => w.Page.TipShown));
            Assert.Equal(LocalizationManager.GetString("data_broken"), w.Page.TipText);
            // Thirty more frames give a main scene that loads by mistake the time to show up.
            TestLoop.Frames(30);
            Assert.False(w.MainLoaded);
            w.Confirm();
            Assert.Equal(1, w.Device.Quits);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AMissingSettingIsLoggedWithItsFile()
    {
        GameFixture.Reset();
        TableManager.Init();
        // Removes the record after Init has accepted the table, so it is the lookup in Config.Get
        // that has to notice the gap, log the key with its file and throw.
        TableManager.GetTable<ConfigTbl>()!.list.RemoveAll(r => r.key == "GuideMaxLevel");
        using var log = new LogCapture();
        Assert.Throws<KeyNotFoundException>(() => MergeLane.Game.Config.Get<int>("GuideMaxLevel"));
        Assert.True(log.Has("不存在的配置,key:GuideMaxLevel (Config/Config.json)"));
    }
}
