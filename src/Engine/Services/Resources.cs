namespace MergeLane.Engine;

/// <summary>Read-only shipped data: list the text resources of a folder and read one by name.</summary>
public interface IResources
{
    /// <summary>Names (without extension) of the text resources directly in a folder, in ordinal order.</summary>
    IReadOnlyList<string> ListText(string folder);
    /// <summary>A text resource by path without extension ("Config/HeroTbl"); none when missing.</summary>
    string? ReadText(string path);
    bool Exists(string path);
    /// <summary>Full file path of a resource with its extension ("art/ui.png"), for hosts that load binaries.</summary>
    string FullPath(string relativePath);
}

/// <summary>Resources in a folder on disk (the shipped data/ folder).</summary>
public sealed class FileResources : IResources
{
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes" };
    public string Root { get; }
    public FileResources(string root) { Root = Path.GetFullPath(root); }

    public IReadOnlyList<string> ListText(string folder)
    {
        var dir = Inside(folder ?? "");
        if (dir == null || !Directory.Exists(dir)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var f in Directory.GetFiles(dir))
            if (TextExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                names.Add(Path.GetFileNameWithoutExtension(f));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public string? ReadText(string path)
    {
        var f = Locate(path);
        return f == null ? null : File.ReadAllText(f);
    }

    public bool Exists(string path) => Locate(path) != null;

    /// <summary>The full path of a file below the data folder; a path that would leave it gives the folder's own
    /// name joined with nothing usable (callers then find no file).</summary>
    public string FullPath(string relativePath) => Inside(relativePath) ?? Path.Combine(Root, "\0invalid");

    /// <summary>The full path for a relative one, or none when it is rooted or climbs out of the data folder.</summary>
    private string? Inside(string relative)
    {
        if (relative.Length == 0) return Root;
        if (Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var root = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full == Root || full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private string? Locate(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..")) return null;
        var basePath = Inside(path);
        if (basePath == null) return null;
        if (File.Exists(basePath) && TextExtensions.Contains(Path.GetExtension(basePath), StringComparer.OrdinalIgnoreCase)) return basePath;
        foreach (var ext in TextExtensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }
}
