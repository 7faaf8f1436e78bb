/*
 * Climbs from the test binaries' folder until one holds MergeLane.slnx; Lazy runs the search once
 * and keeps its result, or its exception, for later reads of Root.
 */
namespace MergeLane.Desktop.Tests;

/// <summary>Locates the repository (the folder holding MergeLane.slnx).</summary>
public static class Repo
{
    private static readonly Lazy<string> _root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeLane.slnx"))) return dir.FullName;
        throw new InvalidOperationException("MergeLane.slnx not found above " + AppContext.BaseDirectory);
    });

    public static string Root => _root.Value;
}
