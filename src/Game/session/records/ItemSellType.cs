namespace Game.session.records;

/// <summary>The currency a shop offer is paid in.</summary>
public enum ItemSellType
{
    Gold = 0,
    CC = 1,
    Fame = 2,
}
