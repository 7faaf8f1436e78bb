using MergeLane.Engine;

namespace MergeLane.Game.Tests.Player;

public class DividendRobotTests
{
    [Fact]
    public void MissedDaysAreRunOnceAtStart()
    {
        {
            var (clock, dm) = PlayerFixture.Start(new DateTime(2026, 12, 25, 10, 0, 0));
            new GameObject("SDKManager").AddComponent<SDKManager>().BonusOpenTime = "2026-12-22";
            TableManager.RefreshTbl("Bonus", "[{\"day\":1,\"newlyAddBonusPeopleCount\":0},{\"day\":2,\"newlyAddBonusPeopleCount\":3,\"todayAdIncome\":5.5},{\"day\":3,\"newlyAddBonusPeopleCount\":2,\"dailyEachOneBonus\":0.25},{\"day\":4,\"newlyAddBonusPeopleCount\":2}]");
            TableManager.RefreshTbl("Robot", string.Concat("[", string.Join(",", Enumerable.Range(1, 8).Select(i => "{\"id\":" + i + ",\"nickName\":\"r" + i + "\",\"photo\":\"icon_head_1\"}")), "]"));
            // the player's first day is the 23rd (day 1 of the dividend is the day before); the game is next started on the 25th
            clock.Set(new DateTime(2026, 12, 23, 10, 0, 0));
            dm.Init();
            clock.Set(new DateTime(2026, 12, 25, 10, 0, 0));
            dm.Init();
            var d = dm.PublicData;
            Assert.Equal(new[] { "2026-12-22", "2026-12-23", "2026-12-24" }, d.TimerMap); // today waits for noon
            Assert.Equal(8, d.RobotKeyList.Count);              // the pool is filled on the first run, no one joins then
            Assert.Equal(5, d.RobotKeyList.Count(r => r.Level == RobotData.Joined));
            Assert.Empty(d.BonusRobotKeyList);
            Assert.Equal(5, d.BonusData.BonusBuildingNum);
            Assert.Equal(2, d.BonusData.TodayNewAddBonusBuildingNum);
            Assert.Equal(0.25f, d.BonusData.OneBuildingYesterdayIncome);
            Assert.Equal(2, d.BonusData.BonusPlayerInfos.Count);
            Assert.Equal(new[] { "12:01:00", "12:03:00" }, d.BonusData.BonusPlayerInfos.Select(i => i.TimeStr).OrderBy(t => t));

            // a second load the same day runs nothing again
            var seed = d.BonusRandomSeed;
            dm.Init();
            Assert.Equal(3, dm.PublicData.TimerMap.Count);
            Assert.Equal(seed, dm.PublicData.BonusRandomSeed);
            Assert.NotNull(clock);
        }
    }

    [Fact]
    public void JoinsStopAtTheDaysAllowance()
    {
        var b = new BonusData();
        b.RefreshBonusData(1);
        Assert.Equal(100, b.TodayCanAddBonusBuildingNum);
        // Joins past the allowance are dropped, so 120 calls leave 100 buildings. The list of
        // recent joins has its own, smaller limit of 5, and keeps just the time part of the date
        // text.
        for (var i = 0; i < 120; i++) b.AddNewBonusBuilding(new RobotData { NickName = "n" }, "2026-12-25 12:01:00");
        Assert.Equal(100, b.BonusBuildingNum);
        Assert.Equal(5, b.BonusPlayerInfos.Count);
        Assert.Equal("12:01:00", b.BonusPlayerInfos[0].TimeStr);
    }
}

/// <summary>Today's joiners count from the player's own first day, whatever the install date, for a year and more.</summary>
public class DividendJoinersTests
{
    [Theory]
    [InlineData("2026-12-01")]
    [InlineData("2027-06-15")]
    [InlineData("2031-02-28")]
    public void EveryDayOfAYearHasJoinersFromTheFirstDayOn(string installDate)
    {
        var first = DateTime.ParseExact(installDate, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddHours(13);
        var (clock, dm) = PlayerFixture.Start(first);
        new GameObject("SDKManager").AddComponent<SDKManager>(); // the shipped opening date
        for (var day = 0; day < 400; day++)
        {
            clock.Set(first.AddDays(day));
            dm.Init(); // a start each day after noon: the day's robots join at once
            var infos = dm.PublicData.BonusData.BonusPlayerInfos;
            Assert.True(infos.Count is >= 1 and <= 5, $"day {day + 1}: {infos.Count} joiners listed");
            // the list keeps the day's first five joiners, in joining order (the screen shows them newest first)
            Assert.Equal(infos.Select(i => i.TimeStr).OrderBy(t => t, StringComparer.Ordinal), infos.Select(i => i.TimeStr));
        }
    }
}
