namespace MergeLane.Game;

// Nested records of the player record that belong to the grid and the research tree (saved fields only,
// in save order).

/// <summary>One stored grid cell.</summary>
public partial class PackageData
{
    public int index;
    public ItemData itemData = new();
}

/// <summary>Content of a grid cell: ItemType 0 = empty cell, 1 = hero, 2 = red bag.</summary>
public partial class ItemData
{
    public int Index;
    public int ItemType;
    public int Level;
    public int SubType;
}

/// <summary>Level of one research line.</summary>
public partial class ResearchData
{
    public int ID;
    public int Level;
}
