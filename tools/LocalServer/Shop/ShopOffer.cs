namespace LocalServer.Shop;

/// <summary>One offer of the shop: the item, the currency (0 gold, 1 CC, 2 fame), the tab and the items one purchase gives.</summary>
public sealed record ShopOffer(int Id, int ItemId, int Currency, int Category, int Amount);
