/*
 * Saves spirits through one Database and reads them through a second one opened on the same
 * folder, so the result can come only from disk. The folder is made anew for the test and deleted
 * after it.
 */
using LocalServer.Storage;

namespace Game.Tests.localserver;

public sealed class SpiritStorageTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spirit-database-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    Database Open() => new(Path.Combine(folder, Database.FileName));

    [Fact]
    public async Task A_character_s_spirits_are_found_again_after_a_reopen_a_released_one_gone_and_one_never_given_has_none()
    {
        // The block ends before the second Open, so the first database is closed by then.
        using (var db = Open())
        {
            var account = new StoredAccount { Id = db.Book.NextAccountId++, Name = "ann", Salt = [1], Hash = [2] };
            await db.AddAccount(account, db.Book);
            var given = new StoredCharacter { CharId = db.Book.NextCharId++, AccountId = account.Id, Nick = "Anya" };
            var other = new StoredCharacter { CharId = db.Book.NextCharId++, AccountId = account.Id, Nick = "Bea" };
            await db.AddCharacter(given, db.Book);
            await db.AddCharacter(other, db.Book);
            given.Pets = [new() { SerialNo = 1, SlotNo = 1, PetId = 1, CurHp = 400, Active = true }, new() { SerialNo = 2, SlotNo = 2, PetId = 3, CurHp = 900 }];
            await db.SavePets(given);
            // After the removal, index 0 is the former second spirit. Saving again must drop the
            // missing row and update the remaining one, not just add to what was stored.
            given.Pets.RemoveAt(0);
            given.Pets[0].Active = true;
            await db.SavePets(given);
        }
        using (var db = Open())
        {
            var given = db.Book.Characters.Single(c => c.Nick == "Anya");
            Assert.Equal([(2, 2, 3, 900, true)], given.Pets!.Select(p => (p.SerialNo, p.SlotNo, p.PetId, p.CurHp, p.Active)));
            // Null, not an empty list: a character never given spirits must stay distinguishable
            // from one who released them.
            Assert.Null(db.Book.Characters.Single(c => c.Nick == "Bea").Pets);
        }
    }
}
