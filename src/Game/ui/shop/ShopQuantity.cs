namespace Game.ui.shop;

/// <summary>The quantity typed into a shop or crafting field, and totals that cannot overflow.</summary>
public static class ShopQuantity
{
    /// <summary>The whole number in the field; false when it holds none (or one beyond an int).</summary>
    public static bool TryRead(string text, out int quantity) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out quantity);

    /// <summary>quantity × each, exact: two ints always fit in a long.</summary>
    public static long Total(int quantity, int each) => checked((long)quantity * each);
}
