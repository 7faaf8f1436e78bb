/*
 * Checks that PayoutId.Make gives a different id for each combination of payout kind, table entry
 * and use number, and returns null when the entry or use is out of range. Uniqueness also depends
 * on the tables, since two rows with the same id would produce the same payout ids. The last test
 * therefore runs TableChecker on a copy of the data with bad ids planted in it.
 */
using System.Globalization;
using System.Numerics;

namespace MergeLane.Game.Tests.Cashout;

public class PayoutIdTests
{
    [Fact]
    public void IdsAreUniqueAcrossPathsEntriesAndUsesAsTextAndAsNumbers()
    {
        GameFixture.Reset();
        // Loads the tables that the GetTable calls below read.
        TableManager.Init();
        // every entry of the shipped tables, the edges of the old id ranges, and the largest id a table can hold
        var entries = new HashSet<int> { 1, 2, 9, 10, 99, 100, 101, 199, 200, 201, 202, 203, 1000, int.MaxValue };
        // The set drops ids that several tables share, so entries.Count stays the true number of
        // distinct entries for the total below.
        foreach (var e in TableManager.GetTable<WithDrawTbl>()!.list) entries.Add(e.id);
        foreach (var e in TableManager.GetTable<WithDrawVideoTbl>()!.list) entries.Add(e.id);
        foreach (var e in TableManager.GetTable<SevenGoalWithDrawItemTbl>()!.list) entries.Add(e.id);
        var texts = new HashSet<string>(StringComparer.Ordinal);
        // Comparing numbers as well catches ids that differ only as text: "01" and "1" are two
        // strings but one number.
        var numbers = new HashSet<BigInteger>();
        var made = 0;
        foreach (var kind in Enum.GetValues<PayoutKind>())
            foreach (var entry in entries)
                for (var use = 0; use < 10_000; use++)
                {
                    var id = PayoutId.Make(kind, entry, use)!;
                    // Add returns false for a value already in the set, and passing the id as the
                    // message names the one that collided.
                    Assert.True(texts.Add(id), id);
                    Assert.True(numbers.Add(BigInteger.Parse(id, CultureInfo.InvariantCulture)), id);
                    made++;
                }
        // Guards the loops themselves: with 14 entries, each kind must contribute 140,000 ids.
        Assert.Equal(Enum.GetValues<PayoutKind>().Length * entries.Count * 10_000, made);
        // decimal text without leading zeros, short enough for the server (40 digits)
        Assert.All(texts.Take(1000), t => Assert.Matches("^[1-9][0-9]{10,39}$", t));
        // The largest entry and use have 10 digits each, which makes this the longest case for
        // that kind.
        Assert.True(PayoutId.Make(PayoutKind.Seven, int.MaxValue, int.MaxValue)!.Length <= 40);
        // the 101st use of an entry is not the next entry's first use any more
        Assert.NotEqual(PayoutId.Make(PayoutKind.AdCoin, 202, 100), PayoutId.Make(PayoutKind.AdCoin, 203, 0));
    }

    /// <summary>
    /// The lower bounds differ: an entry must be at least 1, while use 0 is valid, as the loop
    /// above starts there.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, -1)]
    public void NoIdForAnEntryOrUseOutsideTheRange(int entry, int use)
    {
        GameFixture.Reset();
        Assert.Null(PayoutId.Make(PayoutKind.Cash, entry, use));
    }

    [Fact]
    public void TheTableCheckerRefusesEntryIdsThatCouldCollide()
    {
        GameFixture.Reset();
        var folder = Path.Combine(Path.GetTempPath(), "ml-payout-ids-" + Guid.NewGuid().ToString("N"));
        try
        {
            // All table folders are copied, so the checker sees a full data set and the
            // repository's own files stay untouched.
            foreach (var sub in TableChecker.Folders)
            {
                Directory.CreateDirectory(Path.Combine(folder, sub));
                foreach (var f in Directory.GetFiles(Path.Combine(Repo.Data, sub)))
                    File.Copy(f, Path.Combine(folder, sub, Path.GetFileName(f)));
            }
            // The rows share every field but the id, so the ids are what sets them apart.
            const string row = "\"amount\": 0.3, \"actualAmount\": 0.3, \"limitType\": \"0\", \"limitCount\": \"0\", \"count\": 1, \"needCoin\": \"0\", \"flag\": true, \"drawType\": 1";
            // Ids 1, 0, 1 trigger both rules in one file: 0 is below the minimum and 1 appears
            // twice.
            File.WriteAllText(Path.Combine(folder, "Config", "WithDraw.json"),
                "[{\"id\": 1, " + row + "}, {\"id\": 0, " + row + "}, {\"id\": 1, " + row + "}]");
            File.WriteAllText(Path.Combine(folder, "Config", "SevenGoalWithDrawItem.json"),
                "[{\"id\": 4, \"maxProgress\": 100, \"amount\": 5.0, \"actualAmount\": 5.0}, {\"id\": 4, \"maxProgress\": 100, \"amount\": 5.0, \"actualAmount\": 5.0}]");
            var errors = TableChecker.Check(folder);
            // "WithDraw" also occurs in "SevenGoalWithDrawItem", so the id in the message is what
            // ties an error to its table: 0 and 1 here, 4 there.
            Assert.Contains(errors, e => e.Contains("WithDraw") && e.Contains("payout ids need an entry id of at least 1, is 0"));
            Assert.Contains(errors, e => e.Contains("WithDraw") && e.Contains("payout ids would collide: id 1 is used twice"));
            Assert.Contains(errors, e => e.Contains("SevenGoalWithDrawItem") && e.Contains("payout ids would collide: id 4 is used twice"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
