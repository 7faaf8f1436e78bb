namespace MergeLane;

/// <summary>Locates the repository (the folder holding MergeLane.slnx) and its data folder.</summary>
public static class Repo
{
    private const string Marker = "MergeLane.slnx";
    private static readonly Lazy<string?> _root = new(() => Find(AppContext.BaseDirectory));

    /// <summary>The repository above the running program; throws when it is not below one.</summary>
    public static string Root => _root.Value ?? throw new InvalidOperationException(Marker + " not found above " + AppContext.BaseDirectory);

    /// <summary>The repository above the running program, or none (a program copied elsewhere).</summary>
    public static string? RootOrNull => _root.Value;

    public static string Data => Path.Combine(Root, "data");

    /// <summary>The repository's data folder, or "data" beside the working folder outside a repository.</summary>
    public static string DataOrLocal => RootOrNull is { } root ? Path.Combine(root, "data") : "data";

    public static string DataPath(params string[] parts) => Path.Combine([Data, .. parts]);

    /// <summary>The first folder at or above <paramref name="start"/> that holds MergeLane.slnx.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, Marker))) return dir.FullName;
        return null;
    }

    /// <summary>Files below a folder with one of the extensions, skipping build output.</summary>
    public static IEnumerable<string> Files(string folder, params string[] extensions)
    {
        if (!Directory.Exists(folder))
            yield break;
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            if (rel.Split('/').Any(p => p is "bin" or "obj"))
                continue;
            if (extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
                yield return f;
        }
    }

    /// <summary>A path relative to the repository, with forward slashes.</summary>
    public static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');
}
