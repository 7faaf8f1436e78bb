namespace MergeLane.Game;

/// <summary>What a newer data version asks for.</summary>
public enum EUpdateType
{
    Config = 1,
    Package = 2,
}

/// <summary>The version record fetched at start-up.</summary>
public sealed class VersionJson
{
    public int Version;
    public int UpdateType;
    public string UpdateURL = "";
    public int Audit;
    public int CheckIds;
    public string AppSecret = "";
    public List<string> regionNames = new();
}

/// <summary>The IP-geolocation reply.</summary>
public sealed class IPInfo
{
    public string status = "";
    public string country = "";
    public string query = "";
    public string regionName = "";

    public bool IsInChina => string.Equals(status, "success", StringComparison.Ordinal)
                             && string.Equals(country, "China", StringComparison.Ordinal);

    /// <summary>True when <paramref name="regions"/> names this reply's region; false for no regions.</summary>
    public bool needCheckID(List<string>? regions)
    {
        if (regions == null || regions.Count == 0) return false;
        foreach (var r in regions)
            if (string.Equals(r, regionName, StringComparison.Ordinal)) return true;
        return false;
    }
}
