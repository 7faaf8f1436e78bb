/*
 * Checks how DataManager saves and loads the player and shared records: the exact stored text, the
 * repair of incomplete records, the replacement of unreadable ones, and what loading adds for time
 * spent offline. A typical test starts PlayerFixture, puts a text or a record into
 * Services.Settings, calls Init to load it and then looks at the record, the storage and the
 * captured log. Calling Init again on the same manager plays the part of a restart. Settings, save
 * key and tables are static state, so each test begins with PlayerFixture.Start.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Player;

public class PersistenceTests
{
    /// <summary>
    /// Gives fields and lists values unlike those of a new record, so that a field lost on the way
    /// shows up as a difference. Add a value here when a record gains a field, or the loss of that
    /// field may go unnoticed.
    /// </summary>
    private static PlayerData Filled(DateTime now)
    {
        var p = PlayerData.CreatePlayerData();
        // Money, like Yuanbao below, is larger than a 32-bit integer can hold, so narrowing either
        // field would be caught.
        p.PlayerLevel = 7; p.Level = 12; p.GameLevel = 33; p.Exp = 45; p.Gold = 77; p.Money = 1234567890123L;
        p.Energy = 20; p.TodayOnlineTime = 12.5f; p.TotalOnlineTime = 98765.25f; p.TodayEnergyCount = 3;
        p.DailyFLBtnCountDown = 4.75f; p.GuideStep = 9; p.BindWeChat = true; p.TotalADCount = 321;
        p.OpenId = "open-id"; p.UserId = "user-id"; p.PigLevel = 4; p.PigExp = 8; p.AdCoin = 66; p.Yuanbao = 9999999999L;
        p.FhCoin = 5; p.AdLevel = 3; p.FlyRedPocketDailyCount = 2; p.DailyDrawCount = 1; p.loginNum = 14; p.videoNum = 321;
        // The login time is the current day, so the next load sees no change of day and leaves the
        // daily counts alone.
        p.LoginDateTime = TimeUtils.FormatDateTime(now);
        p.WithDrawVideoDataList.Add(new WithDrawVideoData { Id = 2, Progress = 0.37f, Finished = true, LeaveCount = 4 });
        p.TaskData.Tasks.Add(new TaskItemData { TaskId = "t1", Count = 3, Rewarded = true });
        p.RouletteData.TodayCount = 4; p.RouletteData.LastResetHour = 13;
        p.OnlineRewardData.OnlineTime = 33.5f; p.OnlineRewardData.RewardedId = 2;
        p.LevelUpRewardData.RewardRecords.AddRange(new[] { 2, 5 });
        for (var i = 0; i < 12; i++)
            p.ItemDatas.Add(new PackageData { index = i, itemData = new ItemData { Index = i, ItemType = i % 3, Level = i + 1, SubType = i * 2 } });
        p.SignData.SignTimeList.Add(TimeUtils.FormatDate(now)); p.SignData.OnlineRewardGet.Add(5); p.SignData.OnlineTime = 61f;
        p.WithDrawData.WithDrawList.AddRange(new[] { 1, 101 }); p.WithDrawData.WithDrawSignCount = 2;
        p.WithDrawData.AddRedPocketRecord(150, (int)EGetMoneyType.Task);
        p.WinPhoneData.HasSignCount = 2; p.WinPhoneData.PlayCount = 1; p.WinPhoneData.PhoneChipCount = 30;
        // Writing to LZList[2], and to StudyCountList[0] below, relies on CreatePlayerData having
        // filled those lists already.
        p.WinPhoneData.DrawCountList.Add(new WinPhoneDrawCount { Id = 3, Count = 2 }); p.WinPhoneData.LZList[2].isget = true;
        p.TechData.Datas.Add(new TechonologyItemData { Id = 1, StudyState = 1, TodayCurrentStudyCount = 2, LastTotalSeconds = 1.5, StartTime = now.Ticks });
        p.StudySkillData.Datas.Add(new TheStudySkillItemData { Id = 2, StudyState = 2, TodayCurrentStudyCount = 1, LastTotalSeconds = 0.25 });
        p.BossRedPocketList.AddRange(new[] { 120, 480 }); p.StudyCountList[0] = 5; p.RoleUpgradeList.AddRange(new[] { 1, 2, 3 });
        p.ResearshList.Add(new ResearchData { ID = 3, Level = 4 });
        return p;
    }

    /// <summary>
    /// Loading may set these fields itself, so they are left out of the comparison; IsNewPlayer,
    /// InGuide and EndTime are checked on their own afterwards.
    /// </summary>
    private static readonly HashSet<string> ChangedByLoad = new() { "IsNewPlayer", "InGuide", "EndTime", "Energy", "FlyRedPocketTime" };

    [Fact]
    public void ASavedRecordLoadsBackFieldByField()
    {
        var (clock, dm) = PlayerFixture.Start();
        dm.Init();
        var before = Filled(clock.Now);
        dm.SetRecords(before);
        dm.SavePlayerData();
        // Each field is kept as JSON text, which compares nested lists by content. It is taken
        // after the save, to include anything saving sets, and before the second Init.
        var expected = before.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(f => f.Name, f => GameJson.Write(f.GetValue(before)));

        dm.Init();
        var after = dm.PlayerData;
        // A different object proves that the values came from storage and not from the record
        // still in memory.
        Assert.NotSame(before, after);
        foreach (var f in after.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (ChangedByLoad.Contains(f.Name)) continue;
            Assert.True(expected[f.Name] == GameJson.Write(f.GetValue(after)), f.Name + ": " + expected[f.Name] + " vs " + GameJson.Write(f.GetValue(after)));
        }
        // A new record has both flags set; one that was loaded from storage must have them off.
        Assert.False(after.IsNewPlayer);
        Assert.False(after.InGuide);
        Assert.Equal(clock.Now.Ticks, after.EndTime);
    }

    [Fact]
    public void TheStoredTextIsStandardAesOfTheJsonInSaveOrder()
    {
        var (_, dm) = PlayerFixture.Start();
        dm.Init();
        var stored = Services.Settings.GetString(DataManager.PlayerKey);
        // The platform's own AES is used here instead of Cryption, so an error made alike in
        // enciphering and deciphering can't hide.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(PlayerFixture.SaveKey);
        var json = Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(stored), PaddingMode.PKCS7));
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        var fields = typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToList();
        // The keys have to follow the declaration order of the public fields as reflection lists
        // them, so renaming or moving a field changes the stored text.
        Assert.Equal(fields, keys);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("ItemDatas").ValueKind);
        // A string that was never set is stored as empty text, not as null.
        Assert.Equal("", doc.RootElement.GetProperty("OpenId").GetString());
        Assert.StartsWith("{\"IsNewPlayer\":", json);
    }

    [Fact]
    public void EveryNestedRecordIsSavedAsItsPublicFieldsInOrder()
    {
        var (clock, dm) = PlayerFixture.Start();
        dm.Init();
        // The filled record is used because an empty list would pass without its element type ever
        // being looked at.
        using var doc = JsonDocument.Parse(DataManager.RecordJson(Filled(clock.Now)));
        CheckObject(doc.RootElement, typeof(PlayerData), "PlayerData");
    }

    /// <summary>
    /// Walks the JSON and the type side by side: names and order must match at each level, lists
    /// must be arrays, and other classes must be objects, which also rules out null for them. It
    /// calls itself for nested records and for list items that are records.
    /// </summary>
    private static void CheckObject(JsonElement e, Type t, string path)
    {
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))).ToList();
        Assert.Equal(fields.Select(f => f.Name), e.EnumerateObject().Select(p => p.Name));
        foreach (var f in fields)
        {
            var v = e.GetProperty(f.Name);
            var ft = f.FieldType;
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                Assert.Equal(JsonValueKind.Array, v.ValueKind);
                var et = ft.GetGenericArguments()[0];
                // Strings are classes to reflection but plain values in JSON, so they are kept out
                // of the descent here and below.
                if (et.IsClass && et != typeof(string))
                    foreach (var item in v.EnumerateArray()) CheckObject(item, et, path + "." + f.Name + "[]");
            }
            else if (ft.IsClass && ft != typeof(string))
            {
                Assert.Equal(JsonValueKind.Object, v.ValueKind);
                CheckObject(v, ft, path + "." + f.Name);
            }
        }
    }

    [Fact]
    public void TheSameTextEnciphersTheSameWay()
    {
        var c = new Cryption(PlayerFixture.SaveKey);
        // ECB uses no initialisation vector, so equal text under an equal key gives equal cipher
        // text.
        Assert.Equal(c.ConductEncryption("{\"a\":1}"), c.ConductEncryption("{\"a\":1}"));
        Assert.Equal("{\"a\":1}", c.ConductDecrypt(c.ConductEncryption("{\"a\":1}")));
        Assert.Equal("x", new NoCryption().ConductDecrypt("x"));
    }

    [Fact]
    public void TheTableUpdateCipherIsAes128WithTheTableKey()
    {
        PlayerFixture.Start();
        var text = AES.Encrypt("[{\"key\":\"A\"}]");
        // The 13 bytes of JSON are padded to 16, one block; 16 bytes make 24 Base64 characters,
        // hence the 16 + 8.
        Assert.Equal(24, Convert.FromBase64String(text).Length + 8); // 16 bytes of cipher: one block
        // Deciphering with Cryption and a key of 16 characters shows that table updates and
        // records share one scheme and differ only in the key.
        Assert.Equal("[{\"key\":\"A\"}]", new Cryption("5d3c9f62ab18e7d4").ConductDecrypt(text));
    }

    [Fact]
    public void AnOlderRecordWithMissingKeysLoads()
    {
        var (clock, dm) = PlayerFixture.Start();
        // Covers the ways an older text can fall short: most keys absent, null for a string, for a
        // record and for a list item, an item without its inner data, and a key the record doesn't
        // know.
        var json = "{\"PlayerLevel\":5,\"Money\":4200,\"Gold\":3,\"LoginDateTime\":\"" + TimeUtils.FormatDateTime(clock.Now) + "\",\"NickName\":null,\"TaskData\":null,\"ItemDatas\":[null,{\"index\":2}],\"Unknown\":1}";
        Services.Settings.SetString(DataManager.PlayerKey, PlayerFixture.Encipher(json));
        using var log = new LogCapture();
        dm.Init();
        var p = dm.PlayerData;
        // The gaps have to be filled within a normal load; the error path would replace the whole
        // record.
        Assert.False(log.Has("get error while load playerdata"));
        Assert.Equal(5, p.PlayerLevel);
        Assert.Equal(4200, p.Money);
        Assert.Equal(3, p.Gold); // same day: no reset
        Assert.Equal("", p.NickName);
        Assert.NotNull(p.TaskData);
        Assert.Empty(p.TaskData.Tasks);
        // The null item is dropped and the one with index 2 stays, with an empty itemData put in
        // place of the missing one.
        Assert.Single(p.ItemDatas);
        Assert.NotNull(p.ItemDatas[0].itemData);
        // Missing keys get plain empty values and not the defaults of a new player, who would have
        // six ones here and an AdLevel of 1.
        Assert.Empty(p.StudyCountList);
        Assert.Equal(0, p.AdLevel);
        Assert.NotNull(p.WinPhoneData.LZList);
    }

    [Fact]
    public void ANonFiniteNumberIsSavedAndReadBackTheSameWay()
    {
        // the record is written and read with one set of rules: a value the reader accepts is one the writer writes
        var (_, dm) = PlayerFixture.Start();
        dm.Init();
        dm.PlayerData.TotalOnlineTime = float.NaN;
        dm.PlayerData.TechData.ResetLastTotalDays = double.PositiveInfinity;
        using var log = new LogCapture();
        dm.SavePlayerData();
        // A failed save is logged, so the log is searched before the stored text is looked at.
        Assert.False(log.Has("get error while save playerdata"));
        // JSON has no number for NaN, so it is written as a quoted string, which the reader has to
        // accept for a numeric field.
        Assert.Contains("\"TotalOnlineTime\":\"NaN\"", dm.decrypt(Services.Settings.GetString(DataManager.PlayerKey)));
        dm.Init();
        Assert.False(log.Has("get error while load playerdata"));
        Assert.True(float.IsNaN(dm.PlayerData.TotalOnlineTime));
        Assert.Equal(double.PositiveInfinity, dm.PlayerData.TechData.ResetLastTotalDays);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // one block that does not decipher
    [InlineData("json")]                       // deciphers, but is not a record
    public void ACorruptRecordIsReplacedAndKeptAside(string kind)
    {
        var (_, dm) = PlayerFixture.Start();
        // The three kinds fail at different stages: decoding the Base64, deciphering the block,
        // and parsing JSON that breaks off in the middle.
        var stored = kind == "json" ? PlayerFixture.Encipher("[1,2") : kind;
        Services.Settings.SetString(DataManager.PlayerKey, stored);
        using var log = new LogCapture();
        dm.Init();
        Assert.True(log.Has("get error while load playerdata : "));
        Assert.True(dm.PlayerData.IsNewPlayer);
        // The unreadable text is kept unchanged under its own key, while the player key already
        // holds the new record that Init wrote.
        Assert.Equal(stored, Services.Settings.GetString("PlayerCorrupt_vexol"));
        Assert.NotEqual(stored, Services.Settings.GetString(DataManager.PlayerKey));
        // The error is logged without the save key, which must not end up in a log.
        Assert.False(log.Has(PlayerFixture.SaveKey));
        Assert.Equal(DataNotice.RecordDamaged, DataNotice.Pending); // the player is told, once
    }

    [Fact]
    public void ARecordFileThatFailsItsCheckIsReportedToThePlayer()
    {
        var (_, dm) = PlayerFixture.Start();
        var dir = Path.Combine(Path.GetTempPath(), "ml-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new FileSettings(dir);
            first.SetString(DataManager.PlayerKey, "anything");
            var file = Path.Combine(first.Folder, FileSettings.FileNameOf(DataManager.PlayerKey));
            File.WriteAllText(file, File.ReadAllText(file) + "x"); // a torn write
            // A second FileSettings on the same folder has to read the changed file from disk, as
            // after a restart.
            Services.Settings = new FileSettings(dir);
            dm.Init();
            Assert.True(dm.PlayerData.IsNewPlayer);
            Assert.Equal(DataNotice.RecordDamaged, DataNotice.Pending);
            // Here the damaged file itself is kept, under its own name with a .corrupt- ending;
            // the player gets the same notice as for a record that can't be deciphered.
            Assert.Single(Directory.GetFiles(first.Folder, FileSettings.FileNameOf(DataManager.PlayerKey) + ".corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnEarlierCopyKeptAsideIsNotOverwritten()
    {
        var (_, dm) = PlayerFixture.Start();
        Services.Settings.SetString(DataManager.PlayerKey, "first broken");
        dm.Init();
        Services.Settings.SetString(DataManager.PlayerKey, "second broken");
        // The first copy occupies the plain key, so the second goes to the same key with ".1"
        // added and neither is lost.
        dm.Init();
        Assert.Equal("first broken", Services.Settings.GetString("PlayerCorrupt_vexol"));
        Assert.Equal("second broken", Services.Settings.GetString("PlayerCorrupt_vexol.1"));
    }

    [Fact]
    public void ACorruptSharedRecordIsReplacedAndKeptAside()
    {
        var (_, dm) = PlayerFixture.Start();
        Services.Settings.SetString(DataManager.PublicKey, "broken");
        using var log = new LogCapture();
        dm.Init();
        Assert.True(log.Has("get error while load publicdata : "));
        Assert.NotNull(dm.PublicData.BonusData);
        // The shared record is kept aside under a key of its own, so it can't displace a copy of
        // the player record.
        Assert.Equal("broken", Services.Settings.GetString("PublicCorrupt_vexol"));
    }

    [Fact]
    public void AnEmptyStoredTextCountsAsNoRecord()
    {
        var (_, dm) = PlayerFixture.Start();
        Services.Settings.SetString(DataManager.PlayerKey, "");
        using var log = new LogCapture();
        dm.Init();
        Assert.True(dm.PlayerData.IsNewPlayer);
        // Empty text takes the path of a new player: no error is logged and nothing is kept aside.
        Assert.False(log.Has("get error"));
        Assert.False(Services.Settings.HasKey("PlayerCorrupt_vexol"));
    }

    [Fact]
    public void AWrongSaveKeyKeepsTheOldTextAside()
    {
        var (_, dm) = PlayerFixture.Start();
        dm.Init();
        dm.PlayerData.Money = 555;
        dm.SavePlayerData();
        var old = Services.Settings.GetString(DataManager.PlayerKey);
        // This key has a usable length but differs from the one the text was saved under, so the
        // failure comes from reading the record and not from setting up the cipher.
        PlayerSettings.Current = new PlayerSettings { SaveKey = "00000000000000000000000000000000" };
        dm.Init();
        Assert.Equal(0, dm.PlayerData.Money);
        // The cipher text is kept exactly as stored, so it can still be read once the right key is
        // back.
        Assert.Equal(old, Services.Settings.GetString("PlayerCorrupt_vexol"));
    }

    [Fact]
    public void AnUnusableSaveKeyIsLoggedWithoutTheKey()
    {
        var (_, dm) = PlayerFixture.Start();
        // Nine characters fit none of the AES key sizes of 16, 24 or 32 bytes.
        PlayerSettings.Current = new PlayerSettings { SaveKey = "short-key" };
        using var log = new LogCapture();
        dm.Init();
        Assert.True(log.Has("the save key is unusable"));
        Assert.False(log.Has("short-key"));
        Assert.False(Services.Settings.HasKey(DataManager.PlayerKey)); // nothing written in clear
    }

    [Fact]
    public void ANewPlayerRecordHasItsCreationDefaults()
    {
        var (clock, dm) = PlayerFixture.Start();
        dm.Init();
        var p = dm.PlayerData;
        Assert.True(p.IsNewPlayer && p.InGuide);
        Assert.Equal((1, 1, 1, 0, 10), (p.PlayerLevel, p.Level, p.GameLevel, p.Exp, p.Gold));
        Assert.Equal(MergeLane.Game.Config.Get("NewPlayerEnergy", 40), p.Energy);
        Assert.Matches("^游客[0-9]{5}$", p.NickName);
        // The id has nine digits and never starts with 0. The patterns around it hold the other
        // random values to their form: five digits after the name prefix, head icons 1 to 15, and
        // a GUID without dashes.
        Assert.Matches("^[1-9][0-9]{8}$", p.Id);
        Assert.Matches("^icon_head_([1-9]|1[0-5])$", p.HeadName);
        Assert.Matches("^[0-9a-f]{32}$", p.GUID);
        Assert.Equal(TimeUtils.FormatDateTime(clock.Now), p.LoginDateTime);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, p.StudyCountList);
        Assert.Equal((1, 1), (p.AdLevel, p.PigLevel));
        Assert.Equal(7, p.WinPhoneData.LZList.Count);
        Assert.Equal(1, p.WinPhoneData.CurrentRound);
        Assert.NotEmpty(p.SevenGoalDatas.Goals);
        // The shared record starts from a fixed seed, not a random one.
        Assert.Equal(2020, PublicData.CreatePublicData().BonusRandomSeed);
        Assert.NotNull(dm.PublicData);
    }

    [Fact]
    public void ANewPlayerInAuditModeHasNoGold()
    {
        var (_, dm) = PlayerFixture.Start();
        // The audit flag is set before the tables are loaded and the player is created, so
        // creation already sees it and gives 0 gold instead of the usual 10.
        new GameObject("SDKManager").AddComponent<SDKManager>().SetInAudit(true);
        TableManager.Init();
        dm.Init();
        Assert.Equal(0, dm.PlayerData.Gold);
    }

    [Fact]
    public void TheVersionComesFromStorageWhenStored()
    {
        var (_, dm) = PlayerFixture.Start();
        dm.Version = 12;
        Assert.Equal(12, dm.Version);
        // Setting the property writes through to storage at once; no separate save is needed.
        Assert.Equal(12, Services.Settings.GetInt(DataManager.VersionKey));
    }

    /// <summary>
    /// Whole steps of CreateEnergyTime are added and the sum is cut to MaxEnergy: 120 s at 60 s a
    /// step is 2, so 10 becomes 12; 3600 s is 60 steps, so 70 is cut to 50. The cut applies as soon
    /// as any time has passed, even below one step, but not for zero or negative time.
    /// </summary>
    [Theory]
    // seconds offline, energy at save, CreateEnergyTime, expected energy
    [InlineData(59, 10, 60, 10)]     // below one production step: nothing added
    [InlineData(59, 70, 60, 50)]     // ... but energy above the cap is cut back
    [InlineData(120, 10, 60, 12)]
    [InlineData(3600, 10, 60, 50)]   // capped at MaxEnergy
    [InlineData(-300, 70, 60, 70)]   // clock set back: no gain, no cap
    [InlineData(0, 70, 60, 70)]
    [InlineData(600, 10, 0, 10)]     // a production time of 0 adds nothing (and does not crash)
    public void OfflineEnergy(int secondsOffline, int energy, int createEnergyTime, int expected)
    {
        var (clock, dm) = PlayerFixture.Start();
        PlayerFixture.ConfigRows(("CreateEnergyTime", createEnergyTime.ToString()), ("MaxEnergy", "50"));
        dm.Init();
        dm.PlayerData.Energy = energy;
        // The save comes before the clock moves, so the whole of secondsOffline lies between
        // saving and loading.
        dm.SavePlayerData();
        clock.Advance(TimeSpan.FromSeconds(secondsOffline));
        dm.Init();
        Assert.Equal(expected, dm.PlayerData.Energy);
    }

    [Fact]
    public void AMissingEnergyKeyKeepsTheRecord()
    {
        var (clock, dm) = PlayerFixture.Start();
        dm.Init();
        dm.PlayerData.Money = 999;
        dm.SavePlayerData();
        // The row is removed only after the save, so the second load has an hour to make up and no
        // production time to do it with.
        TableManager.GetTable<ConfigTbl>()!.list.RemoveAll(r => r.key == "CreateEnergyTime");
        clock.Advance(TimeSpan.FromHours(1));
        using var log = new LogCapture();
        dm.Init();
        Assert.True(log.Has("不存在的配置,key:CreateEnergyTime"));
        // A missing setting is logged and the load goes on; taking it for a damaged record would
        // cost the player their money.
        Assert.Equal(999, dm.PlayerData.Money);
        Assert.False(dm.PlayerData.IsNewPlayer);
    }

    [Fact]
    public void EveryFrameAdvancesTheTimersAndTheCoolDown()
    {
        var (_, dm) = PlayerFixture.Start();
        dm.Init();
        var p = dm.PlayerData;
        p.DailyFLBtnCountDown = 0.5f;
        dm.ResetADCDTime();
        Assert.Equal(3f, dm.ADCDTimes);
        // Sixty frames of 1/60 s make one second: the online times go from 0 to 1 and the advert
        // cool-down from 3 to 2. The ranges allow for rounding in the repeated float additions.
        TestLoop.Frames(60, 1f / 60f);
        Assert.InRange(p.TodayOnlineTime, 0.99f, 1.01f);
        Assert.InRange(p.SignData.OnlineTime, 0.99f, 1.01f);
        Assert.InRange(p.OnlineRewardData.OnlineTime, 0.99f, 1.01f);
        Assert.InRange(p.FlyRedPocketTime, 0.99f, 1.01f);
        Assert.InRange(dm.ADCDTimes, 1.99f, 2.01f);
        // This countdown starts at 0.5 and stops once it is used up, overshooting by a frame at
        // most; running on for the full second would leave it near -0.5.
        Assert.InRange(p.DailyFLBtnCountDown, -0.05f, 0f);
        TestLoop.Frames(240, 1f / 60f);
        // Four more seconds take the cool-down from 2 to about -2, so code that reads it has to
        // test for zero or less and not for exactly zero.
        Assert.True(dm.ADCDTimes < 0); // no lower bound
        Assert.Equal(1, p.videoNum);
    }
}
