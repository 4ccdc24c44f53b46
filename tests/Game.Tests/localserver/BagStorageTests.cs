/*
 * Checks that a character's bag survives closing and reopening the database, including a second
 * save that names only the changed places. Account and character are added before the bag, with
 * ids drawn from the book's counters.
 */
using LocalServer.Storage;

namespace Game.Tests.localserver;

public sealed class BagStorageTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("bag-database-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    Database Open() => new(Path.Combine(folder, Database.FileName));

    [Fact]
    public async Task A_bag_with_its_stacks_worn_items_and_sizes_is_found_again_after_a_reopen()
    {
        using (var db = Open())
        {
            var account = new StoredAccount { Id = db.Book.NextAccountId++, Name = "ann", Salt = [1], Hash = [2] };
            await db.AddAccount(account, db.Book);
            var c = new StoredCharacter { CharId = db.Book.NextCharId++, AccountId = account.Id, Nick = "Anya", MaxSkillPoin = 4 };
            await db.AddCharacter(c, db.Book);
            c.Bag = new StoredBag { MaxSlot = 3, MaxPetSlot = 2, NextSerial = 9, Stacks = [new() { ItemId = 10001, Amount = 5, SerialNo = 7 }, new(), new()] };
            // The two lists name the stack slots and the equipment places to write; this first
            // save covers the three slots and no worn item.
            await db.SaveBag(c, [0, 1, 2], []);
            // A later use writes only what it changed.
            (c.Bag.Stacks[0].Amount, c.Bag.Equipment[3], c.MaxSkillPoin) = (4, 11111, 5);
            c.Bag.Stacks[2] = new StoredStack { ItemId = 11021, Amount = 0, SerialNo = 8 };
            // Slots 0 and 2 and equipment place 3 changed, so only they are named. MaxSkillPoin is
            // in neither list, yet the reopened character must show 5.
            await db.SaveBag(c, [0, 2], [3]);
        }
        using (var db = Open())
        {
            var c = Assert.Single(db.Book.Characters);
            var bag = c.Bag!;
            Assert.Equal((3, 2, 9, 5), (bag.MaxSlot, bag.MaxPetSlot, bag.NextSerial, c.MaxSkillPoin));
            // The empty slot 1 comes back as zeros in its place, and a stack with amount 0 keeps
            // its item and serial number.
            Assert.Equal([(10001, 4, 7), (0, 0, 0), (11021, 0, 8)], bag.Stacks.Select(s => (s.ItemId, s.Amount, s.SerialNo)));
            Assert.Equal(11111, bag.Equipment[3]);
        }
    }
}
