/*
 * Checks that wallets, VIP data, skill levels, potions and mail outlive the database object that
 * wrote them. A test writes through one Database in a first using block, then opens the same path
 * again in a second, so the asserts there see what was read back from disk and not objects still
 * in memory. Ids come from the book's counters, and an account is added before its character,
 * which carries the account's id. xUnit builds a new instance for each test, so the folder is
 * private to it.
 */
using LocalServer.Storage;

namespace Game.Tests.localserver;

/// <summary>The wallets, VIP, skill levels and mail in the server's database.</summary>
public sealed class EconomyStorageTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("economy-database-").FullName;

    /// <summary>
    /// The folder holds the database file, hence the recursive delete; it runs after the using
    /// blocks have closed both databases.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    Database Open() => new(Path.Combine(folder, Database.FileName));

    [Fact]
    public async Task A_trade_a_claimed_mail_skill_levels_and_auto_potions_are_found_again_after_a_reopen_and_a_new_account_has_its_starting_wallet()
    {
        using (var db = Open())
        {
            var account = new StoredAccount { Id = db.Book.NextAccountId++, Name = "ann", Salt = [1], Hash = [2] };
            await db.AddAccount(account, db.Book);
            var c = new StoredCharacter { CharId = db.Book.NextCharId++, AccountId = account.Id, Nick = "Anya" };
            await db.AddCharacter(c, db.Book);
            c.Bag = new StoredBag { MaxSlot = 2, Stacks = [new(), new()] };
            await db.SaveBag(c, [0, 1], []);
            var first = new StoredMail { MailId = 7, Sender = "Game Master", Title = "Welcome", Description = "Hi", Gold = 500, ItemId = 10001, Amount = 5, Time = 1.5e12 };
            await db.AddMail(c, first);
            await db.AddMail(c, new StoredMail { MailId = 8, Title = "Later" });

            (account.Gold, account.Cc, account.AdsEndTime, c.CurFame) = (1500, 40, 2e12, 9);
            (c.Bag.Stacks[1].ItemId, c.Bag.Stacks[1].Amount) = (10001, 5);
            first.Claimed = true;
            // The trade touches the wallet, the fame, stack 1 and the first mail, and passes them
            // in one call; stack 0 and mail 8 did not change and are left out.
            await db.SaveTrade(account, c, [1], [first]);
            (c.SkillLevels[20], c.SkillLevels[21], c.CurSkillPoin) = (3, 0, 2);
            await db.SaveSkills(c, [20, 21], []);
            account.AutoPotion = (10001, 30, 10007, 25);
            await db.SetAutoPotion(account);
        }
        using (var db = Open())
        {
            var account = Assert.Single(db.Book.Accounts);
            var c = Assert.Single(db.Book.Characters);
            Assert.Equal((1500, 40, 2e12, 9, 2), (account.Gold, account.Cc, account.AdsEndTime, c.CurFame, c.CurSkillPoin));
            Assert.Equal((10001, 30, 10007, 25), account.AutoPotion);
            Assert.Equal((10001, 5), (c.Bag!.Stacks[1].ItemId, c.Bag.Stacks[1].Amount));
            // Sorted by key because a dictionary promises no order. Skill 21 was saved at level 0
            // and must come back as an entry, not vanish.
            Assert.Equal([(20, 3), (21, 0)], c.SkillLevels.OrderBy(l => l.Key).Select(l => (l.Key, l.Value)));
            Assert.Equal([(7, "Welcome", 500, 10001, 5, 1.5e12, true), (8, "Later", 0, 0, 0, 0d, false)],
                c.Mail.Select(m => (m.MailId, m.Title, m.Gold, m.ItemId, m.Amount, m.Time, m.Claimed)));
            // The mail ids 7 and 8 were set by hand, so the reopened book has to count on from the
            // highest: 8 + 1 = 9.
            Assert.Equal(9, db.Book.NextMailId);
            Assert.Equal((StoredAccount.StartingGold, StoredAccount.StartingCc), (new StoredAccount().Gold, new StoredAccount().Cc));
        }
    }

    [Fact]
    public async Task A_vip_check_in_keeps_the_day_the_vip_end_the_wallet_and_the_bag_together()
    {
        using (var db = Open())
        {
            var account = new StoredAccount { Id = db.Book.NextAccountId++, Name = "vic", Salt = [1], Hash = [2] };
            await db.AddAccount(account, db.Book);
            var c = new StoredCharacter { CharId = db.Book.NextCharId++, AccountId = account.Id, Nick = "Vee" };
            await db.AddCharacter(c, db.Book);
            c.Bag = new StoredBag { MaxSlot = 1, Stacks = [new()] };
            await db.SaveBag(c, [0], []);
            account.VipEndTime = 2e12;
            await db.SetVip(account);
            (account.VipCheckInDay, account.Gold, c.Bag.Stacks[0].ItemId, c.Bag.Stacks[0].Amount) = (20605, 1100, 10001, 3);
            await db.SaveCheckIn(account, c, [0]);
        }
        using (var db = Open())
        {
            var account = Assert.Single(db.Book.Accounts);
            var stack = Assert.Single(db.Book.Characters).Bag!.Stacks[0];
            Assert.Equal((2e12, 20605L, 1100, 10001, 3), (account.VipEndTime, account.VipCheckInDay, account.Gold, stack.ItemId, stack.Amount));
        }
        // The defaults differ from the stored 2e12 and 20605, so the asserts above cannot pass on
        // values that were not saved.
        Assert.Equal((0d, -1L), (new StoredAccount().VipEndTime, new StoredAccount().VipCheckInDay));
    }
}
