/*
 * Runs TableChecker on data with known faults and compares the lines it reports. Each row of
 * Faults names a fault and its expected lines; EachFaultGivesItsOwnLines makes a private DataCopy,
 * applies the edit that belongs to the name, checks the copy and matches the result against the
 * row. A second test lays a small update folder over the shipped data, and a third runs the Python
 * text tool in its check mode. Shipped files are only read here, since edits go to temporary
 * folders that are deleted afterwards.
 */
using System.Text.RegularExpressions;

namespace MergeLane.Game.Tests.Config;

/// <summary>The table checker on broken copies of the shipped data: each fault gives its own short lines.</summary>
public class TableCheckerTests
{
    /// <summary>A copy of the shipped Config/ and Config_Audit/ folders, removed again on dispose.</summary>
    private sealed class DataCopy : IDisposable
    {
        /// <summary>
        /// The random part of the name gives each copy its own folder, so test runs at the same
        /// time do not share files.
        /// </summary>
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "ml-checker-" + Guid.NewGuid().ToString("N"));

        public DataCopy()
        {
            foreach (var f in Directory.GetFiles(Repo.Data, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(Repo.Data, f);
                // The prefix covers both Config and Config_Audit; everything else under the data
                // folder is left out.
                if (!rel.StartsWith("Config", StringComparison.Ordinal)) continue;
                // File.Copy does not create folders, so the parent must exist first. Creating one
                // that already exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Dir, rel))!);
                File.Copy(f, Path.Combine(Dir, rel));
            }
        }

        /// <summary>
        /// Applies a change to one file of the copy. The change must alter the text: a pattern that
        /// no longer matches the shipped data fails here, and not later as a puzzling lack of
        /// checker lines.
        /// </summary>
        public void Edit(string rel, Func<string, string> change)
        {
            var path = Path.Combine(Dir, rel);
            var before = File.ReadAllText(path);
            var after = change(before);
            Assert.NotEqual(before, after);
            File.WriteAllText(path, after);
        }

        public void Dispose() => Directory.Delete(Dir, true);
    }

    /// <summary>
    /// Removes each line that begins with the given literal text, together with its line feed. The
    /// caller has to end the text with a delimiter: "{\"Level\": 10," does not touch level 100, and
    /// "main_sign=" does not touch a longer key with the same beginning.
    /// </summary>
    private static string DropLine(string text, string start) => Regex.Replace(text, "(?m)^" + Regex.Escape(start) + ".*\n", "");

    /// <summary>
    /// Changes the first occurrence only, so a single record becomes wrong; a search text that is
    /// not found fails the test and is shown as the message.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var i = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(i >= 0, from);
        return text[..i] + to + text[(i + from.Length)..];
    }

    /// <summary>
    /// The first value selects the edit in the switch below and, when no case has that name, is
    /// itself the text key to remove. In the expected lines a star stands for any row number. The
    /// "hero row" case expects four lines because other tables and the next level's growth depend
    /// on the removed row.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        // a text the screen shows, removed from both text sets
        { "main_sign", new[] { "Config/zhhans.txt, 0, main_sign: missing key (the screen would show the key)", "Config/zhhans_audit.txt, 0, main_sign: missing key (the screen would show the key)" } },
        { "withdraw_btn", new[] { "Config/zhhans.txt, 0, withdraw_btn: missing key (the screen would show the key)", "Config/zhhans_audit.txt, 0, withdraw_btn: missing key (the screen would show the key)" } },
        { "withdraw_rules", new[] { "Config/zhhans.txt, 0, withdraw_rules: missing key (the screen would show the key)", "Config/zhhans_audit.txt, 0, withdraw_rules: missing key (the screen would show the key)" } },
        // a text that drops the amount it is given
        { "usercenter_rmb", new[] { "Config/zhhans.txt, *, usercenter_rmb: gets 1 argument(s) but does not show {0}" } },
        // one wrong cell: one line, not the table's text
        { "hero cell", new[] { "Config/Hero.json, 3, Attack: must be a 64-bit integer, is \"40\"" } },
        // a removed row: its own line, not one for every row after it; and what it breaks elsewhere, once each
        { "hero row", new[]
        {
            "Config/Hero.json, 10, Level: must be 10 (values run 1..n in file order), is 11; 10 is missing",
            "Config/Config.json, *, MaxLv: must equal the top hero level 71, is 72",
            "Config/Hero.json, 10, Attack: rises 3.615 times over the level below (allowed 1.15..2.05)",
            "Config/HeroUpgrade.json, 1, roleSkeleton: \"10\" is the picture of no hero level",
        } },
        // names of art that does not exist, a character the font cannot draw, a view that does not exist
        { "sprite", new[] { "Config/Task.json, 1, rewardIcon: sprite \"ui_icon_nothing\" is in no atlas of art/" } },
        { "skeleton", new[] { "Config/Enemy.json, 1, ImageName: sprite \"enemy_99\" is in no atlas of art/", "Config/Enemy.json, 1, ImageName: skeleton hero/enemy_99/enemy_99_SkeletonData.json does not exist" } },
        { "font", new[] { "Config/zhhans.txt, *, lbl_start: characters the font does not draw: 𠀋" } },
        { "window", new[] { "Config/Task.json, 1, window: \"ui_nothing\" is no view of the game" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultGivesItsOwnLines(string fault, string[] expected)
    {
        GameFixture.Reset();
        using var data = new DataCopy();
        switch (fault)
        {
            case "usercenter_rmb":
                data.Edit("Config/zhhans.txt", t => Regex.Replace(t, "(?m)^usercenter_rmb=.*$", "usercenter_rmb=约元"));
                break;
            case "hero cell":
                // Puts quotes around the number, so 40 becomes "40". The part that excludes line
                // feeds keeps the match inside the row of level 3.
                data.Edit("Config/Hero.json", t => Regex.Replace(t, "(\\{\"Level\": 3, [^\\n]*?\"Attack\": )(\\d+)", "$1\"$2\""));
                break;
            case "hero row":
                data.Edit("Config/Hero.json", t => DropLine(t, "{\"Level\": 10,"));
                break;
            case "sprite":
                // Regex.Replace visits each match, but only the one at the first position is
                // changed; the others are put back as they were. That leaves one faulty record and
                // therefore one expected line.
                data.Edit("Config/Task.json", t => Regex.Replace(t, "\"rewardIcon\": \"[^\"]*\"", m => m.Index == t.IndexOf("\"rewardIcon\"", StringComparison.Ordinal) ? "\"rewardIcon\": \"ui_icon_nothing\"" : m.Value));
                break;
            case "skeleton":
                // The closing quote is part of the search text, so names such as enemy_10 do not
                // match.
                data.Edit("Config/Enemy.json", t => ReplaceFirst(t, "\"ImageName\": \"enemy_1\"", "\"ImageName\": \"enemy_99\""));
                break;
            case "font":
                // The second character of the new text needs two chars in a C# string, and the
                // expected line demands that it is reported whole.
                data.Edit("Config/zhhans.txt", t => Regex.Replace(t, "(?m)^lbl_start=.*$", "lbl_start=开始𠀋"));
                break;
            case "window":
                data.Edit("Config/Task.json", t => Regex.Replace(t, "\"window\": \"[^\"]*\"", m => m.Index == t.IndexOf("\"window\"", StringComparison.Ordinal) ? "\"window\": \"ui_nothing\"" : m.Value));
                break;
            // The fault name is the key. It is dropped from both text sets, which is why these
            // rows expect one line for each file.
            default:
                data.Edit("Config/zhhans.txt", t => DropLine(t, fault + "="));
                data.Edit("Config/zhhans_audit.txt", t => DropLine(t, fault + "="));
                break;
        }
        var errors = TableChecker.Check(data.Dir);
        // Regex.Escape turns the star into an escaped star, which is then swapped for \d+. So
        // "Config/Config.json, *, MaxLv" accepts any row number, while all other characters must
        // match exactly.
        var pattern = expected.Select(e => "^" + Regex.Escape(e).Replace("\\*", "\\d+") + "$").ToList();
        // The equal count rejects additional lines, and every pattern must find a line. On failure
        // both lists are printed, with the reported one cut to 20 lines.
        Assert.True(errors.Count == expected.Length && pattern.All(p => errors.Any(e => Regex.IsMatch(e, p))),
            "expected:\n" + string.Join("\n", expected) + "\ngot:\n" + string.Join("\n", errors.Take(20)));
        // Keeps a report from quoting a whole table.
        Assert.All(errors, e => Assert.True(e.Length < 300, e));
    }

    [Fact]
    public void AServerUpdateFolderIsCheckedOverTheShippedData()
    {
        GameFixture.Reset();
        var folder = Path.Combine(Path.GetTempPath(), "ml-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Unchanged copies of shipped files must pass first; this shows that the lines found
            // further down come from the faults alone.
            File.WriteAllText(Path.Combine(folder, "Hero.json"), GameFixture.Shipped("Hero.json"));
            File.WriteAllText(Path.Combine(folder, "zhhans.txt"), GameFixture.Shipped("zhhans.txt"));
            Assert.Empty(TableChecker.Check(folder, Repo.Data));

            // Three faults at once: records that are numbers, an empty text set and a file of an
            // unknown kind.
            File.WriteAllText(Path.Combine(folder, "Hero.json"), "[1,2,3]");
            File.WriteAllText(Path.Combine(folder, "zhhans.txt"), "");
            File.WriteAllText(Path.Combine(folder, "notes.md"), "x");
            var errors = TableChecker.Check(folder, Repo.Data);
            Assert.Contains("update/notes.md, 0, -: neither a table (.json) nor the text zhhans.txt (the server does not send it)", errors);
            Assert.Contains("update/zhhans.txt, 0, -: the text set is empty (every label would show its key)", errors);
            Assert.Contains("update/Hero.json, 1, -: record is not an object", errors);
            // The broken hero table must not set off a line for every row or table that refers to
            // it.
            Assert.True(errors.Count <= 8, string.Join("\n", errors));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void TheReviewTextToolIsInStepWithTheShippedReviewTexts()
    {
        // running tools/tablegen/audit_text.py must not change the shipped review texts (it once put 手机 and 零钱 back)
        var python = new[] { "/usr/bin/python3", "/usr/local/bin/python3" }.FirstOrDefault(File.Exists);
        // Returning here counts as a pass, so on a machine without Python at these two paths the
        // comparison does not run.
        if (python == null) return; // the tool needs Python; nothing to compare against without it
        var psi = new System.Diagnostics.ProcessStartInfo(python, "tools/tablegen/audit_text.py --check")
        {
            WorkingDirectory = Repo.Root, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "audit_text.py did not end");
        // The exit code decides; the collected output serves only as the failure message.
        Assert.True(p.ExitCode == 0, output);
    }
}
