using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using MergeLane.Engine;
using MergeLane.Engine.UI;

namespace MergeLane.Game;

/// <summary>Number, text, time and random helpers of the screens and rules.</summary>
public static partial class Utils
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Regex NonDigits = new("[^0-9]+", RegexOptions.Compiled);

    private static readonly (float From, float Div, string Letter)[] Units =
    {
        (1e18f, 1e18f, "G"), (1e15f, 1e15f, "P"), (1e12f, 1e12f, "T"), (1e9f, 1e9f, "B"), (1e6f, 1e6f, "M"), (1e3f, 1e3f, "K"),
    };

    /// <summary>Number abbreviation: 999, 1.0K, 1.5K, 2.0M … (below 1000 and negative: the plain number).</summary>
    public static string GetString(float value)
    {
        if (value < 1000f) return value.ToString(Inv);
        foreach (var (from, div, letter) in Units)
            if (value >= from) return (value / div).ToString("0.0", Inv) + letter;
        return value.ToString(Inv);
    }

    /// <summary>The digits of a text as an integer; 0 when there are none or too many.</summary>
    public static int GetPureNumberByString(string str)
    {
        var digits = NonDigits.Replace(str ?? "", "");
        return int.TryParse(digits, NumberStyles.None, Inv, out var v) ? v : 0;
    }

    /// <summary>The first 7 characters of a longer name.</summary>
    public static string SubNickName(string nickName)
    {
        if (nickName == null) return "";
        return nickName.Length > 7 ? nickName.Substring(0, 7) : nickName;
    }

    /// <summary>
    /// A duration written with <paramref name="format"/> (a TimeSpan format of up to three ":"-separated parts)
    /// and each part followed by 小时, 分钟, 秒; with <paramref name="IgnoreZero"/> "0" parts are left out.
    /// </summary>
    public static string GetShortTimeFormat(long totalSecondCount, string format, bool IgnoreZero)
    {
        if (totalSecondCount < 1) throw new ArgumentOutOfRangeException(nameof(totalSecondCount), "second need >=1");
        var text = TimeSpan.FromSeconds(totalSecondCount).ToString(format, Inv);
        var parts = text.Split(':');
        if (parts.Length > 3) throw new FormatException("duration format gives more than three parts: " + format);
        string[] units = { "小时", "分钟", "秒" };
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            if (IgnoreZero && parts[i] == "0") continue;
            sb.Append(parts[i]).Append(units[i]);
        }
        return sb.ToString();
    }

    /// <summary>Whole seconds of <paramref name="DateTime1"/> − <paramref name="DateTime2"/>, truncated towards zero.</summary>
    public static long DateDiffSecond(DateTime DateTime1, DateTime DateTime2) => (long)(DateTime1 - DateTime2).TotalSeconds;

    /// <summary>Days of <paramref name="DateTime1"/> − <paramref name="DateTime2"/> as a fraction.</summary>
    public static double DateDiffDay(DateTime DateTime1, DateTime DateTime2) => (DateTime1 - DateTime2).TotalDays;

    /// <summary>Seconds from 1970-01-01 00:00 to the local now, without time-zone conversion.</summary>
    public static double GetNowGreenwichTotalSeconds() => (Services.Clock.Now - new DateTime(1970, 1, 1)).TotalSeconds;

    private static DateTime LocalEpoch() => TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);

    /// <summary>Milliseconds from the epoch in local time to <paramref name="mDateTime"/>.</summary>
    public static long GetTimeStamp(DateTime mDateTime) => (mDateTime.Ticks - LocalEpoch().Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Whole seconds from the epoch in local time to <paramref name="time"/>.</summary>
    public static long ConvertDateTimeToLong(DateTime time) => (time.Ticks - LocalEpoch().Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>True when a uniform integer 0..99 is below <paramref name="prob"/> (a percentage).</summary>
    public static bool RandomResult(int prob) => Services.Random.Next(0, 100) < prob;

    /// <summary>True when a uniform float 0..1 (both included) is at most <paramref name="prob"/>.</summary>
    public static bool RandomResult(float prob) => Services.Random.Range(0f, 1f) <= prob;

    /// <summary>A uniform integer from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static int RandomRange(int from, int to)
    {
        if (to <= from) return from;
        if (to == int.MaxValue) return (int)Math.Min(int.MaxValue, from + (long)(Services.Random.NextDouble() * ((long)to - from + 1)));
        return Services.Random.Next(from, to + 1);
    }

    /// <summary>Angle in degrees (0 to below 360) of <paramref name="to"/> − <paramref name="from"/>, counter-clockwise from +x.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        if (deg < 0) deg += 360f;
        if (deg >= 360f) deg -= 360f;
        return deg;
    }

    /// <summary>A timed task to start on a view: waits <paramref name="seconds"/> of game time, then runs the action.</summary>
    public static IEnumerator DelayInvoke(Action? action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    /// <summary>The value of <typeparamref name="T"/> whose name or number is the decimal text of <paramref name="val"/>.</summary>
    public static T GetEnumByInt<T>(int val) where T : struct, Enum => Enum.Parse<T>(val.ToString(Inv));

    /// <summary>Screen height / 1280.</summary>
    public static float ScreenPro() => Screen.Height / 1280f;

    /// <summary>Sets the drawing layer of an object and all its descendants.</summary>
    public static void SetLayer(Transform trans, int layer)
    {
        trans.GameObject.Layer = layer;
        for (var i = 0; i < trans.ChildCount; i++) SetLayer(trans.GetChild(i), layer);
    }
}

/// <summary>Local-time helpers; "now" is the engine clock.</summary>
public static partial class TimeUtils
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>True when <paramref name="time"/> (ticks of local time) is earlier than today's local midnight.</summary>
    public static bool IsDailyFirst(long time) => time < Services.Clock.Now.Date.Ticks;

    /// <summary>"hh:mm:ss".</summary>
    public static string GetCountDownTime(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", second / 3600, second / 60 % 60, second % 60);

    /// <summary>Days and hours through the text "qrmb_5".</summary>
    public static string GetDayCountDownTime(int second) =>
        LocalizationManager.GetStringFormat("qrmb_5", second / 86400, second / 3600 % 24);

    public static float Translate(double value) => (float)(value / 1000);

    public static string FormatDateTime(DateTime time) => time.ToString(DateTimeFormat, CultureInfo.InvariantCulture);
    public static string FormatDate(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDateTime(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public static bool TryParseDate(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}

/// <summary>Money and percentage texts.</summary>
public static partial class FormatUtils
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Through decimal: float → decimal keeps the shown digits (0.29f stays 0.29, not 0.2899999).
    private static decimal Truncate(float value, int decimals)
    {
        var d = (decimal)value;
        var scale = decimals == 1 ? 10m : 100m;
        return Math.Truncate(d * scale) / scale;
    }

    /// <summary>Below 100000 the plain number, else money / 10000 with one decimal (truncated) and "万".</summary>
    public static string Money(float money)
    {
        if (money < 100000f) return money.ToString(Inv);
        return string.Format(Inv, "{0:0.0}万", Truncate(money / 10000f, 1));
    }

    public static string Percent(float percent) => string.Format(Inv, "{0:0.0}", Truncate(percent, 1));

    /// <summary>Yuan with two decimals (truncated), "-" before a negative amount.</summary>
    public static string Rmb(float rmb)
    {
        var t = Truncate(Math.Abs(rmb), 2);
        return rmb < 0 ? string.Format(Inv, "-{0:0.00}", t) : string.Format(Inv, "{0:0.00}", t);
    }
}

public static partial class MyMath
{
    public static long CeilToLong(double value) => (long)Math.Ceiling(value);
    public static long Max(long v1, long v2) => v1 > v2 ? v1 : v2;
    public static int Normalize(float v) => v > 0 ? 1 : v < 0 ? -1 : 0;
    public static int Normalize(double v) => v > 0 ? 1 : v < 0 ? -1 : 0;
    public static int Normalize(long v) => v > 0 ? 1 : v < 0 ? -1 : 0;
}
