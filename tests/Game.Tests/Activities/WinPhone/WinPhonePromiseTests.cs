using MergeLane.Engine;

namespace MergeLane.Game.Tests.Activities.WinPhone;

/// <summary>What the win-a-phone texts promise is reachable with the tables, and the table checker says so.</summary>
public class WinPhonePromiseTests
{
    private static string CopyData()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ml-promise-" + Guid.NewGuid().ToString("N"));
        foreach (var sub in new[] { "Config", "Config_Audit" })
        {
            Directory.CreateDirectory(Path.Combine(folder, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(Repo.Data, sub)))
                File.Copy(f, Path.Combine(folder, sub, Path.GetFileName(f)));
        }
        return folder;
    }

    private static void SetText(string folder, string key, string value)
    {
        var file = Path.Combine(folder, "Config", "zhhans.txt");
        var lines = File.ReadAllLines(file).Select(l => l.StartsWith(key + "=", StringComparison.Ordinal) ? key + "=" + value : l);
        File.WriteAllLines(file, lines);
    }

    // texts of the tips and what the checker says about the shipped tables with them
    [Theory]
    [InlineData("exchange_alltips", "碎片集齐100个即可兑换", "names 100 chips")]      // chips stop at 99
    [InlineData("exchange_alltips", "碎片集齐70个即可兑换", "at most 65 red-pocket chips")] // the red-pocket wheel gives fewer
    [InlineData("exchange_alltips", "碎片集齐50个即可兑换", null)]
    [InlineData("win_phone_lz_tips", "集齐七颗龙珠可获得神秘大奖", null)]            // seven piece prizes can be drawn now
    public void TheCheckerComparesThePromisedCountsWithTheTables(string key, string text, string? error)
    {
        GameFixture.Reset();
        var folder = CopyData();
        try
        {
            SetText(folder, key, text);
            var errors = TableChecker.Check(folder).Where(e => e.Contains(key, StringComparison.Ordinal)).ToList();
            if (error == null) Assert.Empty(errors);
            else Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void SevenPiecePrizesCanBeDrawnSoEveryPieceCanBeOwned()
    {
        GameFixture.Reset();
        TableManager.Init();
        var lz = TableManager.GetTable<WinPhoneTurntableRewardsTbl>()!.list.Where(p => p.rewardType == WinPhoneMiscTbl.LZ).ToList();
        Assert.True(lz.Sum(p => p.maxDrawCount < 0 ? 7 : p.maxDrawCount) >= 7);
    }
}
