/*
 * Scans the C# sources under src as plain text and fails when a file outside the exempt ones
 * contains a reserved code fragment. A table pairs each fragment with the helper to use instead,
 * and the test gathers every hit before it asserts, so one run reports all offenders.
 */
namespace MergeLane.Game.Tests.Ui;

/// <summary>Screens are built with the one vocabulary of <c>Ui</c> and close through <c>UIBase</c>.</summary>
public class ScreenVocabularyTests
{
    /// <summary>What only the vocabulary itself may write, and where it lives.</summary>
    private static readonly (string Fragment, string What)[] OwnedByUi =
    {
        ("AddComponent<Slider>()", "a progress bar: Ui.Bar"),
        ("\"popView\"", "a pop-up frame: Ui.Popup"),
        ("\"popBack\"", "an animated close: UIBase.CloseAnimated / HideAnimated"),
        ("AddComponent<KeyText>()", "a keyed text: Ui.KeyLabel / KeyButton / KeyPanel / Keyed"),
    };

    /// <summary>
    /// Compared with the bare file name, so the folder a file lies in plays no part in the
    /// exemption.
    /// </summary>
    private static readonly string[] VocabularyFiles = { "Ui.cs", "Ui.Popup.cs", "Ui.Lists.cs", "UIBase.cs" };

    [Fact]
    public void OnlyTheVocabularyBuildsBarsFramesKeyedTextsAndAnimatedCloses()
    {
        var root = Path.Combine(Repo.Root, "src");
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides restrict the match to whole folder names: a folder
            // called objects is still scanned.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)
                || file.Contains(Path.DirectorySeparatorChar + "Engine" + Path.DirectorySeparatorChar)
                || VocabularyFiles.Contains(Path.GetFileName(file)))
                continue;
            var text = File.ReadAllText(file);
            // The comparison is by exact text, so a fragment inside a comment or string counts as
            // a hit too.
            foreach (var (fragment, what) in OwnedByUi)
                if (text.Contains(fragment, StringComparison.Ordinal))
                    found.Add($"{Path.GetRelativePath(root, file)} writes {fragment} by hand ({what})");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
