using LocalServer.Accounts;
using LocalServer.Core;
using Net.Entities.Data;

namespace LocalServer.Items;

/// <summary>
/// The auto-potion settings ("ua"), kept with the account and sent back in the account reply ("u") at the next login:
/// each potion a potion of the catalogue (or 0 for none), each threshold from 0 to 100. There is no reply.
/// </summary>
public sealed class AutoPotionCommands
{
    readonly GameServer server;
    readonly AccountService accounts;
    readonly ItemCatalogue catalogue;

    public AutoPotionCommands(GameServer server, AccountService accounts, ItemCatalogue catalogue)
    {
        (this.server, this.accounts, this.catalogue) = (server, accounts, catalogue);
        server.On("ua", Save);
    }

    Task? Save(ServerUser user, ISFSObject p)
    {
        if (accounts.Find(user.Name) is not { } account) return null;
        var (hp, hpPercent, mp, mpPercent) = (p.GetInt("hpitemid"), p.GetInt("hppercent"), p.GetInt("mpitemid"), p.GetInt("mppercent"));
        if (!Potion(hp) || !Potion(mp) || hpPercent is < 0 or > 100 || mpPercent is < 0 or > 100)
        {
            server.Refuse(user, "ua", $"potions {hp} at {hpPercent}, {mp} at {mpPercent}");
            return null;
        }
        account.AutoPotion = (hp, hpPercent, mp, mpPercent);
        return accounts.Store(db => db.SetAutoPotion(account));
    }

    bool Potion(int itemid) => itemid <= 0 || catalogue.Item(itemid) is { Type: "Potion", MechId: <= 0 };
}
