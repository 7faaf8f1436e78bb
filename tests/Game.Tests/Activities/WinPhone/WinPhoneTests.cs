/*
 * Checks the win-a-phone activity in two layers: first the rules, by calling the player's record
 * and the config tables directly, then the view, by simulated clicks, video callbacks and stepped
 * frames. Each test starts a new environment first, because the tables are shared and several
 * tests overwrite their rows in place. Changes to the record or the tables must therefore come
 * after that start and, in the view tests, before the view opens and reads them. The clock is set
 * to a fixed moment, so sign-in days and notices give repeatable results.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Activities.WinPhone;

public class WinPhoneRulesTests
{
    /// <summary>
    /// Falls exactly on a full minute, so a test can add up to 59 seconds and stay within the same
    /// minute.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 28, 15, 30, 0);

    private static PopupEnv Start(Action<PlayerData>? prepare = null)
    {
        return ActivityEnv.Start(Now, prepare: prepare);
    }

    /// <summary>
    /// Looked up on each access, so it follows a table reset; the row it returns is the shared one,
    /// and writing to it changes what the game code reads.
    /// </summary>
    private static WinPhoneMiscConfig Misc => TableManager.GetTable<WinPhoneMiscTbl>()!.list[0];
    private static WinPhoneTurntableRewardsTbl Prizes => TableManager.GetTable<WinPhoneTurntableRewardsTbl>()!;

    /// <summary>
    /// A negative max means no draw limit, 0 means the prize is never drawn, and a positive value
    /// is the number of draws allowed within the round.
    /// </summary>
    private static WinPhoneTurntableRewardsConfig Prize(int index, int type, int count, int weight, int max, int round = 1) =>
        new() { round = round, rewardIndex = index, rewardType = type, count = count, weight = weight, maxDrawCount = max, rewardName = "p" + index };

    /// <summary>Replaces the prize table of this test; its rounds are built at once and the pool ends with the
    /// highest of them (the next test's reset brings the shipped table back).</summary>
    internal static WinPhoneTurntableRewardsTbl SetPrizes(params WinPhoneTurntableRewardsConfig[] rows)
    {
        var tbl = new WinPhoneTurntableRewardsTbl();
        tbl.list.AddRange(rows);
        // Set back to 1 before the map is built, because the build only raises it: rows up to
        // round 2 end with 2. Without this line the shipped table's higher value would stay.
        WinPhoneMiscTbl.MAX_ROUND = 1;
        // Registered under the type name, the key that table lookups use, so game code that
        // fetches the table itself sees these rows as well.
        TableManager.allDics[nameof(WinPhoneTurntableRewardsTbl)] = tbl;
        tbl.GetTurntableRewardsMap();
        return tbl;
    }

    [Fact]
    public void AFreshRecordCanSignAtOnceAndShowsTheRedPoint()
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        // A record that has never been signed must count as not signed today, or a new player
        // could not sign on the first day.
        Assert.True(TimeUtils.IsDailyFirst(data.GetLastSignTime().Ticks));
        Assert.True(data.HasRedPoint(1));
        Assert.Equal(7, data.LZList.Count);
        Assert.Equal(1, data.CurrentRound);
    }

    /// <summary>
    /// The sum is cut, not refused: 50 + 60 = 110 is stored as 99, and 99 + 1 stays 99. The day
    /// still counts as signed when the cap swallows the chips.
    /// </summary>
    [Theory]
    [InlineData(50, 60, 99)]
    [InlineData(0, 10, 10)]
    [InlineData(99, 1, 99)]
    public void SignInChipsAreCappedAt99(int had, int chip, int expected)
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        data.PhoneChipCount = had;
        data.Sign(chip);
        Assert.Equal(expected, data.PhoneChipCount);
        Assert.Equal(1, data.HasSignCount);
        Assert.False(data.HasRedPoint(0));
    }

    /// <summary>
    /// Type 1 adds to the phone chips and type 2 to the red-pocket chips. 80 + 50 = 130 is cut to
    /// 99, while the other counter keeps its 80.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 50)]
    public void ChipsWonOnTheWheelAreCappedAt99Too(int type, int count)
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        data.PhoneChipCount = 80;
        data.RMBChipCount = 80;
        data.DoPlay(Prize(3, type, count, 1, -1), env.Player);
        Assert.Equal(type == 1 ? 99 : 80, data.PhoneChipCount);
        Assert.Equal(type == 2 ? 99 : 80, data.RMBChipCount);
        Assert.Equal(1, data.PlayCount);
        // A second play with the same index but another prize type must add to the same entry,
        // since draws are counted per reward index: one entry (3, 2), not two entries.
        data.DoPlay(Prize(3, 3, 100, 1, -1), env.Player);
        Assert.Equal(new[] { (3, 2) }, data.DrawCountList.Select(d => (d.Id, d.Count)));
    }

    /// <summary>
    /// Phone chips are compared without those paid by sign-in: one signed day takes off the first
    /// number of "30,5", which is 30. Red-pocket chips have no such deduction. Reaching the maximum
    /// exactly already counts as full, and types 3 and 4 are never full.
    /// </summary>
    [Theory]
    [InlineData(1, 10, false)]  // 70 + 10 − 30 = 50 < 80
    [InlineData(1, 40, true)]   // 70 + 40 − 30 = 80
    [InlineData(2, 9, false)]   // 70 + 9 < 80
    [InlineData(2, 10, true)]
    [InlineData(3, 1000, false)]
    [InlineData(4, 1, false)]
    public void ChipFullCountsOnlyWheelChips(int type, int count, bool full)
    {
        var env = Start();
        Misc.huaWeiChipMax = 80;
        Misc.RMBChipMax = 80;
        Misc.signPhoneChipStr = "30,5";
        // The list holds the numbers parsed from the string, so it is emptied to make the changed
        // string count instead of values parsed earlier.
        TableManager.GetTable<WinPhoneMiscTbl>()!.SignPhoneChipList.Clear();
        var data = env.Player.WinPhoneData;
        data.PhoneChipCount = 70;
        data.RMBChipCount = 70;
        data.HasSignCount = 1;
        Assert.Equal(full, Prizes.ChipIsFull(Prize(0, type, count, 1, -1), data));
    }

    /// <summary>
    /// Keys are running sums of the weights: 10, then 10 + 20 = 30. A roll equal to a key still
    /// belongs to that key, so of the 31 rolls 0 to 30 the first prize takes 0 to 10, eleven of
    /// them, and the second takes the other twenty.
    /// </summary>
    [Fact]
    public void KeysRunOnAndTheFirstPrizeTakesItsWeightPlusOne()
    {
        var env = Start();
        var tbl = SetPrizes(Prize(0, 3, 100, 10, -1), Prize(1, 3, 200, 20, -1));
        var table = tbl.BuildDrawTable(env.Player.WinPhoneData);
        Assert.Equal(new[] { 10, 30 }, table.Keys);
        var first = Enumerable.Range(0, 31).Count(r => WinPhoneTurntableRewardsTbl.PickByKey(table, r)!.rewardIndex == 0);
        Assert.Equal(11, first);
    }

    /// <summary>
    /// A weight of 0 leaves the running sum at 10, so the second prize is stored under the key of
    /// the first and replaces it. The first prize can then not be drawn at all, and the third gets
    /// 10 + 5 = 15.
    /// </summary>
    [Fact]
    public void AZeroWeightPrizeTakesThePlaceOfThePrizeBeforeIt()
    {
        var env = Start();
        var tbl = SetPrizes(Prize(0, 3, 100, 10, -1), Prize(1, 3, 200, 0, -1), Prize(2, 3, 300, 5, -1));
        var table = tbl.BuildDrawTable(env.Player.WinPhoneData);
        Assert.Equal(new[] { 10, 15 }, table.Keys);
        Assert.Equal(1, table[10].rewardIndex);
    }

    [Fact]
    public void NeverDrawnAndUnlimitedPrizes()
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        // Round 1 holds a never-drawn, an unlimited and a once-only prize; the single round 2 row
        // gives the pool somewhere to advance to.
        var tbl = SetPrizes(Prize(0, 3, 100, 10, 0), Prize(1, 3, 200, 10, -1), Prize(2, 3, 300, 10, 1),
            Prize(0, 3, 50, 10, -1, round: 2));
        Assert.Equal(2, WinPhoneMiscTbl.MAX_ROUND);
        // The pick is random, so one draw would prove little; fifty make a wrongly included prize
        // 0 show up.
        for (var i = 0; i < 50; i++) Assert.NotEqual(0, tbl.RandomTurntableReward(data)!.rewardIndex);

        // the limited prize drawn out, the unlimited one not yet drawn: the round holds
        data.ChangeWinPhoneDrawCount(2, 1);
        Assert.False(tbl.UpdateTurntableRewardPoolRound(data));
        // With prize 0 excluded and prize 2 used up, prize 1 is the only candidate, so this single
        // random draw has a fixed result.
        Assert.Equal(1, tbl.RandomTurntableReward(data)!.rewardIndex);
        // one draw of the unlimited prize is enough; the never-drawn prize does not hold the round
        data.ChangeWinPhoneDrawCount(1, 1);
        Assert.True(tbl.UpdateTurntableRewardPoolRound(data));
        Assert.Equal(2, data.CurrentRound);
        // Counts are kept by index alone and indexes start again in each round, so they must be
        // emptied on advancing; otherwise old draws would count against the new round's prizes.
        Assert.Empty(data.DrawCountList);
        // the last round never advances
        data.ChangeWinPhoneDrawCount(0, 5);
        Assert.False(tbl.UpdateTurntableRewardPoolRound(data));
        Assert.Equal(2, data.CurrentRound);
        Assert.False(data.UpdateRewardPool());
    }

    [Fact]
    public void NothingDrawableGivesNone()
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        var tbl = SetPrizes(Prize(0, 1, 100, 10, -1), Prize(1, 3, 200, 10, 1));
        // Uses up the only other prize, which leaves the draw table empty. Callers of the random
        // draw must therefore expect null; the view then pays a money prize instead.
        data.ChangeWinPhoneDrawCount(1, 1);
        Assert.Null(tbl.RandomTurntableReward(data)); // phone chips of 100 are always full
    }

    /// <summary>
    /// Plays are level − start level + 1 − plays used, never below 0. Start 3, level 5 and one play
    /// used give 3 − 1 = 2; nine used would give −6 and is reported as 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 0)]
    [InlineData(3, 3, 0, 1)]
    [InlineData(3, 5, 1, 2)]
    [InlineData(3, 5, 9, 0)]
    public void RemainingPlays(int startLevel, int level, int played, int expected)
    {
        var env = Start();
        Misc.addTurnCountStartLevel = startLevel;
        var data = env.Player.WinPhoneData;
        data.PlayCount = played;
        Assert.Equal(expected, data.GetRemainPlayCount(level));
    }

    [Fact]
    public void NoticesAreTheSameWithinAMinuteAndNamesAreCut()
    {
        var env = Start();
        var robots = TableManager.GetTable<WinPhoneRobotConfigTbl>()!;
        // Nine characters are longer than the seven that are kept, so the eighth must not appear
        // in any notice.
        foreach (var r in robots.list) r.nickName = "一二三四五六七八九";
        var notices = TableManager.GetTable<WinPhoneNoticeConfigTbl>()!;
        var a = notices.GetWinPhoneNotices();
        env.Clock.Set(Now.AddSeconds(59));
        var b = notices.GetWinPhoneNotices();
        Assert.Equal(17, a.Count);
        Assert.Equal(a, b);
        Assert.All(a, n => Assert.Contains("一二三四五六七", n));
        Assert.All(a, n => Assert.DoesNotContain("八", n));
    }

    /// <summary>
    /// The running sums are 30 and 50, and a row covers rolls up to and including its sum: 30 still
    /// picks the first row, 31 the second. 100 lies beyond 50 and falls back to the first row
    /// instead of null.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(100, 1)]   // past the sum: the first row
    public void NoticePatternByRunningSum(int pro, int id)
    {
        Start();
        var tbl = new WinPhoneNoticeConfigTbl();
        tbl.list.Add(new WinPhoneNoticeConfigConfig { id = 1, desc = "a{0}", prob = 30 });
        tbl.list.Add(new WinPhoneNoticeConfigConfig { id = 2, desc = "b{0}", prob = 20 });
        Assert.Equal(id, tbl.GetNoticeConfigByPro(pro)!.id);
    }

    [Fact]
    public void ADamagedPieceListIsRepaired()
    {
        var env = Start();
        var data = env.Player.WinPhoneData;
        data.LZList = new List<WinPhoneLZCount> { new() { id = 3, isget = true } };
        // Returns true because the list had to be changed. The missing ids are filled in as not
        // owned and put in order 1 to 7, while the piece already owned keeps its flag.
        Assert.True(data.EnsurePieces());
        Assert.Equal(Enumerable.Range(1, 7), data.LZList.Select(p => p.id));
        Assert.True(data.GetPiece(3)!.isget);
        Assert.False(data.GetPiece(1)!.isget);
        Assert.Null(data.GetPiece(8));
    }
}

/// <summary>
/// Drives the view as a player would. Coroutines move on only when the test loop is stepped, so
/// every wait is explicit.
/// </summary>
public class WinPhoneViewTests
{
    private static readonly DateTime Now = new(2026, 12, 28, 15, 30, 0);

    /// <summary>
    /// prepare changes the player's record during the start, when the tables are already loaded;
    /// tables runs after the start and before the view opens, so the view is built from the changed
    /// rows.
    /// </summary>
    private static (PopupEnv env, WinPhoneView view) Open(Action<PlayerData>? prepare = null, Action? tables = null)
    {
        var env = ActivityEnv.Start(Now, prepare: prepare);
        tables?.Invoke();
        env.Ui.ShowUI(WinPhoneView.ViewName);
        return (env, env.View<WinPhoneView>(WinPhoneView.ViewName));
    }

    private static WinPhoneMiscConfig Misc => TableManager.GetTable<WinPhoneMiscTbl>()!.list[0];

    [Fact]
    public void SignInByVideoPaysTheDaysChips()
    {
        var (env, view) = Open();
        Assert.True(view.CanSign);
        Assert.True(view.SignDayItems[0].Today!.ActiveSelf);
        view.signBtn!.SimulateClick();
        Assert.False(view.ShowingAd);
        env.Host.VideoWatched();
        var data = env.Player.WinPhoneData;
        Assert.Equal(10, data.PhoneChipCount);
        Assert.Equal(1, data.HasSignCount);
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        Assert.Equal(ERewardType.WinPhone_PhoneChip, env.View<RewardView>("ui_reward").Type);
        // The reward popup lies on top of the wheel view and has to be closed before the wheel
        // view is the current one again.
        ActivityEnv.CloseReward(env);
        Assert.Equal(WinPhoneView.ViewName, ActivityEnv.Current(env));
        Assert.Equal("10/100", view.PhoneChipCount!.Value);
        Assert.True(view.SignDayItems[0].Mark!.GameObject.ActiveSelf);
        Assert.True(view.SignDayItems[1].Today!.ActiveSelf);

        // Empties the toast so that the text checked next can only come from this second, refused
        // sign-in.
        ActivityEnv.ClearToast();
        view.Sign();
        Assert.Equal(ActivityEnv.Text("winPhoneSigned"), ActivityEnv.Toast);
        // the next day signs day 2
        env.Clock.Set(Now.AddDays(1));
        PopupEnv.CoolDown();
        env.Ui.CloseUI(null);
        env.Ui.ShowUI(WinPhoneView.ViewName);
        view.signBtn.SimulateClick();
        env.Host.VideoWatched();
        // Day 2 pays 8 chips on top of the 10 from day 1, which shows that the amount follows the
        // sign-in count.
        Assert.Equal(18, data.PhoneChipCount);
    }

    [Fact]
    public void AllSignInDaysUsedSignNoMoreAndClearTheRedPoint()
    {
        // The record has no sign-in for today, so it is the count of seven alone that closes
        // signing here.
        var (env, view) = Open(p => p.WinPhoneData.HasSignCount = 7);
        Assert.False(view.CanSign);
        Assert.False(env.Player.WinPhoneData.HasRedPoint(1));
        ActivityEnv.ClearToast();
        view.Sign();
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd)); // no video for a sign-in that cannot pay
        Assert.Equal(ActivityEnv.Text("winPhoneSignDone"), ActivityEnv.Toast);
        Assert.Equal(7, env.Player.WinPhoneData.HasSignCount);
        Assert.Equal(0, env.Player.WinPhoneData.PhoneChipCount);
    }

    [Fact]
    public void ClosedEventShowsTheTipAndChangesNothing()
    {
        var (env, view) = Open(tables: () => Misc.openFunction = false);
        Assert.Equal(ActivityEnv.Text("win_phoneNotOpen"), ActivityEnv.Toast);
        Assert.Empty(view.RewardInfos);
        Assert.Equal(0, env.Player.WinPhoneData.HasSignCount);
    }

    [Fact]
    public void NoPlaysTipsBeforeTheVideo()
    {
        // Level 1 gives no plays, and this is checked before the video, so nobody watches one for
        // nothing.
        var (env, view) = Open(p => p.Level = 1);
        ActivityEnv.ClearToast();
        view.TurnBtn!.SimulateClick();
        Assert.Equal(ActivityEnv.Text("win_phone_no_drawtimes"), ActivityEnv.Toast);
        Assert.Equal(0, env.Host.Count(HostMethods.PlayVideoAd));
    }

    private static void Play(PopupEnv env, WinPhoneView view)
    {
        view.TurnBtn!.SimulateClick();
        env.Host.VideoWatched();
        Assert.True(view.Turning);
        Assert.True(view.Mask!.ActiveSelf);
        // Steps at most 300 frames, so a wheel that never stops fails the next check instead of
        // hanging the test.
        for (var i = 0; i < 60 * 5 && view.Turning; i++) TestLoop.Frames(1);
        Assert.False(view.Turning);
        Assert.False(view.Mask.ActiveSelf);
    }

    [Fact]
    public void WhenEverythingIsExhaustedThePlayPaysTheFirstMoneyPrize()
    {
        // the last round (it never advances): every limited prize drawn out, the chips full
        static List<WinPhoneTurntableRewardsConfig> Last() => TableManager.GetTable<WinPhoneTurntableRewardsTbl>()!.GetRound(WinPhoneMiscTbl.MAX_ROUND);
        var (env, view) = Open(p =>
        {
            p.Level = 10;
            p.WinPhoneData.PhoneChipCount = 99;
            p.WinPhoneData.RMBChipCount = 99;
            p.WinPhoneData.CurrentRound = WinPhoneMiscTbl.MAX_ROUND;
            foreach (var r in Last())
            {
                // Unlimited prizes could never be drawn out, so their limit becomes 0; the next
                // line then records the full number of draws for the limited ones.
                if (r.maxDrawCount < 0) r.maxDrawCount = 0;
                if (r.maxDrawCount > 0) p.WinPhoneData.ChangeWinPhoneDrawCount(r.rewardIndex, r.maxDrawCount);
            }
        });
        Assert.Equal(3, env.Player.WinPhoneData.CurrentRound);
        var firstMoney = Last().First(r => r.rewardType == 3);
        Play(env, view);
        // The fallback ignores draw limits: this money prize is itself used up or set to 0, yet it
        // is landed on and paid.
        Assert.Equal(firstMoney.rewardIndex, view.LandedIndex);
        Assert.Equal("ui_getmoney", ActivityEnv.Current(env));
        Assert.Equal(firstMoney.count, env.View<GetMoneyView>("ui_getmoney").Money);
        Assert.Equal(EGetMoneyType.WinPhone, env.View<GetMoneyView>("ui_getmoney").Type);
        Assert.Equal(1, env.Player.WinPhoneData.PlayCount);
    }

    /// <summary>
    /// A lap of eight steps at 0.1 s takes 0.8 s, so index 0 lands between the two checks at 0.75 s
    /// and 0.85 s. Until then the landed index stays −1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f, 0.85f)]
    [InlineData(7, 1.75f, 1.85f)]   // a lap of eight, then seven waits growing from 0.1 s (1.0 s in all)
    public void TheHighlightLandsAfterItsSteps(int endIndex, float before, float after)
    {
        var (_, view) = Open();
        view.StartCoroutine(view.MoveTurnTable(endIndex, 0));
        TestLoop.Seconds(before);
        Assert.Equal(-1, view.LandedIndex);
        TestLoop.Seconds(after - before);
        Assert.Equal(endIndex, view.LandedIndex);
        Assert.True(view.TurnTableItems[endIndex].Occlude!.ActiveSelf);
        Assert.Single(view.TurnTableItems, i => i.Occlude!.ActiveSelf);
    }

    [Fact]
    public void APiecePrizeShowsAnyOfTheSevenPieces()
    {
        var seen = new HashSet<ERewardType>();
        // The piece is chosen at random, so many seeds are needed to meet all seven; fixed seeds
        // keep the outcome repeatable.
        for (var seed = 1; seed <= 60; seed++)
        {
            var env = PopupEnv.Start(seed: seed);
            env.Clock.Set(Now);
            env.Ui.ShowUI(WinPhoneView.ViewName);
            var view = env.View<WinPhoneView>(WinPhoneView.ViewName);
            var lz = view.RewardInfos.ToList().FindIndex(r => r.rewardType == 4);
            view.ShowAwardView(lz, 0);
            Assert.Equal("ui_reward", ActivityEnv.Current(env));
            seen.Add(env.View<RewardView>("ui_reward").Type);
        }
        Assert.All(seen, t => Assert.InRange(t, ERewardType.LZ_1, ERewardType.LZ_7));
        Assert.Contains(ERewardType.LZ_7, seen); // the seventh piece can be won too
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void AnOwnedPiecePays1000Instead()
    {
        // All seven are owned, so whichever piece the random choice gives, the payout is the
        // money.
        var (env, view) = Open(p => { foreach (var piece in p.WinPhoneData.LZList) piece.isget = true; });
        var money = env.Player.Money;
        var lz = view.RewardInfos.ToList().FindIndex(r => r.rewardType == 4);
        view.ShowAwardView(lz, 0);
        Assert.Equal("ui_reward", ActivityEnv.Current(env));
        Assert.Equal(money + 1000, env.Player.Money);
    }

    [Fact]
    public void AutoScrollToTheWheelOnceSigned()
    {
        var (_, view) = Open(p =>
        {
            p.Level = 10;
            p.WinPhoneData.SetLastSignTime(Now);
        });
        Assert.False(view.CanSign);
        Assert.Equal(0f, view.ScrollView!.LocalPosition.Y);
        // Scrolling starts only after opening, so the position is still 0 above; three seconds
        // cover the whole movement.
        TestLoop.Seconds(3f);
        Assert.Equal(WinPhoneView.ScrollTarget, view.ScrollView.LocalPosition.Y);
    }
}
