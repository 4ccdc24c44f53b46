/*
 * Reads the shop's JSON once, in the constructor, and answers look-ups from memory afterwards.
 * Currency and tab names become numbers on the way in, by their place in the name arrays, so a
 * misspelt name throws at load. Offers and recipes are found by id and may be null, while an item
 * without a price row gets all zeros, which ShopCommands treats as not for trade. The welcome mail
 * stays as JSON and becomes a new stored mail at each call.
 */
using System.Text.Json;
using LocalServer.Storage;
using static LocalServer.Combat.CombatCatalogue;

namespace LocalServer.Shop;

/// <summary>
/// The shop's offers, the crafting recipes and the welcome mail, authored in the content's shop folder, and the items'
/// prices from the catalogue. An offer is paid at its item's catalogue price in its currency.
/// </summary>
public sealed class ShopCatalogue
{
    /// <summary>
    /// The place in this array is the offer's currency number, so "CC" gives 1. Prices.In and the
    /// switches and messages of ShopCommands count on this order.
    /// </summary>
    static readonly string[] Currencies = ["Gold", "CC", "Fame"];
    static readonly string[] Categories = ["General", "Armor", "Skill", "Other"];
    static readonly string[] CraftCategories = ["Material", "Equipment", "Consumable", "Other"];

    public IReadOnlyList<ShopOffer> Offers { get; }
    public IReadOnlyList<Recipe> Recipes { get; }
    public IReadOnlyDictionary<int, Prices> Prices { get; }
    readonly JsonElement? welcome;

    public ShopCatalogue(string contentFolder)
    {
        var shop = Path.Combine(contentFolder, "shop");
        Offers = Rows(Path.Combine(shop, "offers.json"), "offers", r => new ShopOffer(Int(r, "id"), Int(r, "itemid"),
            Index(Currencies, r, "currency"), Index(Categories, r, "category"), Int(r, "amount"))).ToList();
        Recipes = Rows(Path.Combine(shop, "recipes.json"), "recipes", r => new Recipe(Int(r, "id"), Int(r, "itemid"),
            Index(CraftCategories, r, "category"), Int(r, "gold"),
            r.GetProperty("needs").EnumerateArray().Select(n => (Int(n, "itemid"), Int(n, "amount"))).ToList())).ToList();
        // ToDictionary throws on a repeated itemid, so a duplicate price row stops the load.
        Prices = Rows(Path.Combine(contentFolder, "catalogue", "items.json"), "dbitems", r => (id: Int(r, "itemid"),
            prices: new Prices(Int(r, "price"), Int(r, "sellprice"), Int(r, "cc"), Int(r, "sellfame")))).ToDictionary(p => p.id, p => p.prices);
        var mailFile = Path.Combine(shop, "mail.json");
        if (!File.Exists(mailFile)) return;
        using var mail = JsonDocument.Parse(File.ReadAllText(mailFile));
        // Clone detaches the element from the document, which is disposed when the constructor
        // ends; without it Welcome would read a disposed document.
        welcome = mail.RootElement.GetProperty("welcome").Clone();
    }

    static int Index(string[] names, JsonElement row, string key)
    {
        var name = Text(row, key, "");
        var i = Array.IndexOf(names, name);
        return i >= 0 ? i : throw new InvalidDataException($"shop row {row}: {key} \"{name}\" is none of {string.Join(", ", names)}");
    }

    public ShopOffer? Offer(int id) => Offers.FirstOrDefault(o => o.Id == id);

    public Recipe? Recipe(int id) => Recipes.FirstOrDefault(r => r.Id == id);

    public Prices PricesOf(int itemid) => Prices.GetValueOrDefault(itemid) ?? new Prices(0, 0, 0, 0);

    /// <summary>A new welcome mail, sent now; none when the content has none.</summary>
    public StoredMail? Welcome(int mailId) => welcome is not { } w ? null : new()
    {
        MailId = mailId, Sender = Text(w, "sender", ""), Title = Text(w, "title", ""), Description = Text(w, "desc", ""),
        Gold = Int(w, "gold"), Cc = Int(w, "cc"), ItemId = Int(w, "itemid"), Amount = Int(w, "amount"),
        ItemId2 = Int(w, "itemid2"), Amount2 = Int(w, "amount2"), Time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
    };
}
