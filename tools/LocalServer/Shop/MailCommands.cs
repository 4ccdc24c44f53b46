/*
 * Handles the mail of the character a user is playing. Welcome adds a first mail in memory and
 * stores it; List sends what is unclaimed; Claim checks everything, changes account, bag and mails
 * in memory, and hands over to Claimed, which saves and then replies. A claim is all or nothing:
 * no value changes until gold, CC and bag space have all been found to fit.
 */
using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Shop;

/// <summary>
/// The characters' mail: a welcome mail for each new character, the list of mail not claimed yet ("mld") and the
/// claim ("mlc", one by "i" or all by "all"), which gives the mail's gold, CC and items once and sends the list again: a
/// claimed mail, or another character's, is refused.
/// </summary>
public sealed class MailCommands
{
    public const string FullBag = ItemCommands.FullBag, TooMuch = "Max Gold";

    readonly GameServer server;
    readonly LobbyCommands lobby;
    readonly ItemCommands items;
    readonly ShopCatalogue catalogue;

    public MailCommands(GameServer server, LobbyCommands lobby, ItemCommands items, ShopCatalogue catalogue)
    {
        (this.server, this.lobby, this.items, this.catalogue) = (server, lobby, items, catalogue);
        server.On("mld", (user, _) => List(user));
        server.On("mlc", Claim);
    }

    AccountService Accounts => lobby.Accounts;

    /// <summary>Sends the content's welcome mail to a new character.</summary>
    public Task Welcome(StoredCharacter c)
    {
        // Without a welcome mail in the content nothing is stored, and the mail number is not used
        // up.
        if (catalogue.Welcome(Accounts.Book.NextMailId) is not { } mail) return Task.CompletedTask;
        Accounts.Book.NextMailId++;
        c.Mail.Add(mail);
        return Accounts.Store(db => db.AddMail(c, mail));
    }

    void List(ServerUser user)
    {
        if (items.Character(user) is not { } c) return;
        var array = SFSArray.NewInstance();
        foreach (var m in c.Mail.Where(m => !m.Claimed))
        {
            var o = SFSObject.NewInstance();
            o.PutInt("i", m.MailId);
            o.PutUtfString("sender", m.Sender);
            o.PutUtfString("title", m.Title);
            o.PutUtfString("desc", m.Description);
            o.PutInt("gold", m.Gold);
            o.PutInt("cc", m.Cc);
            o.PutInt("it", m.ItemId);
            o.PutInt("am", m.Amount);
            o.PutInt("it2", m.ItemId2);
            o.PutInt("am2", m.Amount2);
            o.PutDouble("tm", m.Time);
            array.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("mld", array);
        server.PushToUser(user, "mld", reply);
    }

    Task? Claim(ServerUser user, ISFSObject p)
    {
        if (Accounts.Find(user.Name) is not { } account || items.Character(user) is not { Bag: { } bag } c)
        {
            server.Refuse(user, "mlc", "no character playing");
            return null;
        }
        // "all" counts only as a boolean that is true; with any other type or value the claim
        // falls back to the single mail named by "i".
        var all = p.ContainsKey("all") && p.GetData("all").Type == SFSDataType.BOOL && p.GetBool("all");
        var mails = all ? c.Mail.FindAll(m => !m.Claimed)
            : p.ContainsKey("i") && c.Mail.Find(m => m.MailId == p.GetInt("i") && !m.Claimed) is { } one ? [one] : [];
        if (mails.Count == 0)
        {
            server.Refuse(user, "mlc", "no such mail to claim");
            return null;
        }
        // Each mail has two item places, and empty ones are dropped here. A mail with gold alone
        // thus gives an empty list, which fits even a full bag.
        var gifts = mails.SelectMany(m => new[] { (m.ItemId, m.Amount), (m.ItemId2, m.Amount2) })
            .Where(g => g.Item1 > 0 && g.Item2 > 0 && items.Catalogue.Item(g.Item1) is not null)
            .Select(g => (row: items.Catalogue.Item(g.Item1)!, amount: (long)g.Item2)).ToList();
        // Summed as long so that the limit can be checked: 2,000,000,000 held plus 200,000,000
        // claimed exceeds int.MaxValue and refuses the whole claim.
        var gold = account.Gold + mails.Sum(m => (long)m.Gold);
        var cc = account.Cc + mails.Sum(m => (long)m.Cc);
        if (gold > int.MaxValue || cc > int.MaxValue)
        {
            lobby.Info(user, TooMuch);
            return null;
        }
        // All gifts are tested together, because two mails may each fit alone but not both; Give
        // relies on this check to find its empty positions.
        if (!Stacks.Fits(bag, gifts))
        {
            lobby.Info(user, FullBag);
            return null;
        }
        (account.Gold, account.Cc) = ((int)gold, (int)cc);
        var changed = new List<int>();
        foreach (var (row, amount) in gifts) Stacks.Give(bag, row, (int)amount, changed);
        // Marked before the save is awaited, so a second claim arriving meanwhile finds nothing
        // left to give.
        foreach (var m in mails) m.Claimed = true;
        return Claimed(user, account, c, changed, mails);
    }

    async Task Claimed(ServerUser user, StoredAccount account, StoredCharacter c, List<int> changed, List<StoredMail> mails)
    {
        // The reply waits for the save; if that throws, the client is not told of any gain.
        await Accounts.Store(db => db.SaveTrade(account, c, changed, mails));
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("IV", ItemCommands.StackReplies(c, changed));
        reply.PutInt("gold", account.Gold);
        reply.PutInt("cc", account.Cc);
        server.PushToUser(user, "mlc", reply);
        // The claimed mail leaves the list the client shows.
        List(user);
    }
}
