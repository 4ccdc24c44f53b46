/*
 * Tests the VIP trial and the daily check-in against a real server whose VIP commands run on a
 * clock the test moves by hand. Start calls the server's start step directly and returns what it
 * wrote into the reply, while CheckIn goes over the network like a player's request. Both work on
 * the one account and character that the constructor puts into the server, so the tests can read
 * gold, check-in day and bag without asking for them. A trial or an end time has to be set before
 * a check-in can pay.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Shop;
using LocalServer.Skills;
using LocalServer.Storage;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>
/// The server's VIP over loopback: the trial given at the first start, and the daily check-in paid once a UTC day,
/// to a VIP only, on the server's clock.
/// </summary>
public sealed class VipCommandsTests : IDisposable
{
    const int SorcererJob = 3, HealingPotion = 10001;
    const double Day = 86_400_000;
    /// <summary>
    /// In the order the tests bear out: 7 days of trial, then 100 gold, 10 cc and 3 healing potions
    /// for a check-in.
    /// </summary>
    static readonly VipScheme Scheme = new(7, 100, 10, HealingPotion, 3);
    readonly Clock clock = new();
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly VipCommands vip;
    readonly StoredAccount account = new() { Id = 3, Name = "regular" };
    readonly StoredCharacter character = new() { CharId = 8, AccountId = 3, Nick = "Mage", Job = SorcererJob };
    readonly RoomClient client;

    sealed class Clock : TimeProvider
    {
        /// <summary>
        /// An hour before midnight UTC, so a test can stay within the day or cross it with small
        /// steps.
        /// </summary>
        public DateTimeOffset now = new(2026, 6, 1, 23, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;
    }

    public VipCommandsTests()
    {
        var port = server.Start();
        var lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        lobby.Accounts.Book.Accounts.Add(account);
        lobby.Accounts.Book.Characters.Add(character);
        var skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        world = new WorldCommands(server) { Character = u => new WorldCharacter(u.Name, SorcererJob, 0, true) };
        var items = new ItemCommands(server, world, lobby, skills, new CombatCommands(server, world, skills).Catalogue) { Character = _ => character };
        // Needed although nothing refers to it: it answers the mld request that CheckIn uses as
        // its marker.
        _ = new MailCommands(server, lobby, items, new ShopCommands(server, lobby, items).Catalogue);
        vip = new VipCommands(server, lobby, items, Scheme, clock);
        character.Bag = items.StartingBag(SorcererJob);
        client = new RoomClient(port, "regular", "city");
    }

    public void Dispose()
    {
        world.Dispose();
        server.Stop();
    }

    double Now => clock.now.ToUnixTimeMilliseconds();

    /// <summary>
    /// Waits for the server's task, so the reply is complete when it is returned.
    /// </summary>
    ISFSObject Start()
    {
        var reply = SFSObject.NewInstance();
        server.Invoke(() => vip.Started(account, reply)).GetAwaiter().GetResult();
        return reply;
    }

    long Potions => server.Invoke(() => Stacks.Total(character.Bag!, HealingPotion));

    // A check-in answered or refused in silence: the mail list asked after it comes first when it was refused.
    ISFSObject? CheckIn()
    {
        client.Send("vc", SFSObject.NewInstance());
        client.Send("mld", SFSObject.NewInstance());
        client.Next("mld");
        // A look without waiting: a refused check-in sends no vc, and Next would wait for one in
        // vain.
        return client.replies.Exists(r => r.cmd == "vc") ? client.Next("vc") : null;
    }

    [Fact]
    public void The_trial_is_given_at_the_first_start_only_and_each_start_tells_the_vip_state()
    {
        var first = Start();
        // In milliseconds, as the account stores it: 7 times 86,400,000 after the present moment.
        var end = Now + 7 * Day;
        Assert.Equal((1, end, 0), (first.GetInt("vip"), first.GetDouble("vipendtime"), first.GetInt("vipcheckin")));

        // One day past the trial. The end time must be unchanged, which shows that the second
        // start gave no new trial.
        clock.now = clock.now.AddDays(8);
        var later = Start();
        Assert.Equal((0, end, 0), (later.GetInt("vip"), later.GetDouble("vipendtime"), later.GetInt("vipcheckin")));
    }

    [Fact]
    public void A_check_in_pays_once_a_utc_day_into_the_own_wallet_and_bag()
    {
        Start();
        // Taken after the start and before the check-in, so that the starting potions and money
        // don't count as pay.
        var (gold, cc, potions) = (account.Gold, account.Cc, Potions);
        var paid = CheckIn();
        Assert.NotNull(paid);
        Assert.Equal((true, gold + 100, cc + 10), (paid.GetBool("vc"), paid.GetInt("gold"), paid.GetInt("cc")));
        Assert.Equal(potions + 3, Potions);
        Assert.Equal(1, paid.GetSFSArray("IV").Size());
        Assert.Equal(1, Start().GetInt("vipcheckin"));

        // Two hours later it is the next UTC day.
        clock.now = clock.now.AddMinutes(30);
        // 23:30 on the same UTC day, so refused. Another 90 minutes lead to 01:00 of the next day,
        // though only two hours have passed since the first check-in.
        Assert.Null(CheckIn());
        clock.now = clock.now.AddMinutes(90);
        Assert.Equal(0, Start().GetInt("vipcheckin"));
        Assert.NotNull(CheckIn());
        Assert.Equal((gold + 200, potions + 6), (account.Gold, Potions));
    }

    [Fact]
    public void A_check_in_after_the_vip_ran_out_or_with_a_full_bag_pays_nothing()
    {
        Start();
        // One millisecond in the past is enough to have run out.
        account.VipEndTime = Now - 1;
        var gold = account.Gold;
        Assert.Null(CheckIn());

        account.VipEndTime = Now + Day;
        server.Invoke(() =>
        {
            // Fills every place with another item, leaving neither an empty place nor a potion
            // stack to add to.
            foreach (var stack in character.Bag!.Stacks) (stack.ItemId, stack.Amount) = (11001, 1);
        });
        Assert.Null(CheckIn());
        Assert.Equal(VipCommands.FullBag, client.Next("pi").GetUtfString("if"));
        // The check-in day is still -1, so a refusal doesn't use up the day and the player can try
        // again after making room.
        Assert.Equal((gold, -1L), (account.Gold, account.VipCheckInDay));
    }
}
