namespace LocalServer.Shop;

/// <summary>An item's catalogue prices: gold to buy and to sell back, CC and fame.</summary>
public sealed record Prices(int Price, int SellPrice, int Cc, int SellFame)
{
    /// <summary>One purchase in the currency (0 gold, 1 CC, 2 fame).</summary>
    public int In(int currency) => currency switch
    {
        0 => Price,
        1 => Cc,
        _ => SellFame,
    };
}
