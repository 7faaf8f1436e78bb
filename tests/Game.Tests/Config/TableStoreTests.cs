/*
 * Checks which source TableManager takes a table from and what remains loaded when a source is
 * bad. Init fills the static allDics from the resource folder of the current mode, with stored
 * settings texts able to override files; RefreshTbl replaces one table, and GetDataFromJson adds
 * one. Tests therefore set the services, the audit switch or the settings first and call Init
 * afterwards. The last two tests run TableChecker on the shipped data and on a damaged copy.
 */
using MergeLane.Engine;
using Cfg = MergeLane.Game.Config;

namespace MergeLane.Game.Tests.Config;

public class TableStoreTests
{
    [Fact]
    public void EveryShippedTableLoadsInBothModes()
    {
        ConfigFixture.Start();
        // An equal count means that no registered table was skipped, as a table that fails to
        // parse is logged and left out.
        Assert.Equal(TableManager.Registry.Count, TableManager.allDics.Count);
        ConfigFixture.Audit(true);
        // Switching the mode does not by itself reload anything here; Init is called again to read
        // the tables of the audit mode.
        TableManager.Init();
        Assert.Equal(TableManager.Registry.Count, TableManager.allDics.Count);
    }

    /// <summary>
    /// The shipped table with the experience of level 1 changed from 40 to the given number. The
    /// search depends on the exact spacing of the shipped row: if that changes, the text stays as
    /// it was and the tests that expect 7 or 9 fail.
    /// </summary>
    private static string LevelUpWithFirstExp(int exp) => GameFixture.Shipped("LevelUp.json").Replace("{\"Level\": 1, \"LevelUpExp\": 40,", "{\"Level\": 1, \"LevelUpExp\": " + exp + ",");

    [Theory]
    [InlineData(false)]     // an empty stored text does not override the shipped file
    [InlineData(true)]
    public void StoredReplacementWinsOnlyWhenNotEmpty(bool replaced)
    {
        ConfigFixture.Start();
        // Read before the override is stored, as this is the value expected when the stored text
        // is empty.
        var shipped = TableManager.GetTable<LevelUpTbl>()!.list[0].LevelUpExp;
        // The settings key is the file name without the Tbl ending that the table class carries.
        Services.Settings.SetString("LevelUp", replaced ? LevelUpWithFirstExp(7) : "");
        Services.Settings.SetInt("Version_vexol", 2);
        TableManager.Init();
        var t = TableManager.GetTable<LevelUpTbl>()!;
        Assert.Equal(replaced ? 7 : shipped, t.list[0].LevelUpExp);
    }

    [Fact]
    public void ServerReplacementIsUsedAgainAtTheNextStart()
    {
        ConfigFixture.Start();
        var text = LevelUpWithFirstExp(9);
        Services.Settings.SetString("LevelUp", text); // the start page stores it first
        Services.Settings.SetInt("Version_vexol", 2);
        // Takes effect at once in memory, without Init.
        TableManager.RefreshTbl("LevelUp", text);
        Assert.Equal(9, TableManager.GetTable<LevelUpTbl>()!.list[0].LevelUpExp);
        // Init loads the tables again, so a 9 after this call has to come from the stored text and
        // not from the refresh above.
        TableManager.Init(); // next start, no network
        Assert.Equal(9, TableManager.GetTable<LevelUpTbl>()!.list[0].LevelUpExp);
    }

    [Theory]
    [InlineData("Nope", "[]", "获取表格出错，请检查是否有该表格NopeTbl ,并生成了相关的类")]
    [InlineData("Hero", "[{\"Level\": }", "获取表格出错，生成的json有误 [{\"Level\": }")]
    [InlineData("Hero", "[null]", "获取表格出错，生成的json有误 [null]")]
    [InlineData("Hero", "[{\"Level\":\"one\"}]", "获取表格出错，生成的json有误")]
    public void BadFilesAreLoggedAndSkipped(string name, string text, string message)
    {
        ConfigFixture.Start();
        // The good table is taken out first. Otherwise the name would already be taken, and the
        // final check could not show that the bad text added nothing.
        TableManager.allDics.Remove("HeroTbl");
        using var log = new LogCapture();
        TableManager.GetDataFromJson(new TextResource(name, text));
        Assert.True(log.Has(message));
        Assert.False(TableManager.allDics.ContainsKey("HeroTbl"));
    }

    [Fact]
    public void ATableLoadedTwiceKeepsTheFirst()
    {
        ConfigFixture.Start();
        var first = TableManager.GetTable<HeroTbl>();
        using var log = new LogCapture();
        // The empty array is valid JSON, so the name is the only reason to turn it down.
        // GetDataFromJson never replaces a loaded table here; RefreshTbl does.
        TableManager.GetDataFromJson(new TextResource("Hero", "[]"));
        Assert.True(log.Has("获取表格出错，字典中已存在表格 Hero"));
        Assert.Same(first, TableManager.GetTable<HeroTbl>());
    }

    [Fact]
    public void RefreshWithBadTextKeepsTheLoadedTable()
    {
        ConfigFixture.Start();
        var first = TableManager.GetTable<HeroTbl>();
        using var log = new LogCapture();
        // The new text has to parse before the old table is given up, so the same instance is
        // still there afterwards.
        TableManager.RefreshTbl("Hero", "not json");
        Assert.True(log.Has("获取表格出错，生成的json有误 not json"));
        Assert.Same(first, TableManager.GetTable<HeroTbl>());
    }

    [Fact]
    public void AuditModeReadsOnlyTheAuditFolder()
    {
        ConfigFixture.Start();
        var normal = Cfg.Get<string>("MaxLv");
        ConfigFixture.Audit(true);
        var folder = Path.Combine(Path.GetTempPath(), "ml-audit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Config_Audit"));
        // The audit folder holds this one file with MaxLv 5. Reading 5 shows which folder was
        // used, and any other table has to be missing.
        File.WriteAllText(Path.Combine(folder, "Config_Audit", "Config.json"), "[{\"key\":\"MaxLv\",\"value\":\"5\"}]");
        try
        {
            // The resources are swapped after the audit switch and before Init, which reads both.
            Services.Resources = new FileResources(folder);
            TableManager.Init();
            Assert.Equal(5, Cfg.Get<int>("MaxLv"));
            using var log = new LogCapture();
            Assert.Null(TableManager.GetTable<HeroTbl>()); // absent from the audit folder: absent in audit mode
            Assert.True(log.Has("没有该表格的数据 HeroTbl"));
        }
        finally { Directory.Delete(folder, true); }
        // Shows that the key also exists in normal mode, so the audit value really stands in for
        // another one.
        Assert.NotNull(normal);
    }

    [Fact]
    public void TheLocalisationTextsAreNotTables()
    {
        // Opened before Start, because the tables are loaded inside it and a complaint would be
        // logged there.
        using var log = new LogCapture();
        ConfigFixture.Start();
        Assert.False(log.Has("zhhansTbl"));
        Assert.False(log.Has("zhhans_auditTbl"));
    }

    [Fact]
    public void DuplicateRecordsAreKeptAndIdLookupsReturnTheFirst()
    {
        ConfigFixture.Start();
        // Nothing removes the second record of level 3: the lookup by id stops at "a", while the
        // lookup by condition returns both.
        TableManager.RefreshTbl("Hero", "[{\"Level\":3,\"Name\":\"a\"},{\"Level\":3,\"Name\":\"b\"}]");
        var t = TableManager.GetTable<HeroTbl>()!;
        Assert.Equal(2, t.list.Count);
        Assert.Equal("a", TableManager.GetConfig<HeroTbl, HeroConfig>(3)!.Name);
        Assert.Equal(2, t.GetConfigAll(h => h.Level == 3).Count);
    }

    [Fact]
    public void MissingRecordsAreLoggedAndGiveNone()
    {
        ConfigFixture.Start();
        using var log = new LogCapture();
        Assert.Null(TableManager.GetConfig<HeroTbl, HeroConfig>(9999));
        Assert.True(log.Has("没有找到id为9999的HeroConfig数据"));
        // The lookup by condition has its own message, since it has no id to name.
        Assert.Null(TableManager.GetConfig<TaskTbl, TaskConfig>(t => t.taskId == "none"));
        Assert.True(log.Has("没有找到匹配的TaskConfig数据"));
    }

    [Fact]
    public void TheBaseIdLookupIsNotImplemented()
    {
        ConfigFixture.Start();
        using var log = new LogCapture();
        // LevelTbl does not supply its own lookup by id, so the call reaches the base method,
        // which logs and then throws.
        Assert.Throws<NotImplementedException>(() => TableManager.GetTable<LevelTbl>()!.GetConfig(1));
        Assert.True(log.Has("请在子类中实现查找方法"));
    }

    [Fact]
    public void AnEmptyFolderIsLogged()
    {
        GameFixture.Reset();
        // The path is only named, never created. Init has to cope with it by logging and leaving
        // no tables, not by throwing.
        Services.Resources = new FileResources(Path.Combine(Path.GetTempPath(), "ml-missing-" + Guid.NewGuid().ToString("N")));
        using var log = new LogCapture();
        TableManager.Init();
        Assert.True(log.Has("加载资源出错 请检查路径或者名字是否正确 :ResManager"));
        Assert.Empty(TableManager.allDics);
    }

    [Fact]
    public void TheShippedDataPassesTheTableChecker()
    {
        GameFixture.Reset();
        var errors = TableChecker.Check(Repo.Data);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(40)));
    }

    [Fact]
    public void TheTableCheckerReportsBrokenData()
    {
        GameFixture.Reset();
        var folder = Path.Combine(Path.GetTempPath(), "ml-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Copies just the files directly inside each folder the checker knows, so the damage
            // below stays in the temporary copy.
            foreach (var sub in TableChecker.Folders)
            {
                Directory.CreateDirectory(Path.Combine(folder, sub));
                foreach (var f in Directory.GetFiles(Path.Combine(Repo.Data, sub)))
                    File.Copy(f, Path.Combine(folder, sub, Path.GetFileName(f)));
            }
            // A single row with two faults: an experience of 0, where at least 1 is needed, and a
            // key that no record field has.
            File.WriteAllText(Path.Combine(folder, "Config", "LevelUp.json"), "[{\"Level\":1,\"LevelUpExp\":0,\"LevelUpRewardType\":0,\"LevelUpRewardCount\":0,\"LevelUpAddExp\":0,\"Extra\":1}]");
            // The only row has id 2 in first place, so the checker must report both the wrong
            // value and the missing 1.
            File.WriteAllText(Path.Combine(folder, "Config_Audit", "AdCoin.json"), "[{\"id\":2,\"needNum\":0,\"getNumMin\":1,\"getNumMax\":1}]");
            // A deleted table is reported by its name without .json and with row 0, as there is no
            // record to point to.
            File.Delete(Path.Combine(folder, "Config_Audit", "Robot.json"));
            var errors = TableChecker.Check(folder);
            // Looks for single lines and not for the full list, since cutting a table to one row
            // can break references elsewhere and add further lines.
            Assert.Contains("Config/LevelUp.json, 1, LevelUpExp: must be at least 1, is 0", errors);
            Assert.Contains(errors, e => e.StartsWith("Config/LevelUp.json, 1, Extra: key matches no field", StringComparison.Ordinal));
            Assert.Contains("Config_Audit/AdCoin.json, 1, id: must be 1 (values run 1..n in file order), is 2; 1 is missing", errors);
            Assert.Contains("Config_Audit/Robot, 0, -: table missing (absent in this mode)", errors);
        }
        finally { Directory.Delete(folder, true); }
    }
}
