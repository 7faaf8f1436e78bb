/*
 * Finds the repository root by walking up from the test binaries, and builds the other paths from
 * it. The search runs once, on the first use of Root, and its result is kept. Files lists a folder
 * tree lazily for the text scan, and Relative gives the slash-separated form used in reports.
 */
namespace MergeLane.Assets.Tests;

/// <summary>Locates the repository (the folder holding MergeLane.slnx) and its data folder.</summary>
public static class Repo
{
    private static readonly Lazy<string> _root = new(FindRoot);

    public static string Root => _root.Value;
    public static string Data => Path.Combine(Root, "data");
    public static string DataPath(params string[] parts) => Path.Combine([Data, .. parts]);

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MergeLane.slnx")))
                return dir.FullName;
            dir = dir.Parent;
        }
        throw new InvalidOperationException("MergeLane.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Files below a folder with one of the extensions, skipping build output.</summary>
    public static IEnumerable<string> Files(string folder, params string[] extensions)
    {
        if (!Directory.Exists(folder))
            yield break;
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            // Only the part of the path below folder is tested, so a checkout that itself sits
            // under a bin directory is still scanned.
            if (rel.Split('/').Any(p => p is "bin" or "obj"))
                continue;
            if (extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                yield return f;
        }
    }

    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}
