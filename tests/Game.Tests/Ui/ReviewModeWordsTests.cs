/*
 * Opens the views of the catalog in review or normal mode and walks their texts and images for
 * money wording, level spelling and clipped text. Start builds the environment, Open shows a view
 * and returns the root that is really on screen, and the collectors turn offending parts into
 * "path = value" lines for the failure message. Other tests apply the same word list through
 * TableChecker on a copied data folder, read the raw text sets, or scan the tutorial as it
 * advances.
 */
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game.Tests.Rewards;

namespace MergeLane.Game.Tests.Ui;

/// <summary>
/// Review mode: no view, opened as the game opens it with a player of a few days, shows a money word or a money
/// picture; the word and picture lists are the designer files beside the review tables.
/// </summary>
public class ReviewModeWordsTests
{
    /// <summary>
    /// Names come from the catalog list and from its builders; Distinct keeps a view found in both
    /// from being tested twice. A view added to either is covered without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllViews() =>
        ViewCatalog.Names.Select(n => n.Name).Concat(ViewCatalog.Builders.Keys).Distinct().Select(n => new object[] { n });

    private static PopupEnv Start(bool audit) =>
        PopupEnv.Start(audit: audit, mainPage: true, prepare: ViewFixtures.PreparePlayer, auditTables: true);

    /// <summary>Opens a view as the game does and lets its delayed list fills run.</summary>
    private static GameObject Open(PopupEnv env, string view)
    {
        env.Ui.ShowUI(view, ViewFixtures.ParamsFor(view));
        TestLoop.Seconds(0.5f);
        // a money pop-up pays at once in review mode and hands over to the plain reward view
        return (env.Ui.CurrentUI ?? env.Ui.GetView(view)!).GameObject;
    }

    /// <summary>
    /// Walks up from the object, reverses the names and drops the two topmost levels, so A/B/C/D is
    /// reported as C/D.
    /// </summary>
    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null; x = x.Parent) parts.Add(x.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts.Skip(2));
    }

    /// <param name="hiddenToo">also the texts of hidden parts (a later state of the view may show them)</param>
    private static List<string> MoneyTexts(GameObject root, IReadOnlyList<string> words, bool hiddenToo = false) =>
        root.GetComponentsInChildren<Text>(true)
            .Where(t => (hiddenToo || t.GameObject.ActiveInHierarchy) && !string.IsNullOrEmpty(t.Value) && ReviewMode.MoneyWordsIn(t.Value, words).Any())
            .Select(t => PathOf(t.Transform) + " = " + t.Value.Replace("\n", " / "))
            .ToList();

    /// <summary>
    /// The keys of the dictionary are sprite names and decide the match; images without a sprite
    /// are passed over.
    /// </summary>
    private static List<string> MoneyPictures(GameObject root, IReadOnlyDictionary<string, string> pictures, bool hiddenToo = false) =>
        root.GetComponentsInChildren<Image>(true)
            .Where(i => (hiddenToo || i.GameObject.ActiveInHierarchy) && i.Sprite != null && pictures.ContainsKey(i.Sprite.Name))
            .Select(i => PathOf(i.Transform) + " = " + i.Sprite!.Name)
            .ToList();

    /// <summary>
    /// Hidden parts count too, and the main page is scanned along with the opened view, as it can
    /// show through or come back later.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllViews))]
    public void NoViewShowsAMoneyWordOrPictureInReviewMode(string view)
    {
        var env = Start(audit: true);
        var words = ReviewMode.MoneyWords(Services.Resources);
        var pictures = ReviewMode.Pictures(Services.Resources);
        // An empty word or picture list would make every view pass, so both must have content
        // before the scan means anything.
        Assert.NotEmpty(words);
        Assert.NotEmpty(pictures);
        var root = Open(env, view);
        var found = MoneyTexts(root, words, hiddenToo: true).Concat(MoneyPictures(root, pictures, hiddenToo: true))
            .Concat(MoneyTexts(env.Main!.GameObject, words, hiddenToo: true)).Concat(MoneyPictures(env.Main.GameObject, pictures, hiddenToo: true)).ToList();
        Assert.True(found.Count == 0, view + " in review mode shows:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Counterpart to the review test: it proves that the same scans do find money words in a view
    /// and money pictures on the main page when they are allowed.
    /// </summary>
    [Theory]
    [InlineData("ui_withdraw")]
    [InlineData("ui_sign")]
    [InlineData("ui_pig")]
    public void TheSameViewsShowTheirMoneyWordsAndPicturesInNormalMode(string view)
    {
        var env = Start(audit: false);
        var root = Open(env, view);
        Assert.NotEmpty(MoneyTexts(root, ReviewMode.MoneyWords(Services.Resources)));
        Assert.NotEmpty(MoneyPictures(env.Main!.GameObject, ReviewMode.Pictures(Services.Resources)));
    }

    /// <summary>
    /// Covers two kinds of label: the entry on the main page has to change within a frame of the
    /// switch, while the title in ui_getFreeGold has to be right once that view is shown.
    /// </summary>
    [Fact]
    public void LabelsShowingAKeyFollowASwitchOfTheTextSet()
    {
        var env = Start(audit: false);
        var titleKey = env.View<UIBase>("ui_getFreeGold").Transform.Find("Panel/Title/TitleText")!.GameObject.GetComponent<KeyText>()!;
        var title = titleKey.GameObject.GetComponent<Text>()!;
        var entry = env.Main!.WithdrawvideoBtn!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(LocalizationManager.GetString(titleKey.Key), title.Value);
        var normalEntry = entry.Value;
        LocalizationManager.SwitchAudit();
        TestLoop.Frames(1);
        Assert.Equal(LocalizationManager.GetString("main_withdrawvideo"), entry.Value);
        // Without a difference between the two text sets for this key, the equality above would
        // hold even if the label had never been refreshed.
        Assert.NotEqual(normalEntry, entry.Value);
        env.Ui.ShowUI("ui_getFreeGold");
        TestLoop.Frames(1);
        Assert.Equal(LocalizationManager.GetString(titleKey.Key), title.Value);
    }

    [Fact]
    public void TheCheckerReadsTheWordListAndChecksTheReviewTablesTexts()
    {
        GameFixture.Reset();
        var folder = Path.Combine(Path.GetTempPath(), "ml-review-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in Directory.GetFiles(Repo.Data, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(Repo.Data, f);
                if (!rel.StartsWith("Config", StringComparison.Ordinal)) continue;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, rel))!);
                File.Copy(f, Path.Combine(folder, rel));
            }
            // The untouched copy must be free of errors, so what is reported later comes from the
            // edits below.
            Assert.Empty(TableChecker.Check(folder));
            // a word added to the designer's list is checked in the review text set and the review tables
            var task = Path.Combine(folder, "Config_Audit", "Task.json");
            File.WriteAllText(task, File.ReadAllText(task).Replace("\"rewardName\": \"", "\"rewardName\": \"金条"));
            // The leading newline puts the new word on a line of its own even if the file does not
            // end with one.
            File.AppendAllText(Path.Combine(folder, "Config_Audit", "review", "money_words.txt"), "\n金条\n");
            var text = Path.Combine(folder, "Config", "zhhans_audit.txt");
            File.AppendAllText(text, "\nreview_probe=一根金条\n");
            // The probe key goes into both text sets, so neither has a key that the other lacks.
            File.AppendAllText(Path.Combine(folder, "Config", "zhhans.txt"), "\nreview_probe=一根金条\n");
            var errors = TableChecker.Check(folder);
            Assert.Contains(errors, e => e.StartsWith("Config_Audit/Task.json, 1, rewardName: money wording 金条", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.StartsWith("Config/zhhans_audit.txt, ", StringComparison.Ordinal) && e.Contains(", review_probe: money wording 金条", StringComparison.Ordinal));
            // Deleted last, because the checks above need the list. A missing list must be an
            // error in itself, or the wording check would silently find nothing.
            File.Delete(Path.Combine(folder, "Config_Audit", "review", "money_words.txt"));
            Assert.Contains(TableChecker.Check(folder), e => e.StartsWith("Config_Audit/review/money_words.txt, 0, -: missing", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Finds "lv" in any case at a word start, with an optional dot and spaces before a digit. "LV
    /// 5" and "lv5" match and are reported; "Lv.5" and "Lv. 5" match too but pass the StartsWith
    /// test.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex LevelWord = new(@"(?i)\blv\.?\s*\d");

    [Theory]
    [MemberData(nameof(AllViews))]
    public void EveryViewWritesLevelsAsLvDot(string view)
    {
        foreach (var audit in new[] { false, true })
        {
            var env = Start(audit);
            var root = Open(env, view);
            var bad = root.GetComponentsInChildren<Text>(true)
                .Where(t => t.GameObject.ActiveInHierarchy && LevelWord.Matches(t.Value).Any(m => !m.Value.StartsWith("Lv.", StringComparison.Ordinal)))
                .Select(t => PathOf(t.Transform) + " = " + t.Value).ToList();
            Assert.True(bad.Count == 0, view + ": " + string.Join("\n", bad));
        }
    }

    /// <summary>
    /// Raw texts may have a placeholder where a view shows a number, so the pattern accepts a digit
    /// or "{" after the mark. The lookahead keeps that character out of the match: "lv{1}" yields
    /// "lv", which differs from "Lv." and is reported.
    /// </summary>
    [Fact]
    public void BothTextSetsWriteLevelsAsLvDot()
    {
        GameFixture.Reset();
        foreach (var name in new[] { "Config/zhhans", "Config/zhhans_audit" })
        {
            var dict = new ByteReader(Services.Resources.ReadText(name)!).ReadDictionary();
            var bad = dict.Where(kv => System.Text.RegularExpressions.Regex.Matches(kv.Value, @"(?i)\blv\.?(?=[\d{])")
                .Any(m => m.Value != "Lv.")).Select(kv => kv.Key + "=" + kv.Value).ToList();
            Assert.True(bad.Count == 0, name + ": " + string.Join("\n", bad));
        }
    }

    /// <summary>Texts whose words need more room than their rectangle gives (after shrinking to their smallest size).</summary>
    public static List<string> ClippedTexts(GameObject root)
    {
        var found = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Text>(true))
        {
            if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value)) continue;
            var box = t.Transform.Size;
            var size = t.FontSize;
            Vector2 need;
            // Tries the font size one step smaller until the text fits or MinFontSize is reached;
            // a MinFontSize of 0 or less means no shrinking. From 30 with a minimum of 24 it
            // measures at most seven sizes.
            while (true)
            {
                // Wrapped text is measured within the width of its box and can grow downwards;
                // unwrapped text gets unlimited width, so its full line length counts.
                need = TextLayout.Measure(t.Value, size, t.Wrap ? box.X : float.PositiveInfinity, t.LineSpacing);
                if ((need.X <= box.X + 2 && need.Y <= box.Y + 2) || t.MinFontSize <= 0 || size <= t.MinFontSize) break;
                size--;
            }
            // Height is judged more loosely than in the loop: a box 40 high aims for 42 while
            // shrinking, but a text is reported only above 40 * 1.15 + 2 = 48. Width keeps the
            // same slack of 2.
            if (need.X > box.X + 2 || need.Y > box.Y * 1.15f + 2)
                found.Add($"{PathOf(t.Transform)} = \"{t.Value.Replace("\n", " / ")}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return found;
    }

    /// <summary>
    /// Gathers the findings of both modes before asserting, so one failure lists them all, marked
    /// with the mode they belong to.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllViews))]
    public void NoTextOfAViewIsClipped(string view)
    {
        var bad = new List<string>();
        foreach (var audit in new[] { false, true })
        {
            var env = Start(audit);
            bad.AddRange(ClippedTexts(Open(env, view)).Select(b => (audit ? "review: " : "normal: ") + b));
        }
        Assert.True(bad.Count == 0, view + ":\n" + string.Join("\n", bad));
    }

    [Fact]
    public void TheTutorialShowsNoMoneyWordOrPictureInReviewMode()
    {
        var w = MergeLane.Game.Tests.Guide.GuideWorld.Create(audit: true);
        var words = ReviewMode.MoneyWords(Services.Resources);
        var pictures = ReviewMode.Pictures(Services.Resources);
        var found = new List<string>();
        // Looks at visible parts only, so it has to run again at each stage. A text that stays on
        // screen is found in both scans, hence the Distinct in the message.
        void Scan() => found.AddRange(MoneyTexts(w.Guide.GameObject, words).Concat(MoneyPictures(w.Guide.GameObject, pictures)));
        TestLoop.Frames(2);
        Scan();
        w.ToStep3();
        TestLoop.Frames(2);
        Scan();
        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }
}
