/*
 * Fixes the exact output of the small helpers for time, number and money text, along with name
 * shortening, random draws, angles and date arithmetic. Most tests are tables of input and
 * expected text whose rows sit on the borders where the format changes. Only the random and time
 * tests need GameFixture, because those helpers read the shared random source and clock.
 */
using System.Numerics;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Config;

public class FormattingTests
{
    /// <summary>
    /// Hours do not roll over into days: 360000 / 3600 gives 100, shown with three digits.
    /// </summary>
    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3600, "01:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    public void CountDown(int seconds, string text) => Assert.Equal(text, TimeUtils.GetCountDownTime(seconds));

    /// <summary>
    /// The suffix changes at each factor of 1000, starting at exactly 1000. Negative numbers fall
    /// below that first border, so -5000 stays plain.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(2000000f, "2.0M")]
    [InlineData(3e9f, "3.0B")]
    [InlineData(4e12f, "4.0T")]
    [InlineData(5e15f, "5.0P")]
    [InlineData(6e18f, "6.0G")]
    [InlineData(-5000f, "-5000")]
    public void NumberAbbreviation(float value, string text) => Assert.Equal(text, Utils.GetString(value));

    /// <summary>
    /// ignoreZero drops parts that are zero, so 3600 gives only the hour part, while 61 without it
    /// keeps the leading zero hours.
    /// </summary>
    [Theory]
    [InlineData(3600, @"h\:m\:s", true, "1小时")]
    [InlineData(3661, @"h\:m\:s", true, "1小时1分钟1秒")]
    [InlineData(61, @"h\:m\:s", false, "0小时1分钟1秒")]
    [InlineData(125, @"m\:s", true, "2小时5分钟")] // units follow the part position
    public void ShortDuration(long seconds, string format, bool ignoreZero, string text) =>
        Assert.Equal(text, Utils.GetShortTimeFormat(seconds, format, ignoreZero));

    [Fact]
    public void ShortDurationNeedsOneSecond()
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => Utils.GetShortTimeFormat(0, @"h\:m\:s", true));
        Assert.Contains("second need >=1", e.Message);
    }

    /// <summary>
    /// The short form starts at 100000 and counts in units of 10000: 123456 / 10000 is 12.3456, cut
    /// to 12.3.
    /// </summary>
    [Theory]
    [InlineData(99999f, "99999")]
    [InlineData(100000f, "10.0万")]
    [InlineData(123456f, "12.3万")]
    [InlineData(129999f, "12.9万")] // truncated, not rounded
    public void Money(float money, string text) => Assert.Equal(text, FormatUtils.Money(money));

    /// <summary>
    /// Digits past the second are cut, so 1.999 gives 1.99. As 0.29 has no exact float form, a
    /// careless cut could give 0.28, which the first row rules out.
    /// </summary>
    [Theory]
    [InlineData(0.29f, "0.29")]
    [InlineData(1.999f, "1.99")]
    [InlineData(-0.5f, "-0.50")]
    [InlineData(0f, "0.00")]
    public void Rmb(float rmb, string text) => Assert.Equal(text, FormatUtils.Rmb(rmb));

    [Theory]
    [InlineData(12.36f, "12.3")]
    [InlineData(0.1f, "0.1")]
    public void Percent(float p, string text) => Assert.Equal(text, FormatUtils.Percent(p));

    /// <summary>
    /// Digits are joined across the letters between them, so "abc123def4" gives 1234. Text without
    /// digits and a number too large for int both give 0.
    /// </summary>
    [Theory]
    [InlineData("abc123def4", 1234)]
    [InlineData("TechnologyItem12", 12)]
    [InlineData("none", 0)]
    [InlineData("99999999999", 0)]
    public void PureNumber(string text, int value) => Assert.Equal(value, Utils.GetPureNumberByString(text));

    [Theory]
    [InlineData("一二三四五六七八", "一二三四五六七")]
    [InlineData("短名", "短名")]
    public void NickNames(string name, string shown) => Assert.Equal(shown, Utils.SubNickName(name));

    [Fact]
    public void RandomBounds()
    {
        // The fixed seed makes the 2000 draws the same on every run, so the check that both bounds
        // were seen cannot fail by chance.
        GameFixture.Reset(seed: 7);
        var seenLow = false; var seenHigh = false;
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(3, Utils.RandomRange(3, 3));
            var v = Utils.RandomRange(1, 4);
            Assert.InRange(v, 1, 4);
            seenLow |= v == 1; seenHigh |= v == 4; // both bounds are included
            Assert.False(Utils.RandomResult(0));
            Assert.True(Utils.RandomResult(100));
            Assert.True(Utils.RandomResult(1f));
            Assert.False(Utils.RandomResult(-0.01f));
        }
        Assert.True(seenLow && seenHigh);
    }

    /// <summary>
    /// Angles run counterclockwise from the positive x axis within 0 to 360, so straight down is
    /// 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 1f, 0f, 1f, 180f)]
    [InlineData(0f, 0f, 0f, -1f, 270f)]
    public void Angles(float fx, float fy, float tx, float ty, float deg) =>
        Assert.Equal(deg, Utils.Angle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    [Fact]
    public void TimeHelpers()
    {
        // With the clock at midnight, the two stamps checked next lie on either side of the day
        // border, one second apart.
        GameFixture.Reset(new DateTime(2026, 12, 25, 0, 0, 0));
        Assert.True(TimeUtils.IsDailyFirst(new DateTime(2026, 12, 24, 23, 59, 59).Ticks));
        Assert.False(TimeUtils.IsDailyFirst(new DateTime(2026, 12, 25, 0, 0, 0).Ticks));
        // The first date minus the second is -1.5 seconds; the result is cut toward zero, where
        // rounding down would give -2.
        Assert.Equal(-1, Utils.DateDiffSecond(new DateTime(2026, 1, 1, 0, 0, 0), new DateTime(2026, 1, 1, 0, 0, 1, 500)));
        Assert.Equal(1.5, Utils.DateDiffDay(new DateTime(2026, 1, 2, 12, 0, 0), new DateTime(2026, 1, 1)));
        Assert.Equal((new DateTime(2026, 12, 25) - new DateTime(1970, 1, 1)).TotalSeconds, Utils.GetNowGreenwichTotalSeconds());
        Assert.Equal(1.5f, TimeUtils.Translate(1500));
        Assert.Equal(3L, MyMath.CeilToLong(2.1));
        Assert.Equal(-1, MyMath.Normalize(-0.3f));
        Assert.Equal(ETaskType.Merge, Utils.GetEnumByInt<ETaskType>(4));
    }
}
