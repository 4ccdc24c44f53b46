/*
 * Handles the shop's requests against the stored account and character held in memory. Buying,
 * selling and crafting take the same path: Trader finds the player, the checks run, memory is
 * changed, and then the write is awaited before the reply is pushed. No await stands between the
 * checks and the changes, so what was checked still holds when it is spent. Requests that make no
 * sense go to Refuse, while ordinary shortages, such as too little gold or a full bag, go to Info
 * as a message. The constructor registers the handlers, but Started has to be called by whoever
 * starts the player.
 */
using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Shop;

/// <summary>
/// The item economy of the local server, every request checked here: the shop's offers ("lis"), buying ("bis": the
/// offer's catalogue price in its currency, paid from the account's gold or CC or the character's fame) and selling
/// ("sis": the stack must be the player's, at the item's sell price), the recipes ("lic", all of them at each start)
/// and crafting ("ccmb": the materials held and the gold), and the video reward ("ads"). Amounts are whole numbers
/// from 1 and totals are counted without overflow; a change is answered once it is written.
/// </summary>
public sealed class ShopCommands
{
    public const string FullBag = ItemCommands.FullBag, NoQuantity = "Not Enough Quantity", NoMaterials = "Fail!", TooMuchGold = "Max Gold",
        CannotSell = "Cannot Sell";
    /// <summary>
    /// Indexed by the offer's currency number, so the order must match the catalogue's: 0 gold, 1
    /// CC, 2 fame.
    /// </summary>
    public static readonly string[] NotEnough = ["Not Enough Gold", "Not Enough CC", "Not Enough Fame"];
    public const int AdsCc = 5;
    public static readonly TimeSpan AdsPeriod = TimeSpan.FromHours(1);

    readonly GameServer server;
    readonly LobbyCommands lobby;
    readonly ItemCommands items;

    public ShopCatalogue Catalogue { get; }

    public ShopCommands(GameServer server, LobbyCommands lobby, ItemCommands items, string? contentFolder = null)
    {
        (this.server, this.lobby, this.items) = (server, lobby, items);
        // Loaded before any handler is registered, so content that cannot be read throws here with
        // no shop command yet in place.
        Catalogue = new ShopCatalogue(contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"));
        server.On("lis", (user, _) => List(user));
        server.On("bis", Buy);
        server.On("sis", Sell);
        server.On("ccmb", Craft);
        server.On("ads", RewardAds);
    }

    AccountService Accounts => lobby.Accounts;

    /// <summary>At a start: every recipe.</summary>
    public void Started(ServerUser user)
    {
        var array = SFSArray.NewInstance();
        foreach (var r in Catalogue.Recipes)
        {
            var o = SFSObject.NewInstance();
            o.PutInt("ci", r.Id);
            o.PutInt("it", r.ItemId);
            o.PutInt("cc", r.Category);
            o.PutInt("gc", r.Gold);
            var needs = SFSArray.NewInstance();
            foreach (var (itemid, amount) in r.Needs)
            {
                var n = SFSObject.NewInstance();
                n.PutInt("it", itemid);
                n.PutInt("am", amount);
                needs.AddSFSObject(n);
            }
            o.PutSFSArray("cid", needs);
            array.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("lic", array);
        server.PushToUser(user, "lic", reply);
    }

    void List(ServerUser user)
    {
        var array = SFSArray.NewInstance();
        foreach (var offer in Catalogue.Offers)
        {
            // The client gets all three prices whatever the offer's currency. An item without a
            // price row is listed with zeros, and Buy refuses it.
            var prices = Catalogue.PricesOf(offer.ItemId);
            var o = SFSObject.NewInstance();
            o.PutInt("i", offer.Id);
            o.PutInt("it", offer.ItemId);
            o.PutInt("is", offer.Currency);
            o.PutInt("ic", offer.Category);
            o.PutInt("gc", prices.Price);
            o.PutInt("cc", prices.Cc);
            o.PutInt("f", prices.SellFame);
            o.PutInt("am", offer.Amount);
            array.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("lis", array);
        server.PushToUser(user, "lis", reply);
    }

    // The account and the character the user plays, with a bag.
    (StoredAccount account, StoredCharacter c, StoredBag bag)? Trader(ServerUser user, string cmd)
    {
        // The pattern also fails for a character without a bag, so callers can use the bag
        // unchecked. On null the refusal has already been sent and they only return.
        if (Accounts.Find(user.Name) is { } account && items.Character(user) is { Bag: { } bag } c) return (account, c, bag);
        server.Refuse(user, cmd, "no character playing");
        return null;
    }

    Task? Buy(ServerUser user, ISFSObject p)
    {
        if (Trader(user, "bis") is not var (account, c, bag)) return null;
        var quantity = p.GetInt("qty");
        // A quantity below 1 has to stop here: with -2 the cost would be negative, and subtracting
        // it would add to the balance.
        if (Catalogue.Offer(p.GetInt("i")) is not { } offer || items.Catalogue.Item(offer.ItemId) is not { } row || quantity < 1)
        {
            server.Refuse(user, "bis", $"offer {p.GetInt("i")} × {quantity}");
            return null;
        }
        var each = Catalogue.PricesOf(offer.ItemId).In(offer.Currency);
        // Zero means the item is not sold in this currency; without this check it would be given
        // away free.
        if (each <= 0)
        {
            server.Refuse(user, "bis", $"offer {offer.Id} has no price");
            return null;
        }
        // Counted as long because 50,000 × 50,000 is 2,500,000,000, above the int limit of
        // 2,147,483,647. Once the balance is known to cover the cost, the cast back to int below
        // loses nothing.
        var cost = (long)quantity * each;
        var held = offer.Currency switch
        {
            0 => account.Gold,
            1 => account.Cc,
            _ => c.CurFame,
        };
        if (held < cost)
        {
            lobby.Info(user, NotEnough[offer.Currency]);
            return null;
        }
        // One purchase may give several items: 3 purchases of an offer of 10 put 30 in the bag.
        // The room is checked before anything is paid.
        var amount = (long)quantity * offer.Amount;
        if (!Stacks.Fits(bag, [(row, amount)]))
        {
            lobby.Info(user, FullBag);
            return null;
        }
        switch (offer.Currency)
        {
            case 0: account.Gold -= (int)cost; break;
            case 1: account.Cc -= (int)cost; break;
            default: c.CurFame -= (int)cost; break;
        }
        var changed = new List<int>();
        Stacks.Give(bag, row, (int)amount, changed);
        return Answer(user, account, c, changed, "bis", reply =>
        {
            reply.PutInt("gc", account.Gold);
            reply.PutInt("f", c.CurFame);
            reply.PutInt("cc", account.Cc);
        });
    }

    Task? Sell(ServerUser user, ISFSObject p)
    {
        if (Trader(user, "sis") is not var (account, c, bag)) return null;
        // The client counts stacks from 1 and the list from 0, so "i" = 1 is position 0 and a
        // missing or zero "i" fails the range check.
        var (position, quantity) = (p.GetInt("i") - 1, p.GetInt("qty"));
        // The list's count keeps the index valid and MaxSlot keeps the sale within the open slots:
        // with MaxSlot 20 and 30 stacks, "i" = 21 is refused.
        if (position < 0 || position >= Math.Min(bag.MaxSlot, bag.Stacks.Count) || bag.Stacks[position] is not { Amount: > 0 } stack || quantity < 1)
        {
            server.Refuse(user, "sis", $"stack {position + 1} × {quantity}");
            return null;
        }
        if (stack.Amount < quantity)
        {
            lobby.Info(user, NoQuantity);
            return null;
        }
        var each = Catalogue.PricesOf(stack.ItemId).SellPrice;
        if (each <= 0)
        {
            lobby.Info(user, CannotSell);
            return null;
        }
        // A sale that would pass the int limit is turned down whole, not capped: 2,147,483,000
        // gold plus 10 × 100 is 2,147,484,000, so the stack and the gold both stay as they were.
        var gold = account.Gold + (long)quantity * each;
        if (gold > int.MaxValue)
        {
            lobby.Info(user, TooMuchGold);
            return null;
        }
        account.Gold = (int)gold;
        Stacks.TakeFrom(stack, quantity);
        return Answer(user, account, c, [position], "sis", reply => reply.PutInt("gc", account.Gold));
    }

    // The changed stacks after the write: the first in the reply itself, any others before it as "iv".
    async Task Answer(ServerUser user, StoredAccount account, StoredCharacter c, List<int> changed, string cmd, Action<SFSObject> currencies)
    {
        // Memory already holds the trade; the reply waits for the write, and if the await throws
        // nothing is sent.
        await Accounts.Store(db => db.SaveTrade(account, c, changed));
        // With changed positions 2, 5 and 7, stacks 5 and 7 go out first as "iv" and stack 2
        // follows with the balances. The list must hold at least one position, as changed[0] is
        // read next.
        foreach (var position in changed.Skip(1)) server.PushToUser(user, "iv", ItemCommands.StackReply(c, position));
        var reply = ItemCommands.StackReply(c, changed[0]);
        // Runs after the write, so the balances sent are those of this moment, not of the request.
        currencies(reply);
        server.PushToUser(user, cmd, reply);
    }

    Task? Craft(ServerUser user, ISFSObject p)
    {
        if (Trader(user, "ccmb") is not var (account, c, bag)) return null;
        var quantity = p.GetInt("am");
        if (Catalogue.Recipe(p.GetInt("ci")) is not { } recipe || items.Catalogue.Item(recipe.ItemId) is not { } product || quantity < 1)
        {
            server.Refuse(user, "ccmb", $"recipe {p.GetInt("ci")} × {quantity}");
            return null;
        }
        var cost = (long)quantity * recipe.Gold;
        // Each need is multiplied by the quantity: 3 crafts of a recipe needing 4 of an item want
        // 12 in the bag. Too little gold and too few materials give the same message.
        if (account.Gold < cost || recipe.Needs.Any(n => Stacks.Total(bag, n.itemid) < (long)n.amount * quantity))
        {
            lobby.Info(user, NoMaterials);
            return null;
        }
        // Measured with the materials still in the bag, so room they would free is not counted.
        if (!Stacks.Fits(bag, [(product, quantity)]))
        {
            lobby.Info(user, FullBag);
            return null;
        }
        account.Gold -= (int)cost;
        // Taking and giving share one list, so a single write and a single reply cover both the
        // materials and the product.
        var changed = new List<int>();
        foreach (var (itemid, amount) in recipe.Needs) Stacks.Take(bag, itemid, (long)amount * quantity, changed);
        Stacks.Give(bag, product, quantity, changed);
        return Crafted(user, account, c, changed);
    }

    async Task Crafted(ServerUser user, StoredAccount account, StoredCharacter c, List<int> changed)
    {
        await Accounts.Store(db => db.SaveTrade(account, c, changed));
        var reply = SFSObject.NewInstance();
        reply.PutInt("gc", account.Gold);
        // Unlike Answer, this puts all the changed stacks into the one reply, under "IV".
        reply.PutSFSArray("IV", ItemCommands.StackReplies(c, changed));
        server.PushToUser(user, "ccmb", reply);
    }

    // The client tells that a video was watched; the reward comes at most once a period.
    async Task RewardAds(ServerUser user, ISFSObject p)
    {
        // Only the account is needed, not a character with a bag, because the reward is CC.
        if (Accounts.Find(user.Name) is not { } account) return;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (now < account.AdsEndTime)
        {
            server.Refuse(user, "ads", "the next video reward is not due yet");
            return;
        }
        // Widened before adding and then capped: 2,147,483,645 CC plus 5 becomes 2,147,483,647
        // instead of wrapping to a negative balance.
        account.Cc = (int)Math.Min(int.MaxValue, (long)account.Cc + AdsCc);
        // The next reward is due 3,600,000 ms after this claim, however late the claim came. It is
        // set before the await, so a repeat handled during the write already finds it.
        account.AdsEndTime = now + AdsPeriod.TotalMilliseconds;
        await Accounts.Store(db => db.SetWallet(account));
        var reply = SFSObject.NewInstance();
        reply.PutInt("cc", account.Cc);
        reply.PutInt("addcc", AdsCc);
        // Sent as a double because Unix milliseconds do not fit an int.
        reply.PutDouble("adsendtime", account.AdsEndTime);
        server.PushToUser(user, "ads", reply);
    }
}
