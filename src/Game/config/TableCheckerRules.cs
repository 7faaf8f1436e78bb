/*
 * Checks the loaded config tables against three things: the sprites and skeletons in the art, the
 * characters the font can draw, and a long list of balance rules. CheckArt, CheckFont and
 * CheckBalance each take the shared context, read typed rows from it through c.Rows, and report
 * through c.Err or c.TextErr without stopping, so one run can list many problems. Row numbers in
 * the reports count from 1, and 0 stands for the table as a whole. A table whose rows come back as
 * null is passed over by the loops here. The three checks share no state besides the context and
 * do not depend on each other's order.
 */
using System.Globalization;
using System.Text;
using Ctx = MergeLane.Game.TableCheckContext;

namespace MergeLane.Game;

// Rules on the art and font the tables name, and the balance rules of the table generator's invariants.
public static partial class TableChecker
{
    /// <summary>Table fields that name a sprite of the atlases.</summary>
    private static IEnumerable<(string Table, int Row, string Field, string Name)> SpriteFields(Ctx c)
    {
        // Turns one column of one table into (table, row, field, name) entries. A table that is
        // not there gives no entries, and a null name becomes "" so that it is still looked up and
        // not dropped.
        IEnumerable<(string, int, string, string)> Of<T, TTbl>(string table, string field, Func<T, string> get) where TTbl : TableClass<T> where T : class =>
            (c.Rows<T, TTbl>() ?? new List<T>()).Select((r, i) => (table, i + 1, field, get(r) ?? ""));
        // Hero appears twice because each ImageName must exist both plain and with the suffix _3:
        // a hero with ImageName 5 needs the sprites 5 and 5_3, and both are reported under
        // ImageName. HeroUpgrade needs only the _3 form of its roleSkeleton.
        return Of<EnemyConfig, EnemyTbl>("Enemy", "ImageName", r => r.ImageName)
            .Concat(Of<HeroConfig, HeroTbl>("Hero", "ImageName", r => r.ImageName))
            .Concat(Of<HeroConfig, HeroTbl>("Hero", "ImageName", r => r.ImageName + "_3"))
            .Concat(Of<PigLevelConfig, PigLevelTbl>("PigLevel", "pigIcon", r => r.pigIcon))
            .Concat(Of<RobotConfig, RobotTbl>("Robot", "photo", r => r.photo))
            .Concat(Of<RouletteConfig, RouletteTbl>("Roulette", "icon", r => r.icon))
            .Concat(Of<SevenGoalConfig, SevenGoalTbl>("SevenGoal", "icon", r => r.icon))
            .Concat(Of<SignConfig, SignTbl>("Sign", "rewardIcon", r => r.rewardIcon))
            .Concat(Of<SignOnlineRewardConfig, SignOnlineRewardTbl>("SignOnlineReward", "rewardIcon", r => r.rewardIcon))
            .Concat(Of<TaskConfig, TaskTbl>("Task", "rewardIcon", r => r.rewardIcon))
            .Concat(Of<TechnologyConfig, TechnologyTbl>("Technology", "IconName", r => r.IconName))
            .Concat(Of<TheStudySkillConfig, TheStudySkillTbl>("TheStudySkill", "IconName", r => r.IconName))
            .Concat(Of<HeroUpgradeConfig, HeroUpgradeTbl>("HeroUpgrade", "roleSkeleton", r => r.roleSkeleton + "_3"));
    }

    /// <summary>Every sprite and skeleton a table names exists in the art.</summary>
    private static void CheckArt(Ctx c)
    {
        var art = c.Art;
        // Without loaded art there is nothing to compare with, so the check ends without an error.
        if (art == null) return;
        foreach (var (table, row, field, name) in SpriteFields(c))
            if (!art.Sprites.Contains(name)) c.Err(table, row, field, $"sprite \"{name}\" is in no atlas of art/");
        // Hero, Enemy and HeroUpgrade names must have a skeleton as well as the sprites tested
        // above, so one bad name can be reported by both loops.
        foreach (var (table, rows, field, get) in new (string, IEnumerable<string>?, string, string)[]
                 {
                     ("Hero", c.Rows<HeroConfig, HeroTbl>()?.Select(r => r.ImageName), "ImageName", ""),
                     ("Enemy", c.Rows<EnemyConfig, EnemyTbl>()?.Select(r => r.ImageName), "ImageName", ""),
                     ("HeroUpgrade", c.Rows<HeroUpgradeConfig, HeroUpgradeTbl>()?.Select(r => r.roleSkeleton), "roleSkeleton", ""),
                 })
        {
            if (rows == null) continue;
            var i = 0;
            foreach (var name in rows)
            {
                // Counted before the test, so that the first row is reported as 1.
                i++;
                if (!art.HasSkeleton(name ?? "")) c.Err(table, i, field, $"skeleton hero/{name}/{name}_SkeletonData.json does not exist");
            }
        }
    }

    /// <summary>Every character a text or a table's text field shows is drawn by the shipped font.</summary>
    private static void CheckFont(Ctx c)
    {
        var art = c.Art;
        if (art == null || !art.HasFont) return;
        // Collects the characters of the text that the font lacks, each once and in order of first
        // appearance, or returns null when none is missing. If the font lacks only b, "abcb" gives
        // "b".
        string? Missing(string text)
        {
            var sb = new StringBuilder();
            // Walks whole code points, not UTF-16 units, so a character stored as a surrogate pair
            // is looked up once under its real code.
            foreach (var rune in text.EnumerateRunes())
            {
                var cat = Rune.GetUnicodeCategory(rune);
                // Line breaks, tabs and invisible format characters such as the zero-width joiner
                // need no glyph. An ordinary space is not skipped and must be covered by the font.
                if (rune.Value < 0x20 || cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
                if (!art.Covers(rune.Value) && sb.ToString().IndexOf(rune.ToString(), StringComparison.Ordinal) < 0) sb.Append(rune.ToString());
            }
            return sb.Length == 0 ? null : sb.ToString();
        }
        if (c.Texts != null)
            foreach (var (key, value) in c.Texts.Values)
                if (Missing(value) is { } m) c.TextErr(key, $"characters the font does not draw: {m}");
        // Sorted by ordinal name so that the reports come out in the same order on each run,
        // whatever order the collection yields.
        foreach (var (name, table) in c.Tables.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (name == nameof(ConfigTbl)) continue;
            // The rows are found by reflection through a public field that must be called exactly
            // list. A table class without it is skipped silently, so renaming that field would
            // switch this check off with no error.
            if (table.GetType().GetField("list")?.GetValue(table) is not System.Collections.IList rows) continue;
            for (var i = 0; i < rows.Count; i++)
            {
                if (rows[i] is not { } row) continue;
                // Only public fields declared as string are read; properties and string arrays are
                // not seen here. The slice name[..^3] cuts the last three characters, so HeroTbl
                // is reported as Hero.
                foreach (var f in row.GetType().GetFields().Where(f => f.FieldType == typeof(string)))
                    if (f.GetValue(row) is string v && Missing(v) is { } m) c.Err(name[..^3], i + 1, f.Name, $"characters the font does not draw: {m}");
            }
        }
    }

    /// <summary>
    /// Compares each row with the one before it and stops at the first fall, leaving its 0-based
    /// index in at, or -1 when there is none. Values 3, 5, 4 give at = 2, which callers report as
    /// row 3. Equal neighbours pass, and so do lists of no or one row. Only the first fall is
    /// found, so a later one shows up once the first is corrected.
    /// </summary>
    private static bool NonDecreasing<T>(IReadOnlyList<T> rows, Func<T, double> get, out int at)
    {
        for (at = 1; at < rows.Count; at++)
            if (get(rows[at]) < get(rows[at - 1])) return false;
        at = -1;
        return true;
    }

    /// <summary>The balance invariants of the table generator (tools/tablegen/INVARIANTS.md).</summary>
    private static void CheckBalance(Ctx c)
    {
        string F(double v) => v.ToString(CultureInfo.InvariantCulture);

        var bonus = c.Rows<BonusConfig, BonusTbl>();
        if (bonus != null)
        {
            if (bonus.Count < 1000) c.Err("Bonus", 0, "day", $"needs at least 1000 days (the dividend pool runs for years), has {bonus.Count}");
            // One error per row covers the three fields, and it is filed under dailyEachOneBonus
            // even when another of them is the negative one.
            for (var i = 0; i < bonus.Count; i++)
                if (bonus[i].dailyEachOneBonus < 0 || bonus[i].todayAdIncome < 0 || bonus[i].newlyAddBonusPeopleCount < 0)
                    c.Err("Bonus", i + 1, "dailyEachOneBonus", "dailyEachOneBonus, todayAdIncome and newlyAddBonusPeopleCount must not be negative");
            if (!NonDecreasing(bonus, r => r.totalAdIncome, out var at)) c.Err("Bonus", at + 1, "totalAdIncome", "must not fall from day to day");
        }

        var hero = c.Rows<HeroConfig, HeroTbl>();
        if (hero != null)
        {
            for (var i = 0; i < hero.Count; i++)
            {
                var h = hero[i];
                // The picture name must be the level number written in plain digits, which ties
                // the sprite and skeleton names tested in CheckArt to the Level column.
                if (h.ImageName != h.Level.ToString(CultureInfo.InvariantCulture)) c.Err("Hero", i + 1, "ImageName", $"must be \"{h.Level}\" (the picture of level {h.Level})");
                // The first row has no level below it, and a previous Attack of 0 or less is
                // skipped because it gives no usable ratio. With 100 below, 150 gives 1.5 and
                // passes, while 210 gives 2.1 and is reported.
                if (i > 0 && hero[i - 1].Attack > 0)
                {
                    var ratio = (double)h.Attack / hero[i - 1].Attack;
                    if (ratio is < 1.15 or > 2.05) c.Err("Hero", i + 1, "Attack", $"rises {ratio.ToString("0.###", CultureInfo.InvariantCulture)} times over the level below (allowed 1.15..2.05)");
                }
            }
            foreach (var (field, get) in new (string, Func<HeroConfig, double>)[]
                     {
                         ("BuyFSAdRate", r => r.BuyFSAdRate), ("MergeFSAdPro", r => r.MergeFSAdPro), ("MergeRedPocketPro", r => r.MergeRedPocketPro),
                         ("LittleRedPocketPro", r => r.LittleRedPocketPro), ("MergeRedPocketMin", r => r.MergeRedPocketMin), ("MergeRedPocketMax", r => r.MergeRedPocketMax),
                         ("MergeFlyRedPocketMin", r => r.MergeFlyRedPocketMin), ("MergeFlyRedPocketMax", r => r.MergeFlyRedPocketMax),
                     })
                if (!NonDecreasing(hero, get, out var at)) c.Err("Hero", at + 1, field, "must not fall with Level");
            // Takes the last row as the top hero, so it relies on the table being in level order.
            // With no heroes it is 0, and the overflow test below then passes for each enemy.
            var top = hero.Count > 0 ? hero[^1].Attack : 0;
            var enemy = c.Rows<EnemyConfig, EnemyTbl>();
            // The product is computed in double, so the test itself cannot wrap round. The bound
            // 9.2e18 lies just under the largest signed 64-bit value, about 9.223e18: 1e6 × 1e6 ×
            // 1e7 = 1e19 is reported.
            if (enemy != null)
                for (var i = 0; i < enemy.Count; i++)
                    if ((double)enemy[i].baseHealth * enemy[i].healthRadio * top >= 9.2e18) c.Err("Enemy", i + 1, "healthRadio", "baseHealth × healthRadio × the top hero's Attack overflows a 64-bit health");
            var up = c.Rows<HeroUpgradeConfig, HeroUpgradeTbl>();
            if (up != null)
            {
                // The upgrade rows refer to heroes by picture name, so they are matched against
                // the ImageName values and not against Level.
                var images = hero.Select(h => h.ImageName).ToHashSet(StringComparer.Ordinal);
                for (var i = 0; i < up.Count; i++)
                {
                    if (!images.Contains(up[i].roleSkeleton)) c.Err("HeroUpgrade", i + 1, "roleSkeleton", $"\"{up[i].roleSkeleton}\" is the picture of no hero level");
                    if (new[] { up[i].type1, up[i].type2, up[i].type3, up[i].type4 }.Any(string.IsNullOrEmpty)) c.Err("HeroUpgrade", i + 1, "type1", "type1..type4 must all be set");
                }
            }
            var misc = c.Rows<WinPhoneMiscConfig, WinPhoneMiscTbl>();
            // Only the first row is read. The upper limit is the number of hero rows, which is why
            // this test sits inside the branch where Hero is loaded.
            if (misc is { Count: > 0 } && (misc[0].addTurnCountStartLevel < 1 || misc[0].addTurnCountStartLevel > hero.Count))
                c.Err("WinPhoneMisc", 1, "addTurnCountStartLevel", $"must be a hero level 1..{hero.Count}");
            if (misc is { Count: > 0 } && misc[0].signPhoneChipStr.Split(',').Length > 7) c.Err("WinPhoneMisc", 1, "signPhoneChipStr", "at most 7 sign-in days");
        }

        var level = c.Rows<LevelConfig, LevelTbl>();
        if (level != null)
        {
            // Equal ids are allowed because a level has one row for each of its waves; only a drop
            // in id is an error.
            if (!NonDecreasing(level, r => r.id, out var at)) c.Err("Level", at + 1, "id", "ids must ascend in file order");
            // The row index is paired with the row before grouping, since a position inside a
            // group would not give the row in the file. Groups keep file order, so waves 1, 2, 4
            // fail at the third row, where 3 was expected. The break leaves one error per level,
            // as the rows after a gap would mostly fail too.
            foreach (var g in level.Select((r, i) => (r, i)).GroupBy(x => x.r.id))
            {
                var wave = 0;
                foreach (var (r, i) in g)
                    if (r.wave != ++wave) { c.Err("Level", i + 1, "wave", $"waves of level {g.Key} must run 1..n, is {r.wave}"); break; }
            }
        }

        var levelUp = c.Rows<LevelUpConfig, LevelUpTbl>();
        if (levelUp != null)
        {
            if (!NonDecreasing(levelUp, r => r.LevelUpExp, out var at)) c.Err("LevelUp", at + 1, "LevelUpExp", "must not fall with Level");
            // The reward type that is allowed depends on the mode: 2 (gold) when c.Review is set,
            // otherwise 1 (money). The same table can therefore pass in one mode and fail in the
            // other.
            var rewardType = c.Review ? 2 : 1;
            for (var i = 0; i < levelUp.Count; i++)
            {
                var r = levelUp[i];
                if (r.LevelUpRewardType >= 1 && r.LevelUpRewardType != rewardType) c.Err("LevelUp", i + 1, "LevelUpRewardType", $"reward rows pay type {rewardType} in this mode ({(c.Review ? "gold" : "money")})");
                if (r.LevelUpRewardType == 0 && (r.LevelUpRewardCount != 0 || r.LevelUpAddExp != 0)) c.Err("LevelUp", i + 1, "LevelUpRewardCount", "a row without reward has LevelUpRewardCount and LevelUpAddExp 0");
            }
        }

        var online = c.Rows<OnlineRewardConfig, OnlineRewardTbl>();
        Rows(c, "OnlineReward", online, 1);
        if (online != null)
            for (var i = 0; i < online.Count; i++)
                if (online[i].rewardType != OnlineRewardTbl.RewardType_Money || online[i].rewardCount < 1) c.Err("OnlineReward", i + 1, "rewardType", "must pay money (type 1) of at least 1");

        Rows(c, "PigLevel", c.Rows<PigLevelConfig, PigLevelTbl>(), 2);

        var research = c.Rows<ResearchConfig, ResearchTbl>();
        // Each column goes through two tests: AtLeast with a bound of 1, and then the order from
        // row to row.
        if (research != null)
            foreach (var (field, get) in new (string, Func<ResearchConfig, double>)[]
                     {
                         ("AtkUpConsume", r => r.AtkUpConsume), ("CritProbConsime", r => r.CritProbConsime), ("CritDmgConsume", r => r.CritDmgConsume),
                         ("AtkSpeedConsume", r => r.AtkSpeedConsume), ("MoveDown", r => r.MoveDown), ("HPDown", r => r.HPDown),
                     })
            {
                AtLeast(c, "Research", research, field, get, 1);
                if (!NonDecreasing(research, get, out var at)) c.Err("Research", at + 1, field, "must not fall with Level");
            }
        var rv = c.Rows<ResearchValueConfig, ResearchValueTbl>();
        if (rv is { Count: > 0 } && new[] { rv[0].AtkUp, rv[0].CritProb, rv[0].CritDmg, rv[0].AtkSpeed, rv[0].MoveDown, rv[0].HPDown }.Any(v => v < 0))
            c.Err("ResearchValue", 1, "AtkUp", "values must not be negative");

        var robot = c.Rows<RobotConfig, RobotTbl>();
        Rows(c, "Robot", robot, 100);
        if (robot != null)
            for (var i = 0; i < robot.Count; i++)
                if (robot[i].id < 1) c.Err("Robot", i + 1, "id", "must be at least 1");

        var seven = c.Rows<SevenGoalConfig, SevenGoalTbl>();
        if (seven != null)
            for (var i = 0; i < seven.Count; i++)
            {
                // The match is ordinal and wants a lower-case x; a capital X or a multiplication
                // sign does not count.
                if (!seven[i].desc.Contains('x', StringComparison.Ordinal)) c.Err("SevenGoal", i + 1, "desc", "must hold x (where the goal's count is shown)");
                if (seven[i].score < 0) c.Err("SevenGoal", i + 1, "score", "must not be negative");
                if (seven[i].money < 1) c.Err("SevenGoal", i + 1, "money", "must be at least 1");
            }
        var sevenItems = c.Rows<SevenGoalWithDrawItemConfig, SevenGoalWithDrawItemTbl>();
        if (sevenItems != null)
            for (var i = 0; i < sevenItems.Count; i++)
                if (sevenItems[i].amount <= 0) c.Err("SevenGoalWithDrawItem", i + 1, "amount", "must be above 0 yuan");

        // Both tables are reduced to the same (type, count) pairs so that one loop can apply the
        // same rule to them.
        foreach (var (table, rows) in new (string, IEnumerable<(int Type, int Count)>?)[]
                 {
                     ("Sign", c.Rows<SignConfig, SignTbl>()?.Select(r => (r.rewardType, r.rewardCount))),
                     ("SignOnlineReward", c.Rows<SignOnlineRewardConfig, SignOnlineRewardTbl>()?.Select(r => (r.rewardType, r.rewardCount))),
                 })
        {
            var i = 0;
            // The part ++i > 0 holds for each row; it is there to advance the 1-based row number.
            // It must stay first in the condition, or short-circuiting could skip the count and
            // later errors would name the wrong row. A missing table becomes an empty array.
            foreach (var (type, count) in rows ?? Array.Empty<(int, int)>())
                if (++i > 0 && (type != 1 || count < 1)) c.Err(table, i, "rewardType", "must pay money (type 1) of at least 1");
        }
        var sign = c.Rows<SignConfig, SignTbl>();
        // Math.Min keeps the loop inside a table of fewer than seven rows. Rows after the seventh
        // may carry any day.
        if (sign != null)
            for (var i = 0; i < Math.Min(7, sign.Count); i++)
                if (sign[i].day != i + 1) c.Err("Sign", i + 1, "day", $"the first seven rows are days 1..7, is {sign[i].day}");

        var task = c.Rows<TaskConfig, TaskTbl>();
        if (task != null)
        {
            var views = ViewCatalog.Names.Select(n => n.Name).ToHashSet(StringComparer.Ordinal);
            for (var i = 0; i < task.Count; i++)
            {
                if (task[i].rewardCount < 1) c.Err("Task", i + 1, "rewardCount", "must be at least 1");
                // An empty window is accepted; anything else must equal a name in ViewCatalog
                // exactly, including case.
                if (task[i].window.Length > 0 && !views.Contains(task[i].window)) c.Err("Task", i + 1, "window", $"\"{task[i].window}\" is no view of the game");
            }
        }
        var tech = c.Rows<TechnologyConfig, TechnologyTbl>();
        if (tech != null)
            for (var i = 0; i < tech.Count; i++)
                if (tech[i].WatchCount < 0) c.Err("Technology", i + 1, "WatchCount", "must not be negative");
        var study = c.Rows<TheStudySkillConfig, TheStudySkillTbl>();
        if (study != null)
            for (var i = 0; i < study.Count; i++)
            {
                if (study[i].WatchCount < 0) c.Err("TheStudySkill", i + 1, "WatchCount", "must not be negative");
                if (string.IsNullOrEmpty(study[i].Desc)) c.Err("TheStudySkill", i + 1, "Desc", "must not be empty");
            }

        var wheel = c.Rows<WinPhoneTurntableRewardsConfig, WinPhoneTurntableRewardsTbl>();
        if (wheel != null)
        {
            // Ascending order is enough to prove that the rows of a round stand together: rounds
            // 1, 1, 2, 1 fail at row 4.
            if (!NonDecreasing(wheel, r => r.round, out var at)) c.Err("WinPhoneTurntableRewards", at + 1, "round", "rows of a round must stand together, rounds ascending");
            for (var i = 0; i < wheel.Count; i++)
                if (wheel[i].count < 1) c.Err("WinPhoneTurntableRewards", i + 1, "count", "must be at least 1");
        }

        var video = c.Rows<WithDrawVideoConfig, WithDrawVideoTbl>();
        // The pattern matches only a table that is loaded and has no rows; a null table passes,
        // and so does an empty one in review mode.
        if (video is { Count: 0 } && !c.Review) c.Err("WithDrawVideo", 0, "-", "needs rows in normal play (the withdraw-by-video screen lists them)");

        var zhanbu = c.Rows<ZhanBuConfig, ZhanBuTbl>();
        if (zhanbu != null)
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < zhanbu.Count; i++)
            {
                // Add returns false for an index already in the set, so the first row with it
                // passes and each repeat is reported.
                if (!seen.Add(zhanbu[i].index)) c.Err("ZhanBu", i + 1, "index", "duplicate index");
                // Parts that are not whole numbers are passed over here. A value of "3, 0" is
                // reported because of the 0, once for the row.
                if (zhanbu[i].count.Split(',').Any(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 1))
                    c.Err("ZhanBu", i + 1, "count", "every count must be at least 1");
            }
        }

        var wd = c.Rows<WithDrawConfig, WithDrawTbl>();
        if (wd != null)
        {
            for (var i = 0; i < wd.Count; i++)
            {
                var w = wd[i];
                // Null, empty and "0" all mean no limit. The same three forms count as unset for
                // limitCount in the next test.
                var noLimit = string.IsNullOrEmpty(w.limitType) || w.limitType == "0";
                if (noLimit && !(string.IsNullOrEmpty(w.limitCount) || w.limitCount == "0")) c.Err("WithDraw", i + 1, "limitCount", "set without a limitType");
                // Splitting an empty text gives one empty part, so coins[0] exists even when
                // needCoin is null.
                var coins = (w.needCoin ?? "").Split(',');
                if (w.count == -1 && coins.Length != 1) c.Err("WithDraw", i + 1, "needCoin", "an entry without a use limit (count -1) has one cost");
                // Only the first cost is compared, and only if it parses. An amount of 0.3 must
                // cost 3000. Rounding comes before the cast because a product such as 2999.9999
                // would otherwise be cut to 2999.
                if (w.drawType == 2 && int.TryParse(coins[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost) && cost != (int)Math.Round(w.amount * 10000))
                    c.Err("WithDraw", i + 1, "needCoin", $"an advert-coin entry costs its amount in money units ({F(Math.Round(w.amount * 10000))}), is {cost}");
                if (!noLimit && levelUp != null)
                {
                    // Groups are split at * and entries at commas, and a type is matched to its
                    // count by position. With 30 LevelUp rows, limitType "1,2*2" and limitCount
                    // "5,10*40" pair type 2 with 10, which passes, and with 40, which is reported.
                    var ga = w.limitType.Split('*');
                    var gb = (w.limitCount ?? "").Split('*');
                    // Taking the shorter length, here and for the entries, avoids reading past the
                    // end when the two texts have different shapes; parts without a partner are
                    // not compared.
                    for (var g = 0; g < Math.Min(ga.Length, gb.Length); g++)
                    {
                        var ka = ga[g].Split(',');
                        var kb = gb[g].Split(',');
                        for (var k = 0; k < Math.Min(ka.Length, kb.Length); k++)
                            if (ka[k].Trim() == "2" && int.TryParse(kb[k].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv) && lv > levelUp.Count)
                                c.Err("WithDraw", i + 1, "limitCount", $"level {lv} is beyond the LevelUp table's {levelUp.Count} levels");
                    }
                }
            }
        }
    }
}
