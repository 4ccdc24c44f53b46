namespace Game.session.records;

/// <summary>The crafting window's tabs.</summary>
public enum ItemCraftCategory
{
    Material = 0,
    Equipment = 1,
    Consumable = 2,
    Other = 3,
}
