using System.Diagnostics;

namespace MergeLane.Desktop.Tests;

public class AutoplayTests
{
    [Theory]
    [InlineData("30d", "", 30, 60, "")]
    [InlineData("2", "15", 2, 15, "")]
    [InlineData("0d", "", 0, 0, "--autoplay needs a number of days")]
    [InlineData("thirty", "", 0, 0, "--autoplay needs a number of days")]
    [InlineData("3d", "0", 0, 0, "--autoplay-session needs minutes")]
    [InlineData("3d", "1441", 0, 0, "--autoplay-session needs minutes")]
    public void ThePlanReadsDaysAndMinutes(string days, string session, int expectDays, int expectMinutes, string error)
    {
        var plan = AutoplayPlan.Parse(days, session, "", "/tmp/data", out var why);
        if (error.Length > 0)
        {
            Assert.Null(plan);
            Assert.StartsWith(error, why);
            return;
        }
        Assert.NotNull(plan);
        Assert.Equal(expectDays, plan!.Days);
        Assert.Equal(expectMinutes, plan.SessionMinutes);
        Assert.Equal(Path.Combine("/tmp/data", "autoplay-report"), plan.ReportDir);
    }

    [Fact]
    public void AutoplayNeedsTheHeadlessHost()
    {
        Assert.Equal(2, Program.Main(new[] { "--autoplay", "2d" }));
    }

    /// <summary>Two short days of play against the embedded servers: a row per day, progress, a summary.</summary>
    [Fact]
    public async Task TwoShortDaysWriteTheReportFolder()
    {
        var dir = Directory.CreateTempSubdirectory("mergelane-autoplay-").FullName;
        try
        {
            var report = Path.Combine(dir, "report");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MergeLane.dll"), "--headless", "--fast", "--data-dir", Path.Combine(dir, "data"),
                         "--autoplay", "2d", "--autoplay-session", "4", "--autoplay-report", report, "--host-always-succeed" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
            {
                try { await p.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("autoplay did not end"); }
            }
            Assert.True(p.ExitCode == 0, await output + await errors);

            var rows = File.ReadAllLines(Path.Combine(report, "hours.csv"));
            Assert.StartsWith("day,hour,game_level,hero_level,player_level,money", rows[0]);
            Assert.Equal(4, rows.Length); // where the player starts, then one row for each day's session
            var header = rows[0].Split(',');
            Assert.StartsWith("1,0.00,", rows[1]);
            var last = rows[3].Split(',');
            Assert.Equal("2", last[0]);
            Assert.True(int.Parse(last[Array.IndexOf(header, "game_level")]) > 1, rows[3]);
            Assert.True(int.Parse(last[Array.IndexOf(header, "hero_level")]) > 1, rows[3]);
            Assert.Contains("# Autoplay summary", File.ReadAllText(Path.Combine(report, "summary.md")));
            Assert.True(File.Exists(Path.Combine(report, "milestones.csv")));
            // the second day was a new launch on the same data folder: the player carried on
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "game.log"));
            Assert.Contains("autoplay day 2:", log);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
