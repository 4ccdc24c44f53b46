namespace LocalServer.Shop;

/// <summary>One crafting recipe: the item made, its tab, its gold for one and the materials one needs.</summary>
public sealed record Recipe(int Id, int ItemId, int Category, int Gold, IReadOnlyList<(int itemid, int amount)> Needs);
