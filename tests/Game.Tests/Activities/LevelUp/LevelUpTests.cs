/*
 * Tests three screens that depend on the player's progress: level-up rewards, hero upgrades and
 * the hero handbook. The first two replace the loaded table with a small one of their own after
 * the environment has started and before the view opens, so the expected numbers follow from the
 * rows here. The handbook tests keep the loaded hero table and change only the player's level and
 * one config value. Money from level-up rewards goes through the shared money pop-up, which
 * ActivityEnv operates.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.LevelUp;

/// <summary>
/// The claim is recorded when the money is collected in the pop-up, not when the row is clicked.
/// The tests therefore look at RewardRecords after each step, and at the screen that is current
/// afterwards.
/// </summary>
public class LevelUpRewardTests
{
    /// <summary>
    /// Makes levels 1 to 25 with a count of 100 times the level and added experience equal to the
    /// level, so level 10 pays 1000 and adds 10.
    /// </summary>
    private static string Table()
    {
        var rows = new List<string>();
        for (var lv = 1; lv <= 25; lv++)
        {
            // Levels 5, 10 and 20 get the ordinary type 1 and level 15 the review-only type 2;
            // type 0 marks levels without a reward, which the list leaves out.
            var type = lv is 5 or 10 or 20 ? 1 : lv == 15 ? 2 : 0;
            rows.Add("{\"Level\":" + lv + ",\"LevelUpExp\":100,\"LevelUpRewardType\":" + type +
                     ",\"LevelUpRewardCount\":" + lv * 100 + ",\"LevelUpAddExp\":" + lv + "}");
        }
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>
    /// The table must be swapped between Start, which loads the data, and ShowUI, which builds the
    /// rows from it.
    /// </summary>
    private static (PopupEnv env, LevelUpRewardView view) Open(int playerLevel, bool audit = false)
    {
        var env = ActivityEnv.Start(audit: audit, prepare: p => { p.PlayerLevel = playerLevel; p.Exp = 0; });
        TableManager.RefreshTbl("LevelUp", Table());
        env.Ui.ShowUI(LevelUpRewardView.ViewName);
        return (env, env.View<LevelUpRewardView>(LevelUpRewardView.ViewName));
    }

    /// <summary>
    /// Looks only at active items, because hidden ones may still carry the config of an earlier
    /// listing. The tests call it again after a pop-up closes and do not rely on the old row.
    /// </summary>
    private static LevelUpRewardItem Row(LevelUpRewardView view, int level) =>
        view.Items.First(i => i.GameObject.ActiveSelf && i.Config?.Level == level);

    [Fact]
    public void RowsAreListedFromTheHighestLevelAndTheRestHidden()
    {
        var (_, view) = Open(10);
        var shown = view.Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.Config!.Level).ToArray();
        // Level 20 is listed although the player is at 10, so rewards out of reach stay visible.
        Assert.Equal(new[] { 20, 15, 10, 5 }, shown);
        Assert.Equal("10", view.Level1!.Value);
    }

    [Fact]
    public void ReachedLevelsCanBeClaimedOnceThroughTheMoneyPopup()
    {
        var (env, view) = Open(10);
        var player = env.Player;
        // At level 10 the rewards of 5 and 10 are open, while at level 4 none has been reached.
        Assert.True(player.LevelUpRewardData.HasRedPoint(10));
        Assert.False(player.LevelUpRewardData.HasRedPoint(4));

        // level 20 is out of reach: greyed and answering why
        var high = Row(view, 20);
        Assert.True(high.RewardBtn!.GetComponent<Image>()!.Gray);
        ActivityEnv.ClearToast();
        // Read before the click, so that only the reports caused by this click are counted.
        var reports = env.Host.Count(HostMethods.UIEvent);
        high.RewardBtn.SimulateClick();
        Assert.Equal(ActivityEnv.Text("levelupreward_cannotreward"), ActivityEnv.Toast);
        Assert.Equal(reports + 1, env.Host.Count(HostMethods.UIEvent)); // one report per click
        Assert.Equal(LevelUpRewardView.ViewName, ActivityEnv.Current(env));

        // closing the pop-up without collecting claims nothing
        var ten = Row(view, 10);
        Assert.False(ten.RewardBtn!.GetComponent<Image>()!.Gray);
        ten.RewardBtn.SimulateClick();
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        Assert.Equal(1000, env.View<GetMoneyView>("ui_getmoney").Money);
        Assert.Equal(EGetMoneyType.LevelUp, env.View<GetMoneyView>("ui_getmoney").Type);
        ActivityEnv.CloseMoney(env);
        // An empty record keeps the reward open, which the second click on the same row below
        // relies on.
        Assert.Empty(player.LevelUpRewardData.RewardRecords);

        Assert.Equal(LevelUpRewardView.ViewName, ActivityEnv.Current(env));
        ten = Row(view, 10);
        ten.RewardBtn!.SimulateClick();
        var exp = player.Exp;
        ActivityEnv.CollectMoney(env);
        Assert.Equal(new List<int> { 10 }, player.LevelUpRewardData.RewardRecords);
        // Accepts both forms of the gain, at least 10 more experience or a level above 10, since a
        // level-up may use up experience.
        Assert.True(player.Exp >= exp + 10 || player.PlayerLevel > 10);
        Assert.True(player.Money >= 1000);
        ActivityEnv.CloseReward(env);

        Assert.Equal(LevelUpRewardView.ViewName, ActivityEnv.Current(env));
        ten = Row(view, 10);
        Assert.True(ten.Finished!.ActiveSelf);
        Assert.False(ten.RewardBtn!.GameObject.ActiveSelf);
        ActivityEnv.ClearToast();
        // Calls the handler directly, because the button is hidden by now; a second claim must be
        // refused by the handler itself and add no record.
        ten.OnClickGetAward();
        Assert.Equal(ActivityEnv.Text("levelupreward_rewarded"), ActivityEnv.Toast);
        Assert.Equal(new List<int> { 10 }, player.LevelUpRewardData.RewardRecords);
        Assert.True(player.LevelUpRewardData.HasRedPoint(10)); // level 5 still waits
    }

    [Fact]
    public void AReviewOnlyRowPaysNothingOutsideReview()
    {
        // The player has reached level 15, so only the row's type can be the reason that nothing
        // is paid.
        var (env, view) = Open(15);
        Row(view, 15).RewardBtn!.SimulateClick();
        Assert.Equal(LevelUpRewardView.ViewName, ActivityEnv.Current(env));
        Assert.Empty(env.Player.LevelUpRewardData.RewardRecords);
        Assert.Equal(0, env.Player.Money);
    }
}

/// <summary>
/// Three heroes with simple numbers, so the shown attributes can be worked out by hand as value
/// plus level times add. The upgrade levels live in the player's RoleUpgradeList, where the
/// position matches the row of the table.
/// </summary>
public class HeroUpgradeTests
{
    private const string Table =
        "[{\"id\":1,\"roleSkeleton\":\"10\",\"roleName\":\"甲\",\"type1\":\"攻击力\",\"value1\":100.0,\"add1\":10.0,\"type2\":\"攻击间隔\",\"value2\":1.0,\"add2\":-0.02," +
        "\"type3\":\"暴击率\",\"value3\":0.5,\"add3\":0.25,\"type4\":\"暴击伤害\",\"value4\":1.5,\"add4\":0.05,\"cost\":2000}," +
        "{\"id\":2,\"roleSkeleton\":\"20\",\"roleName\":\"乙\",\"type1\":\"攻击力\",\"value1\":200.0,\"add1\":20.0,\"type2\":\"攻击间隔\",\"value2\":1.0,\"add2\":-0.02," +
        "\"type3\":\"暴击率\",\"value3\":0.05,\"add3\":0.01,\"type4\":\"暴击伤害\",\"value4\":1.5,\"add4\":0.05,\"cost\":4000}," +
        "{\"id\":3,\"roleSkeleton\":\"30\",\"roleName\":\"丙\",\"type1\":\"攻击力\",\"value1\":300.0,\"add1\":30.0,\"type2\":\"攻击间隔\",\"value2\":1.0,\"add2\":-0.02," +
        "\"type3\":\"暴击率\",\"value3\":0.05,\"add3\":0.01,\"type4\":\"暴击伤害\",\"value4\":1.5,\"add4\":0.05,\"cost\":6000}]";

    /// <summary>
    /// Leaving out levels gives the player an empty list, the state of a first opening, which the
    /// view then fills.
    /// </summary>
    private static (PopupEnv env, UpgradeView view) Open(long money, List<int>? levels = null)
    {
        var env = ActivityEnv.Start(prepare: p =>
        {
            p.Money = money;
            p.RoleUpgradeList = levels ?? new List<int>();
        });
        TableManager.RefreshTbl("HeroUpgrade", Table);
        env.Ui.ShowUI("ui_heroupgrade");
        return (env, env.View<UpgradeView>("ui_heroupgrade"));
    }

    [Fact]
    public void AttributesAtTheUpgradeLevel()
    {
        // Hero 1 at level 2 shows 100 + 2 * 10 = 120, 1 - 2 * 0.02 = 0.96, 0.5 + 2 * 0.25 = 100%
        // and 1.5 + 2 * 0.05 = 160%.
        var (env, view) = Open(0, new List<int> { 2, 0, 0 });
        Assert.Equal("120", view.Attrs[0].Value!.Value);
        Assert.Equal("0.96", view.Attrs[1].Value!.Value);
        Assert.Equal("100%", view.Attrs[2].Value!.Value);
        Assert.Equal("160%", view.Attrs[3].Value!.Value);
        Assert.Equal("暴击率", view.Attrs[2].Name!.Value);
        // The price is the plain cost of the row; two upgrades have not raised it.
        Assert.Equal("2000", view.Diamond!.Value);
        Assert.Equal("hero/10/10_SkeletonData", view.role!.DataPath);
        Assert.NotNull(view.role.Data);
        Assert.Equal(3, env.Player.RoleUpgradeList.Count);
    }

    [Fact]
    public void PagingWrapsAroundBothWays()
    {
        var (env, view) = Open(0);
        Assert.Equal(3, env.Player.RoleUpgradeList.Count); // one 0 per row, made on the first opening
        // The view opens at index 0, so one step left wraps to the last of three heroes, index 2,
        // and a step right from there returns to 0.
        view.Left!.SimulateClick();
        Assert.Equal(2, view.RoleIndex);
        Assert.Equal("丙", view.Current!.roleName);
        Assert.Equal("hero/30/30_SkeletonData", view.role!.DataPath);
        view.Right!.SimulateClick();
        Assert.Equal(0, view.RoleIndex);
        view.Right.SimulateClick();
        Assert.Equal(1, view.RoleIndex);
    }

    /// <summary>
    /// The two amounts lie on either side of the cost of 2000: 1999 is refused with a toast and
    /// nothing is taken, while exactly 2000 is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(1999L, false)]
    [InlineData(2000L, true)]
    public void UpgradeCostsMoney(long money, bool upgraded)
    {
        var (env, view) = Open(money);
        ActivityEnv.ClearToast();
        view.UpgradeBtn!.SimulateClick();
        Assert.Equal(upgraded ? 1 : 0, env.Player.RoleUpgradeList[0]);
        Assert.Equal(upgraded ? 0 : money, env.Player.Money);
        Assert.Equal(upgraded ? "" : ActivityEnv.Text("UpgradeCostNoEnoughTips"), ActivityEnv.Toast);
        if (upgraded) Assert.Equal("110", view.Attrs[0].Value!.Value);
    }
}

/// <summary>
/// The handbook has two lists, a half-height one beside the dividend in normal mode and a full one
/// in review mode; Grid points to the list in use.
/// </summary>
public class HandBookTests
{
    [Theory]
    [InlineData(true, 36, 0.5f)]
    [InlineData(false, 36, 36f / 999f)] // "MaxLv" missing: the bar runs to 999
    public void ProgressOfTheHighestHeroLevel(bool withMaxLv, int level, float expected)
    {
        var env = ActivityEnv.Start(prepare: p => p.Level = level);
        var cfg = TableManager.GetTable<ConfigTbl>()!;
        // Removes the loaded value in both rows, so the second row really runs without the key.
        cfg.list.RemoveAll(r => r.key == "MaxLv");
        if (withMaxLv) PopupEnv.SetConfig("MaxLv", "72");
        env.Ui.ShowUI(HandBookView.ViewName);
        var view = env.View<HandBookView>(HandBookView.ViewName);
        Assert.Equal(expected, view.Slider!.Value, 4);
        // The text is the share in percent, rounded to two decimals: 36 of 72 gives 50, and 36 of
        // 999 gives 3.6036, rounded to 3.6.
        Assert.Equal(Utils.GetString((float)Math.Round(expected * 100, 2)) + "%", view.ProgressRate!.Value);
    }

    [Fact]
    public void EveryHeroIsListedAndLockedOnesAreGrey()
    {
        var env = ActivityEnv.Start(prepare: p => p.Level = 3);
        var heroes = TableManager.GetTable<HeroTbl>()!.list;
        env.Ui.ShowUI(HandBookView.ViewName);
        var view = env.View<HandBookView>(HandBookView.ViewName);
        Assert.Same(view.halfGrid, view.Grid);
        Assert.Equal(heroes.Count, view.Grid!.ChildCount);
        var first = view.Grid.GetChild(0).GetComponent<HandBookItem>()!;
        Assert.Equal(heroes[0].Level + "_" + heroes[0].Name, first.GameObject.Name);
        Assert.False(first.Head!.Gray);
        // Index 3 is the fourth hero, the first one beyond the player's level of 3.
        Assert.True(view.Grid.GetChild(3).GetComponent<HandBookItem>()!.Head!.Gray);

        // opened again: the rows are made anew, not added to
        env.Ui.CloseUI(null);
        env.Ui.ShowUI(HandBookView.ViewName);
        Assert.Equal(heroes.Count, view.Grid.ChildCount);
        view.BonusBtn!.SimulateClick();
        Assert.Equal("ui_pig", ActivityEnv.Current(env));
    }

    [Fact]
    public void ReviewModeUsesTheFullListWithoutTheDividend()
    {
        // The dividend block and the half list must both be off, or they would share the page with
        // the full list.
        var env = ActivityEnv.Start(audit: true);
        env.Ui.ShowUI(HandBookView.ViewName);
        var view = env.View<HandBookView>(HandBookView.ViewName);
        Assert.Same(view.fullGrid, view.Grid);
        Assert.False(view.EveryDayObj!.ActiveSelf);
        Assert.False(view.halfScroll!.GameObject.ActiveSelf);
        Assert.True(view.fullScroll!.GameObject.ActiveSelf);
    }
}
