/*
 * Exercises the shop, crafting, mail and skill book handlers of an in-process server by sending
 * raw commands from one RoomClient. The constructor puts a stored account and character into the
 * account book, wires the command classes together and fills the bag before the client logs in
 * under the account's name. Tests then compare the replies with the server's own objects, whose
 * state they change through server.Invoke. Refusals come in two kinds: a notice, read by Notice,
 * or silence, shown by SendThenPing. Bag positions count from 0 on the server and from 1 in
 * requests.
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
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.localserver;

/// <summary>
/// The server's shop, crafting, mail and skill book over loopback, with a Sorcerer of an account holding 1000 gold,
/// 100 CC and 50 fame: every request is checked there, whatever the client sent.
/// </summary>
public sealed class ShopCommandsTests : IDisposable
{
    const int SorcererJob = 3, HealingPotion = 10001, ManaPotion = 10007, IronOre = 10101, Leather = 10102, MagicCrystal = 10103, OakWood = 10104;
    /// <summary>
    /// FrostNova, Fireball and Heal are skill ids; the others on this line are item ids.
    /// </summary>
    const int SteelHelm = 11102, SkillShard = 13012, MechKey = 10501, FrostNova = 20, Fireball = 19, Heal = 8, BookFrostNova = 12020;
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly ItemCommands items;
    readonly ShopCommands shop;
    readonly MailCommands mail;
    readonly SkillCommands skills;
    readonly LobbyCommands lobby;
    /// <summary>
    /// The 1000 gold and 100 CC are not set here, so a change to what a new account starts with
    /// shifts the expected numbers below.
    /// </summary>
    readonly StoredAccount account = new() { Id = 3, Name = "trader" };
    /// <summary>
    /// AccountId ties the character to the account above. One skill point is enough for a single
    /// upgrade, which makes a second one fail.
    /// </summary>
    readonly StoredCharacter character = new() { CharId = 8, AccountId = 3, Nick = "Mage", Job = SorcererJob, CurFame = 50, MaxSkillPoin = 1 };
    readonly RoomClient client;

    public ShopCommandsTests()
    {
        var port = server.Start();
        lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        lobby.Accounts.Book.Accounts.Add(account);
        lobby.Accounts.Book.Characters.Add(character);
        skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        world = new WorldCommands(server) { Character = u => new WorldCharacter(u.Name, SorcererJob, 0, true) };
        var combat = new CombatCommands(server, world, skills);
        // Whoever asks gets this one character, so none has to be chosen first.
        items = new ItemCommands(server, world, lobby, skills, combat.Catalogue) { Character = _ => character };
        shop = new ShopCommands(server, lobby, items);
        mail = new MailCommands(server, lobby, items, shop.Catalogue);
        // Built for its handling of upsk and delsk; no test calls it directly.
        _ = new SkillBookCommands(server, skills, items, lobby);
        // The bag must be filled before the client comes in. It holds 10 healing potions and one
        // Frost Nova book, which later tests count on.
        character.Bag = items.StartingBag(SorcererJob);
        client = new RoomClient(port, "trader", "city");
    }

    public void Dispose()
    {
        world.Dispose();
        server.Stop();
    }

    /// <summary>
    /// The amount tells a single item from a bundle of the same item and currency. First throws
    /// when no such offer exists.
    /// </summary>
    ShopOffer Offer(int itemid, int currency, int amount = 1) => shop.Catalogue.Offers.First(o => o.ItemId == itemid && o.Currency == currency && o.Amount == amount);

    long Held(int itemid) => server.Invoke(() => Stacks.Total(character.Bag!, itemid));

    /// <summary>
    /// Gives the index from 0, while requests and replies carry it plus 1. Without a stack that
    /// holds the item the result is -1.
    /// </summary>
    int Position(int itemid) => server.Invoke(() => character.Bag!.Stacks.FindIndex(s => s.ItemId == itemid && s.Amount > 0));

    string Notice() => client.Next("pi").GetUtfString("if");

    // A request answered or refused in silence: the next request's reply comes first.
    void SendThenPing(string cmd, ISFSObject p)
    {
        // Answers keep the order of the requests, so once the mld reply is here, an answer to the
        // first command would already lie in client.replies, where the caller can assert that
        // there is none.
        client.Send(cmd, p);
        client.Send("mld", SFSObject.NewInstance());
        client.Next("mld");
    }

    [Fact]
    public void Every_offer_and_recipe_names_a_known_item_with_a_price_in_its_currency_and_every_tab_and_currency_is_offered()
    {
        foreach (var o in shop.Catalogue.Offers)
        {
            Assert.NotNull(items.Catalogue.Item(o.ItemId));
            Assert.True(shop.Catalogue.PricesOf(o.ItemId).In(o.Currency) > 0, $"offer {o.Id} has no price");
            Assert.True(o.Amount >= 1);
        }
        // A purchase names its offer by id only, so two offers with one id could not be told
        // apart.
        Assert.Equal(shop.Catalogue.Offers.Count, shop.Catalogue.Offers.Select(o => o.Id).Distinct().Count());
        Assert.Equal([0, 1, 2, 3], shop.Catalogue.Offers.Select(o => o.Category).Distinct().Order());
        Assert.Equal([0, 1, 2], shop.Catalogue.Offers.Select(o => o.Currency).Distinct().Order());
        foreach (var r in shop.Catalogue.Recipes) Assert.All(r.Needs.Select(n => n.itemid).Append(r.ItemId), id => Assert.NotNull(items.Catalogue.Item(id)));
        Assert.Equal([0, 1, 2, 3], shop.Catalogue.Recipes.Select(r => r.Category).Distinct().Order());
    }

    [Fact]
    public void The_offer_list_carries_each_offer_with_its_item_s_catalogue_prices()
    {
        client.Send("lis", SFSObject.NewInstance());
        var list = client.Next("lis").GetSFSArray("lis");
        Assert.Equal(shop.Catalogue.Offers.Count, list.Size());
        var potion = Enumerable.Range(0, list.Size()).Select(list.GetSFSObject).First(o => o.GetInt("it") == HealingPotion);
        Assert.Equal((0, 0, 20, 1), (potion.GetInt("is"), potion.GetInt("ic"), potion.GetInt("gc"), potion.GetInt("am")));
    }

    /// <summary>
    /// The rows follow from the prices: 3 potions at 20 gold take 1000 to 940, 2 shards at 50 CC
    /// take 100 to 0, and a helm at 40 fame takes 50 to 10.
    /// </summary>
    [Theory]
    [InlineData(0, HealingPotion, 3, 940, 100, 50)]
    [InlineData(1, SkillShard, 2, 1000, 0, 50)]
    [InlineData(2, SteelHelm, 1, 1000, 100, 10)]
    public void A_purchase_pays_the_catalogue_price_in_the_offer_s_currency_and_gives_the_items(int currency, int itemid, int qty, int gold, int cc, int fame)
    {
        var before = Held(itemid);
        client.Send("bis", Ints(("i", Offer(itemid, currency).Id), ("qty", qty)));
        var reply = client.Next("bis");
        Assert.Equal((gold, cc, fame), (reply.GetInt("gc"), reply.GetInt("cc"), reply.GetInt("f")));
        Assert.Equal(before + qty, Held(itemid));
        Assert.Equal(itemid, reply.GetInt("it"));
        Assert.Equal((gold, cc, fame), server.Invoke(() => (account.Gold, account.Cc, character.CurFame)));
    }

    [Fact]
    public void A_bundle_gives_its_amount_per_purchase_into_the_stack_already_held()
    {
        // The price is charged per purchase, not per potion: 2 x 20 takes 1000 gold to 960, while
        // 2 x 5 potions join the 10 held to make 20.
        var position = Position(HealingPotion);
        client.Send("bis", Ints(("i", Offer(HealingPotion, 0, 5).Id), ("qty", 2)));
        var reply = client.Next("bis");
        Assert.Equal((position + 1, 20, 960), (reply.GetInt("i"), reply.GetInt("am"), reply.GetInt("gc")));
    }

    /// <summary>
    /// One potion costs 20, so 19 gold is one short and 51 potions cost 1020. For int.MaxValue the
    /// total would wrap to -20 in 32 bits, which 1000 gold would cover, so the check has to hold
    /// against overflow.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(1000, 51)]
    [InlineData(1000, int.MaxValue)]
    public void A_purchase_beyond_the_gold_held_is_refused_on_the_server_even_when_the_client_sends_it(int gold, int qty)
    {
        server.Invoke(() => account.Gold = gold);
        client.Send("bis", Ints(("i", Offer(HealingPotion, 0).Id), ("qty", qty)));
        Assert.Equal("Not Enough Gold", Notice());
        Assert.Equal((gold, 10L), (server.Invoke(() => account.Gold), Held(HealingPotion)));
    }

    /// <summary>
    /// At a price of 20, a quantity of -5 would come to -100 and pay the buyer, and int.MinValue
    /// would wrap to 0 in 32 bits, so a comparison with the gold alone would let them through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_quantity_below_one_is_refused_on_the_server_whatever_the_gold(int qty)
    {
        SendThenPing("bis", Ints(("i", Offer(HealingPotion, 0).Id), ("qty", qty)));
        SendThenPing("sis", Ints(("i", Position(HealingPotion) + 1), ("qty", qty)));
        // Recipe 5 is made from healing potions, which the bag holds, so missing materials are not
        // what stops it.
        SendThenPing("ccmb", Ints(("ci", 5), ("am", qty)));
        // pi is in the list too: such a quantity brings not even a notice.
        Assert.DoesNotContain(client.replies, r => r.cmd is "bis" or "sis" or "ccmb" or "pi");
        Assert.Equal((1000, 10L), (server.Invoke(() => account.Gold), Held(HealingPotion)));
    }

    [Fact]
    public void A_purchase_of_equipment_needs_a_free_position_for_each_piece()
    {
        server.Invoke(() =>
        {
            var stacks = character.Bag!.Stacks;
            // Fills the empty positions but one. The fame is raised afterwards so that two helms
            // at 40 are affordable and only the bag can refuse them.
            foreach (var s in stacks.Where(s => s.Amount <= 0).Skip(1)) (s.ItemId, s.Amount) = (IronOre, 1);
            character.CurFame = 500;
        });
        client.Send("bis", Ints(("i", Offer(SteelHelm, 2).Id), ("qty", 2)));
        Assert.Equal(ItemCommands.FullBag, Notice());
        // 500 - 40 = 460 also shows that the refused purchase took no fame.
        client.Send("bis", Ints(("i", Offer(SteelHelm, 2).Id), ("qty", 1)));
        Assert.Equal(460, client.Next("bis").GetInt("f"));
    }

    [Fact]
    public void A_sale_pays_the_sell_price_only_for_a_stack_of_the_player_s_that_holds_the_amount()
    {
        // Potions sell at 5 gold: 4 of the 10 take 1000 to 1020 and leave 6, so the 7 asked for
        // next are one too many.
        var potion = Position(HealingPotion);
        client.Send("sis", Ints(("i", potion + 1), ("qty", 4)));
        var reply = client.Next("sis");
        Assert.Equal((1020, 6), (reply.GetInt("gc"), reply.GetInt("am")));

        client.Send("sis", Ints(("i", potion + 1), ("qty", 7)));
        Assert.Equal(ShopCommands.NoQuantity, Notice());
        client.Send("sis", Ints(("i", Position(MechKey) + 1), ("qty", 1)));
        Assert.Equal(ShopCommands.CannotSell, Notice());
        // Neither request names a stack with something to sell, so no sis reply may follow.
        SendThenPing("sis", Ints(("i", 999), ("qty", 1)));
        SendThenPing("sis", Ints(("i", Position(0) + 1), ("qty", 1)));
        Assert.DoesNotContain(client.replies, r => r.cmd == "sis");
        Assert.Equal(1020, server.Invoke(() => account.Gold));
    }

    [Fact]
    public void Crafting_takes_the_materials_and_the_gold_and_gives_the_product_and_refuses_when_anything_is_missing()
    {
        client.Send("ccmb", Ints(("ci", 1), ("am", 1)));
        Assert.Equal(ShopCommands.NoMaterials, Notice());
        server.Invoke(() =>
        {
            // Enough for two pieces at 2 ore and 1 wood each, which leaves 1 ore and no wood. A
            // piece also costs 10 gold, hence the 980 below.
            Stacks.Give(character.Bag!, items.Catalogue.Item(IronOre)!, 5, []);
            Stacks.Give(character.Bag!, items.Catalogue.Item(OakWood)!, 2, []);
        });
        client.Send("ccmb", Ints(("ci", 1), ("am", 2)));
        var reply = client.Next("ccmb");
        Assert.Equal(980, reply.GetInt("gc"));
        var changed = reply.GetSFSArray("IV");
        // The wood used up leaves its position free for the crystals.
        Assert.Equal([(IronOre, 1), (MagicCrystal, 2)], Enumerable.Range(0, changed.Size()).Select(changed.GetSFSObject)
            .Select(o => (o.GetInt("it"), o.GetInt("am"))).Order());
        Assert.Equal((1L, 0L, 2L), (Held(IronOre), Held(OakWood), Held(MagicCrystal)));

        // The gold would do for another piece, but the materials left do not.
        client.Send("ccmb", Ints(("ci", 1), ("am", 1)));
        Assert.Equal(ShopCommands.NoMaterials, Notice());
    }

    [Fact]
    public void The_recipes_go_out_whole_at_a_start()
    {
        // Called directly, as the recipes are sent at a start and not on a request. Single holds
        // because the constructor connects just one client.
        shop.Started(server.Users.Single());
        var recipes = client.Next("lic").GetSFSArray("lic");
        Assert.Equal(shop.Catalogue.Recipes.Count, recipes.Size());
        // Recipe 5 turns 2 healing potions and 10 gold into item 10002.
        var potion = Enumerable.Range(0, recipes.Size()).Select(recipes.GetSFSObject).First(r => r.GetInt("ci") == 5);
        Assert.Equal((10002, 2, 10), (potion.GetInt("it"), potion.GetInt("cc"), potion.GetInt("gc")));
        Assert.Equal((HealingPotion, 2), (potion.GetSFSArray("cid").GetSFSObject(0).GetInt("it"), potion.GetSFSArray("cid").GetSFSObject(0).GetInt("am")));
    }

    [Fact]
    public async Task The_welcome_mail_is_listed_and_its_reward_claimed_once()
    {
        // Awaited so that the mail exists before the list is asked for.
        await server.Invoke(() => mail.Welcome(character));
        client.Send("mld", SFSObject.NewInstance());
        var list = client.Next("mld").GetSFSArray("mld");
        var welcome = list.GetSFSObject(0);
        Assert.Equal((1, "Welcome", 500, HealingPotion, 5), (list.Size(), welcome.GetUtfString("title"), welcome.GetInt("gold"), welcome.GetInt("it"), welcome.GetInt("am")));

        client.Send("mlc", Ints(("i", welcome.GetInt("i"))));
        var claim = client.Next("mlc");
        // 1000 + 500 gold with the CC untouched, and two changed stacks: 5 potions on top of the
        // 10 held, and the iron ore.
        Assert.Equal((1500, 100, 2), (claim.GetInt("gold"), claim.GetInt("cc"), claim.GetSFSArray("IV").Size()));
        Assert.Equal((15L, 5L), (Held(HealingPotion), Held(IronOre)));
        // The list comes again after the claim, without the claimed mail.
        Assert.Equal(0, client.Next("mld").GetSFSArray("mld").Size());

        // Neither the same id again nor a claim of everything may pay a second time.
        SendThenPing("mlc", Ints(("i", welcome.GetInt("i"))));
        var all = SFSObject.NewInstance();
        all.PutBool("all", true);
        SendThenPing("mlc", all);
        Assert.DoesNotContain(client.replies, r => r.cmd == "mlc");
        Assert.Equal((1500, 15L), (server.Invoke(() => account.Gold), Held(HealingPotion)));
        client.Send("mld", SFSObject.NewInstance());
        Assert.Equal(0, client.Next("mld").GetSFSArray("mld").Size());
    }

    [Fact]
    public async Task Another_character_s_mail_cannot_be_claimed()
    {
        var other = new StoredCharacter { CharId = 9, AccountId = 4, Nick = "Other" };
        await server.Invoke(() => mail.Welcome(other));
        // The id is a real one, so the refusal rests on whose mail it is and not on an unknown
        // number.
        SendThenPing("mlc", Ints(("i", other.Mail[0].MailId)));
        Assert.DoesNotContain(client.replies, r => r.cmd == "mlc");
        Assert.False(other.Mail[0].Claimed);
    }

    /// <summary>
    /// Turns the reply's array into pairs, so a test can look for a skill and its level together.
    /// </summary>
    static List<(int skillid, int level)> Levels(ISFSObject usd)
    {
        var array = usd.GetSFSArray("usd");
        return Enumerable.Range(0, array.Size()).Select(i => (array.GetSFSObject(i).GetInt("skillid"), array.GetSFSObject(i).GetInt("level"))).ToList();
    }

    [Fact]
    public void An_upgrade_takes_the_held_book_and_a_skill_point_and_the_next_one_needs_another_book_and_point()
    {
        var book = Position(BookFrostNova);
        Assert.True(book >= 0, "the starting bag holds the book of a job skill");
        client.Send("upsk", Ints(("i", FrostNova)));
        // iv carries the book's stack, now used up. The skill starts at level 1 without a stored
        // level, so the upgrade makes it 2.
        Assert.Equal(0, client.Next("iv").GetInt("am"));
        var usd = client.Next("usd");
        Assert.Contains((FrostNova, 2), Levels(usd));
        Assert.Equal((1, 1), (usd.GetInt("csp"), usd.GetInt("msp")));

        // Book and points are both used up now and the notice names the book, so the book is
        // checked first. With a new book in the bag, the points are what fails.
        client.Send("upsk", Ints(("i", FrostNova)));
        Assert.Equal(SkillBookCommands.NoBook, Notice());
        server.Invoke(() => Stacks.Give(character.Bag!, items.Catalogue.Item(BookFrostNova)!, 1, []));
        client.Send("upsk", Ints(("i", FrostNova)));
        Assert.Equal(SkillBookCommands.NoPoints, Notice());
        Assert.Equal(2, server.Invoke(() => skills.LevelOf(character, SorcererJob, FrostNova)));
    }

    [Fact]
    public void A_skill_at_the_top_level_is_not_upgraded_and_keeps_its_book()
    {
        // Nine points and the book from the starting bag leave the level as the only ground for a
        // refusal.
        server.Invoke(() => (character.SkillLevels[FrostNova], character.MaxSkillPoin) = (SkillCommands.TopLevel, 9));
        SendThenPing("upsk", Ints(("i", FrostNova)));
        Assert.DoesNotContain(client.replies, r => r.cmd is "usd" or "iv");
        Assert.Equal(1L, Held(BookFrostNova));
    }

    [Theory]
    [InlineData(Heal)]
    [InlineData(Fireball)]
    [InlineData(42)]
    public void Another_job_s_skill_a_basic_skill_or_the_mech_s_is_neither_upgraded_nor_deleted(int skillid)
    {
        SendThenPing("upsk", Ints(("i", skillid)));
        SendThenPing("delsk", Ints(("i", skillid)));
        Assert.DoesNotContain(client.replies, r => r.cmd is "usd" or "pi");
    }

    [Fact]
    public void A_deleted_skill_leaves_the_list_with_its_points_and_its_book_teaches_it_again_at_level_1()
    {
        // Level 3 goes with 2 points spent above level 1; deleting gives both back, so csp falls
        // to 0.
        server.Invoke(() => (character.SkillLevels[FrostNova], character.CurSkillPoin) = (3, 2));
        client.Send("delsk", Ints(("i", FrostNova)));
        var usd = client.Next("usd");
        Assert.DoesNotContain(Levels(usd), l => l.skillid == FrostNova);
        Assert.Equal(0, usd.GetInt("csp"));
        // The starting book is still unused. For a skill that is gone it teaches level 1, where a
        // known one would go up from its level.
        client.Send("upsk", Ints(("i", FrostNova)));
        Assert.Contains((FrostNova, 1), Levels(client.Next("usd")));
    }

    [Fact]
    public void The_video_reward_comes_once_a_period()
    {
        client.Send("ads", SFSObject.NewInstance());
        var reply = client.Next("ads");
        Assert.Equal((105, ShopCommands.AdsCc), (reply.GetInt("cc"), reply.GetInt("addcc")));
        // Milliseconds since 1970, which do not fit a 32-bit int and so travel as a double.
        Assert.True(reply.GetDouble("adsendtime") > DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // The period is still running, so this one stays unanswered and the CC remains at 105.
        SendThenPing("ads", SFSObject.NewInstance());
        Assert.DoesNotContain(client.replies, r => r.cmd == "ads");
        Assert.Equal(105, server.Invoke(() => account.Cc));
    }
}
