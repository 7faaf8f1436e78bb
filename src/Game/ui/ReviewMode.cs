using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// What review (audit) mode changes on every screen: the review text set and, for every money picture, its neutral
/// review-mode picture. Both lists are designer files beside the review tables: "Config_Audit/review/money_words"
/// (words no review-mode text may hold, one a line) and "Config_Audit/review/pictures" (money picture = review
/// picture). The table checker reads the same word list.
/// </summary>
public static class ReviewMode
{
    public const string MoneyWordsFile = "Config_Audit/review/money_words";
    public const string PicturesFile = "Config_Audit/review/pictures";

    /// <summary>
    /// Puts the screens into the mode of the audit flag before they are built: in review mode the review text set and
    /// the review pictures; otherwise the normal pictures (the text set is the normal one unless switched).
    /// </summary>
    public static void Apply(bool inAudit)
    {
        if (!inAudit)
        {
            Assets.SetSpriteAliases(null);
            return;
        }
        if (!LocalizationManager.AuditTexts) LocalizationManager.SwitchAudit();
        Assets.SetSpriteAliases(Pictures(Services.Resources));
    }

    /// <summary>The words no review-mode text may hold; a missing file is logged and gives none.</summary>
    public static IReadOnlyList<string> MoneyWords(IResources res)
    {
        var text = res.ReadText(MoneyWordsFile);
        if (text == null)
        {
            Log.Error("review mode: the money-word list is missing: " + MoneyWordsFile + ".txt");
            return Array.Empty<string>();
        }
        var words = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (!words.Contains(line)) words.Add(line);
        }
        return words;
    }

    /// <summary>Money picture → review picture; a missing file is logged and gives none.</summary>
    public static IReadOnlyDictionary<string, string> Pictures(IResources res)
    {
        var text = res.ReadText(PicturesFile);
        if (text == null)
        {
            Log.Error("review mode: the picture list is missing: " + PicturesFile + ".txt");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return new ByteReader(text).ReadDictionary();
    }

    /// <summary>The money words that <paramref name="text"/> holds.</summary>
    public static IEnumerable<string> MoneyWordsIn(string text, IReadOnlyList<string> words) =>
        words.Where(w => text.Contains(w, StringComparison.Ordinal));
}
