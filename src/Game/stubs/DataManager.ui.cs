namespace MergeLane.Game;

// Stub piece of the data manager for the main page's dividend line; the owner may absorb it.
public partial class DataManager
{
    /// <summary>The shared record has been loaded.</summary>
    public bool HasPublicData => _publicData != null;
}
