/*
 * Plays one player through thirty days. Each day starts the game anew, runs Sign, two Spins, Draw,
 * WinPhone and Upgrades, passes midnight and ends in CheckDay. The helpers share one environment
 * and one Ledger: each notes the balances, acts, and compares the difference with the table row or
 * the stored prize. Failed checks gather in Ledger.Problems and are asserted at the end, so one
 * run lists them with their days. GameRestart.Restart loads the player record again, so env.Player
 * must be read afresh after it.
 */
using MergeLane.Engine;
using MergeLane.Game.Tests.Activities;
using MergeLane.Game.Tests.Activities.Pending;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Acceptance;

/// <summary>
/// Thirty game days of one player on the game's own hosts (clock advanced, the game closed and started again every
/// day and sometimes in the middle of a draw), every activity used each day. After each day: no balance below
/// zero, every collected reward paid exactly once, and nothing shown as paid that was not.
/// </summary>
public class ThirtyDayActivityRunTests
{
    /// <summary>
    /// The hour matters: the midnight step in the test subtracts nine hours from this time of day.
    /// </summary>
    private static readonly DateTime First = new(2027, 1, 4, 9, 0, 0);

    /// <summary>
    /// The test's own count of what it did, kept apart from the game's records so that CheckDay can
    /// hold one against the other. The totals run over all days and are not reset by a restart.
    /// </summary>
    private sealed class Ledger
    {
        public int SignPaid, OnlinePaid, SpinsPaid, DrawsPaid, PhoneSigns, Plays, Upgrades;
        public int SignChips, WheelPhoneChips, WheelRmbChips;
        public readonly List<string> Problems = new();
        /// <summary>
        /// Notes the failure and lets the run go on, so later days are still played.
        /// </summary>
        public void Expect(bool ok, string what) { if (!ok) Problems.Add(what); }
    }

    private static void CloseAll(PopupEnv env)
    {
        // The limit of 12 keeps a view that refuses to close from hanging the test.
        for (var i = 0; i < 12 && env.Ui.CurrentUI != null; i++) { env.Ui.CloseUI(null); TestLoop.Frames(2); }
    }

    /// <summary>Takes whatever reward pop-up is open (money: plain or by its video; others: confirm).</summary>
    private static void TakePopups(PopupEnv env)
    {
        // Taking one pop-up can uncover another, so it looks again, up to four times, and stops as
        // soon as the top view is not a reward.
        for (var i = 0; i < 4; i++)
        {
            var cur = ActivityEnv.Current(env);
            if (cur == "ui_getmoney") ActivityEnv.CollectMoney(env);
            else if (cur == "ui_reward") ActivityEnv.CloseReward(env);
            else if (cur == "ui_adreward")
            {
                var v = env.View<AdRewardView>("ui_adreward");
                TestLoop.Seconds(2.6f);
                v.AdSureButton!.SimulateClick();
                env.Host.VideoWatched();
                PopupEnv.CoolDown();
            }
            else return;
            TestLoop.Frames(2);
        }
    }

    private static void Sign(PopupEnv env, Ledger l, int day)
    {
        CloseAll(env);
        var p = env.Player;
        // Read before the press, because signing in changes both this answer and the record behind
        // it.
        var can = p.SignData.CanSignToday;
        var cycleDay = p.SignData.GetCurDayNum();
        // The cycle day counts from 1 and the table from 0, so day 1 reads row 0. When today is
        // already signed the expected sum is 0, which makes the press below a check that nothing
        // is paid twice.
        var expected = can ? TableManager.GetTable<SignTbl>()!.list[cycleDay - 1].rewardCount : 0;
        var before = p.Money;
        env.Ui.ShowUI("ui_sign");
        env.View<SignView>("ui_sign").SignBtn!.SimulateClick();
        TakePopups(env);
        l.Expect(p.Money - before == expected, $"day {day}: sign-in paid {p.Money - before}, expected {expected}");
        if (can) l.SignPaid++;
        // online reward of 5 minutes: play 5.5 minutes, then take it
        TestLoop.Frames(330, 1f);
        before = p.Money;
        var online = TableManager.GetTable<SignOnlineRewardTbl>()!.list[0];
        // Asked before the click, since a reward once taken is no longer due; if it is not due,
        // the click must pay nothing.
        var due = p.SignData.IsCanOnline(0);
        env.View<SignView>("ui_sign").ClickOnlineButton(0);
        TakePopups(env);
        l.Expect(p.Money - before == (due ? online.rewardCount : 0), $"day {day}: online reward paid {p.Money - before}");
        if (due) l.OnlinePaid++;
        CloseAll(env);
    }

    private static long Of(PlayerData p, int type) => type switch { 1 => p.Energy, 2 => p.Money, _ => p.Gold };

    private static void Spin(PopupEnv env, Ledger l, int day, bool quitMidway)
    {
        CloseAll(env);
        var p = env.Player;
        // The second spin of a day may end here, when no spin is left or the next one needs an
        // advert. The final check therefore asks for at least 30 spins, not 60.
        if (p.RouletteData.LeaveCount <= 0 || p.RouletteData.IsAdRoulette) return;
        env.Ui.ShowUI(RouletteView.ViewName);
        var view = env.View<RouletteView>(RouletteView.ViewName);
        var money = p.Money; var gold = p.Gold; var energy = p.Energy;
        view.GoBtn!.SimulateClick();
        // The result is fixed by the click, before the wheel stops, so the prize to expect is
        // known even when the game is quit mid-spin.
        var row = view.DrawnReward!;
        if (quitMidway)
        {
            TestLoop.Seconds(1f);
            GameRestart.Restart(env);
            p = env.Player; // the record as loaded by the new start
        }
        else
        {
            // Waits at most 1200 frames for the wheel to stop.
            for (var i = 0; i < 60 * 20 && view.CurrentState != RouletteView.State.Stop; i++) TestLoop.Frames(1);
            TakePopups(env);
        }
        // Only the balance of the drawn type is compared: 1 is energy, 2 is money, anything else
        // gold. After a restart p is the loaded record, while the starting balances are still
        // those from before the click.
        var got = row.rewardType switch { 1 => p.Energy - energy, 2 => p.Money - money, _ => p.Gold - gold };
        l.Expect(got == row.count, $"day {day}: roulette {row.rewardName} paid {got}{(quitMidway ? " (quit mid-spin)" : "")}");
        l.Expect(!p.RouletteData.HasPending, $"day {day}: roulette result still pending after payment");
        l.SpinsPaid++;
        CloseAll(env);
    }

    private static void Draw(PopupEnv env, Ledger l, int day, bool quitWithPanelOpen)
    {
        CloseAll(env);
        var p = env.Player;
        // A draw costs one gold, so without gold there is nothing to test.
        if (p.Gold <= 0) return;
        env.Ui.ShowUI(ZhanbuView.ViewName);
        var view = env.View<ZhanbuView>(ZhanbuView.ViewName);
        var money = p.Money; var gold = p.Gold; var energy = p.Energy;
        view.ZhanbuBtn!.SimulateClick();
        env.Host.VideoWatched();
        PopupEnv.CoolDown();
        // Copied now, because payment clears the pending awards and the sums below still need
        // them.
        var awards = p.ZhanBuData.PendingAwards.ToList();
        TestLoop.Seconds(4f);
        // The restart takes the place of the collect button: the awards must then be paid from the
        // saved record.
        if (quitWithPanelOpen) { GameRestart.Restart(env); p = env.Player; }
        else { view.GetBtn!.SimulateClick(); TestLoop.Frames(2); }
        // The price is part of the difference: a draw that awards 3 gold must show +2, and one
        // without gold -1.
        l.Expect(p.Gold - gold == -1 + awards.Where(a => a.id == 1).Sum(a => a.num), $"day {day}: divination gold {p.Gold - gold}");
        l.Expect(p.Energy - energy == awards.Where(a => a.id == 2).Sum(a => a.num), $"day {day}: divination energy {p.Energy - energy}");
        l.Expect(p.Money - money == awards.Where(a => a.id == 3).Sum(a => (long)a.num), $"day {day}: divination money {p.Money - money}");
        l.Expect(!p.ZhanBuData.HasPending, $"day {day}: divination result still pending after payment");
        l.DrawsPaid++;
        CloseAll(env);
    }

    private static void WinPhone(PopupEnv env, Ledger l, int day, bool quitMidway)
    {
        CloseAll(env);
        var p = env.Player;
        var data = p.WinPhoneData;
        env.Ui.ShowUI(WinPhoneView.ViewName);
        var view = env.View<WinPhoneView>(WinPhoneView.ViewName);
        var chips = data.PhoneChipCount;
        if (view.CanSign)
        {
            // The number of sign-ins already made serves as the index of the next one: after two,
            // it reads the third chip count.
            var chip = TableManager.GetTable<WinPhoneMiscTbl>()!.GetSignPhoneChipList()[data.HasSignCount];
            view.Sign();
            env.Host.VideoWatched();
            PopupEnv.CoolDown();
            // The total stops at ChipCap, so near the cap a sign-in may add fewer chips than its
            // row says.
            l.Expect(data.PhoneChipCount == Math.Min(WinPhoneData.ChipCap, chips + chip), $"day {day}: win-a-phone sign-in chips {data.PhoneChipCount - chips}");
            l.PhoneSigns++;
            l.SignChips += chip;
            TakePopups(env);
            CloseAll(env);
            // CloseAll has closed the wheel's view along with the pop-ups, so it is opened again
            // and fetched anew before the turn.
            env.Ui.ShowUI(WinPhoneView.ViewName);
            view = env.View<WinPhoneView>(WinPhoneView.ViewName);
        }
        else
        {
            // Offering no sign-in is right only when all seven are done or when the last one still
            // counts for today.
            l.Expect(data.HasSignCount >= 7 || !TimeUtils.IsDailyFirst(data.GetLastSignTime().Ticks), $"day {day}: win-a-phone sign-in offered nothing");
        }
        if (data.GetRemainPlayCount(p.Level) <= 0) { CloseAll(env); return; }
        var money = p.Money;
        var rmb = data.RMBChipCount;
        // Read again, as the sign-in above may have raised it and only the wheel's share is
        // wanted.
        chips = data.PhoneChipCount;
        var owned = data.LZList.Count(x => x.isget);
        view.TurnBtn!.SimulateClick();
        env.Host.VideoWatched();
        // The prize is stored as pending while the wheel still turns. Its fields are copied
        // because payment clears them.
        var pendingType = data.PendingType;
        var pendingCount = data.PendingCount;
        var pendingPiece = data.PendingPiece;
        // The piece is not handed over until the wheel is done, so this still tells whether it was
        // owned before. A piece already owned is turned into 1000 money.
        var wasOwned = pendingType == WinPhoneMiscTbl.LZ && data.GetPiece(pendingPiece)!.isget;
        if (quitMidway)
        {
            TestLoop.Seconds(1f); // the wheel still runs
            GameRestart.Restart(env);
            p = env.Player;
            data = p.WinPhoneData;
        }
        else
        {
            // Waits at most 300 frames for the wheel to stop.
            for (var i = 0; i < 60 * 5 && view.Turning; i++) TestLoop.Frames(1);
            TakePopups(env);
            PopupEnv.CoolDown();
        }
        l.Plays++;
        if (pendingType == WinPhoneMiscTbl.MONEY)
            l.Expect(p.Money - money == pendingCount, $"day {day}: win-a-phone money paid {p.Money - money} of {pendingCount}");
        else if (pendingType == WinPhoneMiscTbl.LZ)
        {
            l.Expect(data.GetPiece(pendingPiece)!.isget, $"day {day}: piece {pendingPiece} not owned after its prize");
            l.Expect(p.Money - money == (wasOwned ? 1000 : 0), $"day {day}: piece prize money {p.Money - money}");
            // A new piece raises the owned count by one; a repeated piece leaves it as it was.
            l.Expect(data.LZList.Count(x => x.isget) == owned + (wasOwned ? 0 : 1), $"day {day}: pieces owned");
        }
        else
        {
            // Chip gains are only added up here; CheckDay compares the totals with the record.
            // What is checked at once is that no money came with them.
            l.WheelPhoneChips += data.PhoneChipCount - chips;
            l.WheelRmbChips += data.RMBChipCount - rmb;
            l.Expect(p.Money == money, $"day {day}: a chip prize paid money {p.Money - money}: " + string.Join(",", p.WithDrawData.RedPocketRecordList.TakeLast(3).Select(r => r.RedPocketType + ":" + r.Rmb)));
        }
        l.Expect(!data.HasPending, $"day {day}: win-a-phone prize still pending after payment");
        CloseAll(env);
    }

    /// <summary>The first expedition (5 minutes, energy), the money tree and a hero upgrade when affordable.</summary>
    private static void Upgrades(PopupEnv env, Ledger l, int day)
    {
        CloseAll(env);
        var p = env.Player;
        env.Ui.ShowUI("ui_technology");
        TestLoop.Seconds(0.3f);
        var tech = env.View<TechnologyUIBase>("ui_technology");
        var item = tech.Items[0];
        // Refreshes ItemState, which is read on the next line; the same call is needed again after
        // the wait.
        item.SetState();
        if (item.ItemState == TechnologyItemState.WaitStudy)
        {
            item.StartStudy();
            // Here the clock is moved instead of playing the time out: 6 minutes against the 5 the
            // expedition takes. The frames after it let the game notice.
            env.Clock.Set(env.Clock.Now.AddMinutes(6));
            TestLoop.Seconds(2.5f);
            item.SetState();
            // Read after the wait, so energy gained meanwhile does not count as the reward.
            var energy = p.Energy;
            l.Expect(item.ItemState == TechnologyItemState.CanReward, $"day {day}: expedition not done after its time");
            item.GetReward();
            l.Expect(p.Energy - energy == item.Config!.AwardCount, $"day {day}: expedition paid {p.Energy - energy}");
            TakePopups(env);
        }
        CloseAll(env);

        // a feed of the money tree with the day's advert coins
        env.Ui.ShowUI("ui_pig");
        var pig = env.View<PigView>("ui_pig");
        var coins = p.FhCoin;
        var exp = (p.PigLevel, p.PigExp);
        pig.ClickFeedBtn();
        // Coins must never rise, and they stay equal exactly when level and experience stay equal.
        // A feed that the coins do not allow thus passes only if it changes nothing.
        l.Expect(p.FhCoin <= coins && (p.FhCoin == coins) == (exp == (p.PigLevel, p.PigExp)), $"day {day}: a feed took coins and changed nothing, or the reverse");
        CloseAll(env);

        // a hero upgrade when the money allows it: money spent once, its level up once
        env.Ui.ShowUI("ui_heroupgrade");
        var up = env.View<UpgradeView>("ui_heroupgrade");
        // The cost is taken before the upgrade, for the role the view has selected.
        var cost = TableManager.GetTable<HeroUpgradeTbl>()!.list[up.RoleIndex].cost;
        if (p.Money >= cost)
        {
            var money = p.Money;
            var lv = p.RoleUpgradeList[up.RoleIndex];
            up.ClickSkillUpBtn();
            l.Expect(p.Money == money - cost && p.RoleUpgradeList[up.RoleIndex] == lv + 1, $"day {day}: hero upgrade spent {money - p.Money} for {p.RoleUpgradeList[up.RoleIndex] - lv} level(s)");
            l.Upgrades++;
        }
        CloseAll(env);
    }

    private static void CheckDay(PopupEnv env, Ledger l, int day)
    {
        var p = env.Player;
        l.Expect(p.Money >= 0 && p.Gold >= 0 && p.Energy >= 0 && p.FhCoin >= 0, $"day {day}: a balance below zero (money {p.Money}, gold {p.Gold}, energy {p.Energy})");
        // what the screens show as paid is what was paid
        var signed = p.SignData.SignTimeList;
        // Duplicates vanish in Distinct, so a smaller count means that one day was entered twice.
        l.Expect(signed.Distinct().Count() == signed.Count, $"day {day}: a sign-in day marked twice");
        l.Expect(p.WinPhoneData.HasSignCount == l.PhoneSigns, $"day {day}: win-a-phone shows {p.WinPhoneData.HasSignCount} sign-ins, {l.PhoneSigns} were made");
        l.Expect(p.WinPhoneData.PlayCount == l.Plays, $"day {day}: win-a-phone shows {p.WinPhoneData.PlayCount} plays, {l.Plays} were made");
        // The cap is applied to the sum of both sources, because sign-ins and the wheel feed the
        // same chip count.
        l.Expect(p.WinPhoneData.PhoneChipCount == Math.Min(WinPhoneData.ChipCap, l.SignChips + l.WheelPhoneChips), $"day {day}: phone chips shown {p.WinPhoneData.PhoneChipCount}");
        l.Expect(p.WinPhoneData.RMBChipCount == l.WheelRmbChips, $"day {day}: red-pocket chips shown {p.WinPhoneData.RMBChipCount}");
        l.Expect(!p.WinPhoneData.HasPending && !p.RouletteData.HasPending && !p.ZhanBuData.HasPending, $"day {day}: a prize left pending");
    }

    [Fact]
    public void ThirtyGameDaysPayEveryCollectedRewardOnce()
    {
        var env = ActivityEnv.Start(First);
        var l = new Ledger();
        for (var day = 0; day < 30; day++)
        {
            env.Clock.Set(First.AddDays(day));
            // The clock is set first, so the new start already sees the new day.
            GameRestart.Restart(env); // the game is started anew every day
            if (day == 0)
            {
                env.Player.SignData.Init();
                env.Player.WinPhoneData.Init();
                env.Player.Level = 40; // heroes merged up to 40: the wheel has plays for every day
                // Saved at once, as the next restart loads the record from storage and would
                // otherwise lose the level.
                DataManager.Instance!.SavePlayerData();
            }
            Sign(env, l, day);
            // The quits fall on different days: spins on 2, 7, 12 and so on, draws on 3, 10, 17
            // and 24, the phone wheel on 1, 5, 9 and so on. Day 17 meets all three.
            Spin(env, l, day, quitMidway: day % 5 == 2);
            Spin(env, l, day, quitMidway: false);
            Draw(env, l, day, quitWithPanelOpen: day % 7 == 3);
            WinPhone(env, l, day, quitMidway: day % 4 == 1);
            Upgrades(env, l, day);
            // a clock set back one day on day 20 (and put right again the next day) pays no sign-in twice
            if (day == 20)
            {
                env.Clock.Set(First.AddDays(day - 1).AddHours(5));
                GameRestart.Restart(env);
                // The clock now shows day 19, which is already signed. A sign-in accepted here
                // would raise SignPaid to 31 and fail the final count.
                Sign(env, l, day);
                env.Clock.Set(First.AddDays(day).AddHours(6));
            }
            // the midnight of the day passes while the game runs
            env.Clock.Set(First.AddDays(day + 1).AddHours(-9).AddMinutes(-1));
            TestLoop.Frames(2);
            // 9:00 of the next day less nine hours is midnight, so the clock goes from 23:59 to
            // 00:01, with frames on both sides for the running game to see the change.
            env.Clock.Set(First.AddDays(day + 1).AddHours(-9).AddMinutes(1));
            TestLoop.Frames(2);
            CheckDay(env, l, day);
        }
        // Comes before the counts, so wrong payments are reported by day and not hidden behind a
        // wrong total.
        Assert.Empty(l.Problems);
        // the days were really used: a sign-in each day of each cycle, spins, draws and plays
        Assert.Equal(30, l.SignPaid);
        Assert.Equal(30, l.OnlinePaid);
        Assert.True(l.SpinsPaid >= 30 && l.DrawsPaid == 30 && l.Plays >= 30, $"spins {l.SpinsPaid}, draws {l.DrawsPaid}, plays {l.Plays}");
        // The phone sign-in ends after seven, although thirty days were played.
        Assert.Equal(7, l.PhoneSigns);
        Assert.True(l.Upgrades > 0, "no hero upgrade was affordable in 30 days");
    }
}
