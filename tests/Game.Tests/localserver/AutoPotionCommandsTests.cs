/*
 * Checks over loopback that the auto-potion settings sent with "ua" are stored in the account and
 * return in the "u" message of the next login. The constructor wires the server by hand and puts a
 * ready account into the book, and the test then logs in twice under that account's name.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Storage;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>The auto-potion settings kept by the server and given back at the next login.</summary>
public sealed class AutoPotionCommandsTests : IDisposable
{
    readonly GameServer server = new();
    readonly int port;
    readonly StoredAccount account = new() { Id = 3, Name = "drinker" };

    public AutoPotionCommandsTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        lobby.Accounts.Book.Accounts.Add(account);
        _ = new CharacterCommands(server, lobby);
        _ = new AutoPotionCommands(server, lobby.Accounts, new ItemCatalogue(Path.Combine(AppContext.BaseDirectory, "content", "catalogue")));
    }

    public void Dispose() => server.Stop();

    static SFSObject Settings(int hp, int hpPercent, int mp, int mpPercent)
    {
        var o = SFSObject.NewInstance();
        foreach (var (k, v) in new[] { ("hpitemid", hp), ("hppercent", hpPercent), ("mpitemid", mp), ("mppercent", mpPercent) }) o.PutInt(k, v);
        return o;
    }

    [Fact]
    public void Saved_settings_come_back_at_the_next_login_and_bad_ones_are_refused()
    {
        var first = new RoomClient(port, "drinker", "city");
        // A fresh account has no settings yet, so the keys are absent rather than zero.
        Assert.False(first.Next("u").ContainsKey("autohpitemid"));
        first.Send("ua", Settings(ItemCommands.HealingPotion, 30, ItemCommands.ManaPotion, 25));
        // Three bad requests follow the good one: an item that is no healing potion, a percentage
        // above 100, and a repair kit as mana potion with a percentage below 0. Had one been
        // stored, it would have replaced the good values compared at the end.
        first.Send("ua", Settings(ItemCommands.MechKey, 30, 0, 25));
        first.Send("ua", Settings(0, 101, 0, 25));
        first.Send("ua", Settings(ItemCommands.HealingPotion, 30, ItemCommands.MechRepairKit, -1));
        first.Pump("saved", () => server.ReceivedCount("ua") == 4);
        first.sfs.Disconnect();
        // The first session has to be gone before the same name logs in again.
        first.Pump("gone", () => server.Users.Count == 0);

        var u = new RoomClient(port, "drinker", "city").Next("u");
        Assert.Equal((ItemCommands.HealingPotion, 30, ItemCommands.ManaPotion, 25),
            (u.GetInt("autohpitemid"), u.GetInt("autohppercent"), u.GetInt("autompitemid"), u.GetInt("automppercent")));
    }
}
