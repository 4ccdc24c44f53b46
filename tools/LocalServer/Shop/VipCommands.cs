using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Shop;

/// <summary>
/// The account's VIP: the trial of the scheme given at the first start, the VIP state sent with each start, and the
/// daily check-in ("vc"), paid once a day (UTC, on the server's clock) to a VIP's own wallet and the bag of the
/// character he plays; a second check-in the same day, or one after the VIP has run out, is refused.
/// </summary>
public sealed class VipCommands
{
    public const string FullBag = ItemCommands.FullBag, TooMuch = "Max Gold";
    const long MsPerDay = 86_400_000;

    readonly GameServer server;
    readonly LobbyCommands lobby;
    readonly ItemCommands items;
    readonly TimeProvider clock;

    public VipScheme Scheme { get; }

    public VipCommands(GameServer server, LobbyCommands lobby, ItemCommands items, VipScheme scheme, TimeProvider? clock = null)
    {
        (this.server, this.lobby, this.items, Scheme, this.clock) = (server, lobby, items, scheme, clock ?? TimeProvider.System);
        server.On("vc", (user, _) => CheckIn(user));
    }

    AccountService Accounts => lobby.Accounts;

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Gives the trial to an account that never had one; then puts its VIP state in the start reply.</summary>
    public async Task Started(StoredAccount account, ISFSObject reply)
    {
        var now = Now;
        if (account.VipEndTime == 0 && Scheme.TrialDays > 0)
        {
            account.VipEndTime = now + Scheme.TrialDays * (double)MsPerDay;
            await Accounts.Store(db => db.SetVip(account));
        }
        var vip = account.VipEndTime >= now;
        reply.PutInt("vip", vip ? 1 : 0);
        reply.PutDouble("vipendtime", account.VipEndTime);
        reply.PutInt("vipcheckin", vip && account.VipCheckInDay == now / MsPerDay ? 1 : 0);
    }

    Task? CheckIn(ServerUser user)
    {
        if (Accounts.Find(user.Name) is not { } account || items.Character(user) is not { Bag: { } bag } c)
        {
            server.Refuse(user, "vc", "no character playing");
            return null;
        }
        var now = Now;
        if (account.VipEndTime < now)
        {
            server.Refuse(user, "vc", "not VIP");
            return null;
        }
        if (account.VipCheckInDay == now / MsPerDay)
        {
            server.Refuse(user, "vc", "already checked in today");
            return null;
        }
        List<(ItemRow row, long amount)> gifts = Scheme.Amount > 0 && items.Catalogue.Item(Scheme.ItemId) is { } row ? [(row, Scheme.Amount)] : [];
        if ((long)account.Gold + Scheme.Gold > int.MaxValue || (long)account.Cc + Scheme.Cc > int.MaxValue)
        {
            lobby.Info(user, TooMuch);
            return null;
        }
        if (!Stacks.Fits(bag, gifts))
        {
            lobby.Info(user, FullBag);
            return null;
        }
        (account.Gold, account.Cc, account.VipCheckInDay) = (account.Gold + Scheme.Gold, account.Cc + Scheme.Cc, now / MsPerDay);
        var changed = new List<int>();
        foreach (var (item, amount) in gifts) Stacks.Give(bag, item, (int)amount, changed);
        return CheckedIn(user, account, c, changed);
    }

    async Task CheckedIn(ServerUser user, StoredAccount account, StoredCharacter c, List<int> changed)
    {
        await Accounts.Store(db => db.SaveCheckIn(account, c, changed));
        var reply = SFSObject.NewInstance();
        reply.PutBool("vc", true);
        reply.PutSFSArray("IV", ItemCommands.StackReplies(c, changed));
        reply.PutInt("cc", account.Cc);
        reply.PutInt("gold", account.Gold);
        server.PushToUser(user, "vc", reply);
    }
}
