/*
 * Checks the dated and counted records of a player, together with the Timer and Sort helpers some
 * rules build on. The record tests start PlayerFixture, load small JSON tables where they need
 * rows, and only then call Init, so that the records are set up from those rows. Days pass only
 * when a test sets the fixture's clock; the records then work out the new day when they are asked
 * or checked.
 */
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Player;

/// <summary>The activity records as the day check and the economy rules drive them.</summary>
public class ActivityRecordTests
{
    [Fact]
    public void SevenDayGoalsRunForSevenCalendarDays()
    {
        var (clock, dm) = PlayerFixture.Start(new DateTime(2026, 12, 25, 23, 0, 0));
        // Type 2 is the MaxLevel goal and type 5 the DropRedPocket goal, as the queries below
        // show; the same type may appear on several days with its own progress.
        TableManager.RefreshTbl("SevenGoal", "[{\"day\":1,\"type\":2,\"maxProgress\":3},{\"day\":2,\"type\":5,\"maxProgress\":1},{\"day\":3,\"type\":2,\"maxProgress\":9}]");
        dm.Init();
        var s = dm.PlayerData.SevenGoalDatas;
        Assert.Equal(2, s.GetTaskProgress(SevenGoalType.MaxLevel, 1)); // 1 from the sync at level 1, 1 from the start
        Assert.Equal(1, s.NowDay());
        s.AddTaskProgress(SevenGoalType.DropRedPocket, 1);
        Assert.Equal(0, s.GetTaskProgress(SevenGoalType.DropRedPocket, 2)); // a later day does not collect yet
        // Days are counted by date and not by 24 hours: the start was at 23:00, so an hour and a
        // second later it is day 2.
        clock.Set(new DateTime(2026, 12, 26, 0, 0, 1));
        Assert.Equal(2, s.NowDay());
        s.AddTaskProgress(SevenGoalType.DropRedPocket, 1);
        // One step meets the maxProgress of 1, which moves the goal to status 1 and raises the red
        // point for day 2.
        Assert.Equal(1, s.GetByDayType(SevenGoalType.DropRedPocket, 2)!.Status);
        Assert.True(dm.PlayerData.ShowSevenDayRedPoint(2));
        clock.Set(new DateTime(2027, 1, 1, 0, 0, 0)); // the eighth calendar day
        s.AddTaskProgress(SevenGoalType.MaxLevel, 5);
        // The 25th is day 1 and the 31st day 7, so January 1 is past the end. NowDay gives -1 and
        // the 5 just added are dropped, leaving the progress at 2.
        Assert.Equal(-1, s.NowDay());
        Assert.True(s.IsEnd);
        Assert.Equal(2, s.GetTaskProgress(SevenGoalType.MaxLevel, 1));
    }

    [Fact]
    public void SignCycleRestartsOnItsEighthDay()
    {
        var (clock, dm) = PlayerFixture.Start(new DateTime(2026, 12, 25, 10, 0, 0));
        dm.Init();
        var sign = dm.PlayerData.SignData;
        sign.SignTimeList.Add("2026-12-25");
        // Signed holds because the list contains today's date in the yyyy-MM-dd form.
        Assert.True(sign.Signed);
        clock.Set(new DateTime(2026, 12, 31, 10, 0, 0));
        // Both ends count: the 25th to the 31st makes 7, and Check leaves the list alone on that
        // last day.
        Assert.Equal(7, sign.GetCurDayNum());
        sign.Check();
        Assert.Single(sign.SignTimeList);
        clock.Set(new DateTime(2027, 1, 1, 10, 0, 0));
        // On day 8 Check empties the list and moves the start to today, so the day number is 1
        // again.
        sign.Check();
        Assert.Empty(sign.SignTimeList);
        Assert.Equal("2027-01-01", sign.StartTime);
        Assert.Equal(1, sign.GetCurDayNum());
    }

    [Fact]
    public void TaskCountsStopAtTheGoalAndDailyGoalsStartOver()
    {
        var (_, dm) = PlayerFixture.Start();
        // Both tasks listen to the same taskType; tabType 1 marks the one that ResetDailyTask
        // clears.
        TableManager.RefreshTbl("Task", "[{\"taskId\":\"d1\",\"tabType\":1,\"taskType\":4,\"needCount\":3},{\"taskId\":\"a1\",\"tabType\":2,\"taskType\":4,\"needCount\":10}]");
        dm.Init();
        var t = dm.PlayerData.TaskData;
        t.AddTaskCount(ETaskType.Merge, 2);
        t.AddTaskCount(ETaskType.Merge, 2);
        // The two calls add 4: d1 stops at its goal of 3, while a1, with a goal of 10, takes all
        // 4.
        Assert.Equal((3, 4), (t.GetTask("d1").Count, t.GetTask("a1").Count));
        Assert.True(t.ShowRedPoint());
        t.SetTaskCount(ETaskType.Merge, 50);
        Assert.Equal((3, 10), (t.GetTask("d1").Count, t.GetTask("a1").Count)); // a finished goal is not changed
        t.GetTask("d1").Rewarded = true;
        t.ResetDailyTask();
        // The reset clears the count and the rewarded mark of d1 together, so its reward can be
        // earned again; a1 keeps its 10.
        Assert.Equal((0, false, 10), (t.GetTask("d1").Count, t.GetTask("d1").Rewarded, t.GetTask("a1").Count));
    }

    [Fact]
    public void ANewDayReopensCollectedTechnologies()
    {
        var (_, dm) = PlayerFixture.Start();
        TableManager.RefreshTbl("Technology", "[{\"TechID\":1,\"WatchCount\":3},{\"TechID\":2,\"WatchCount\":0}]");
        dm.Init();
        var tech = dm.PlayerData.TechData;
        // Both entries get the same state, so only WatchCount (3 against 0) can explain a
        // different outcome after newDay.
        var a = tech.GetData(1); a.StudyState = 3; a.TodayCurrentStudyCount = 3;
        var b = tech.GetData(2); b.StudyState = 3; b.TodayCurrentStudyCount = 3;
        tech.newDay();
        Assert.Equal((0, 0), (a.StudyState, a.TodayCurrentStudyCount));
        Assert.Equal((3, 3), (b.StudyState, b.TodayCurrentStudyCount)); // no daily limit: untouched
    }

    [Fact]
    public void WinPhoneRecordAndTimer()
    {
        var (_, dm) = PlayerFixture.Start();
        TableManager.RefreshTbl("WinPhoneMisc", "[{\"openFunction\":true,\"startTime\":\"2000-01-01 00:00:00\",\"endTime\":\"2100-01-01 00:00:00\",\"signPhoneChipStr\":\"10,8\",\"addTurnCountStartLevel\":3}]");
        dm.Init();
        var w = dm.PlayerData.WinPhoneData;
        Assert.True(w.HasRedPoint(1)); // signable at once
        w.PlayCount = 1;
        // Level 5 is past the start level of 3 and still has 2 plays after one was used; level 2
        // lies below it and gets 0, not a negative number.
        Assert.Equal(2, w.GetRemainPlayCount(5));
        Assert.Equal(0, w.GetRemainPlayCount(2));
        var fired = 0;
        var timer = new Timer();
        timer.Start(1f, () => fired++);
        // The first step leaves 0.4 s, the second crosses zero and fires, the third must not fire
        // again. TimeLeft ends at exactly 0, not at the overshoot.
        timer.Update(0.6f);
        timer.Update(0.6f);
        timer.Update(0.6f);
        Assert.Equal((1, Timer.State.Over, 0f), (fired, timer.CurrentState, timer.TimeLeft));
    }

    [Fact]
    public void ComparisonChains()
    {
        // The second comparison decides only when the first gives 0, and its swapped arguments
        // sort b downwards: (1, 5) comes before (1, 1).
        var sort = Sort<(int a, int b)>.By((x, y) => x.a.CompareTo(y.a), (x, y) => y.b.CompareTo(x.b));
        var list = new List<(int, int)> { (2, 1), (1, 1), (1, 5), (2, 9) };
        list.Sort(sort);
        Assert.Equal(new List<(int, int)> { (1, 5), (1, 1), (2, 9), (2, 1) }, list);
        Assert.Equal(0, sort.Compare((3, 3), (3, 3)));
    }
}
