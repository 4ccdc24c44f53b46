/*
 * Checks that accounts and characters last in the database file, that old guests expire, and that
 * an earlier accounts.json is taken over once or set aside when unreadable. A test opens the
 * database, works through an AccountService, disposes it and opens the same file again, so the
 * second part sees only what was written. Time comes from a fixed clock handed to both database
 * and service, which lets a test place a login in the past without waiting.
 */
using LocalServer.Accounts;
using LocalServer.Storage;
using Net.Entities.Data;

namespace Game.Tests.localserver;

public sealed class DatabaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder, and
    /// Dispose removes it with the database.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("database-").FullName;
    readonly List<string> lines = [];

    string DatabaseFile => Path.Combine(folder, Database.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A clock that stands still at the given moment.
    /// </summary>
    sealed class At(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The database's messages are collected in lines, where the expiry and import tests look for
    /// them; without a time given, the clock stands at Now.
    /// </summary>
    Database Open(string? import = null, DateTimeOffset? at = null) => new(DatabaseFile, lines.Add, import, new At(at ?? Now));

    static SFSObject Params(string pass, string? flag = null) => AccountsTests.Params(pass, flag);

    static async Task<bool> LogsIn(AccountService accounts, string name, string pass, string? flag = null) =>
        (await accounts.Login(name, "", Params(pass, flag), "tk")).Accepted;

    [Fact]
    public async Task Accounts_and_characters_are_found_again_after_a_reopen_and_ids_go_on()
    {
        using (var db = Open())
        {
            var accounts = new AccountService(db, new At(Now));
            Assert.True(await LogsIn(accounts, "ann", "pw1", "register"));
            var ann = accounts.Find("ann")!;
            // The caller draws the id from the book's counter and adds the character to the book
            // itself; AddCharacter gets the book as well, and the test checks below that ids go on
            // after a reopen.
            var c = new StoredCharacter { CharId = accounts.Book.NextCharId++, AccountId = ann.Id, Nick = "Anya", Race = 2, Job = 4, Male = true };
            accounts.Book.Characters.Add(c);
            await db.AddCharacter(c, accounts.Book);
            ann.LastCharId = c.CharId;
            await db.SetLastCharacter(ann);
        }
        using (var db = Open())
        {
            var accounts = new AccountService(db, new At(Now));
            Assert.True(await LogsIn(accounts, "ann", "pw1"));
            Assert.False(await LogsIn(accounts, "ann", "pw2"));
            var c = Assert.Single(db.Book.Characters);
            Assert.Equal(("Anya", 2, 4, true), (c.Nick, c.Race, c.Job, c.Male));
            Assert.Equal(c.CharId, accounts.Find("ann")!.LastCharId);
            Assert.True(await LogsIn(accounts, "bob", "pw1", "register"));
            // Bob is registered after the reopen, so an equal id would mean that the counter had
            // started again.
            Assert.NotEqual(accounts.Find("ann")!.Id, accounts.Find("bob")!.Id);
            // Same password, own salt, other hash.
            Assert.NotEqual(accounts.Find("ann")!.Hash, accounts.Find("bob")!.Hash);
        }
    }

    [Fact]
    public async Task Guests_not_seen_for_the_lifetime_expire_with_their_characters_and_their_names_are_not_issued_again()
    {
        string old, recent;
        // Puts the guest's last visit one hour beyond the lifetime, as seen from Now.
        using (var db = Open(at: Now - Database.GuestLifetime - TimeSpan.FromHours(1)))
        {
            var accounts = new AccountService(db, new At(Now - Database.GuestLifetime - TimeSpan.FromHours(1)));
            old = (await accounts.Login("guest", "", Params("", "guest"), "tk")).Name;
            var c = new StoredCharacter { CharId = accounts.Book.NextCharId++, AccountId = accounts.Find(old)!.Id, Nick = "Old" };
            accounts.Book.Characters.Add(c);
            await db.AddCharacter(c, accounts.Book);
            // Just as old as the guest but registered, so it must outlive him.
            Assert.True(await LogsIn(accounts, "keeper", "pw1", "register"));
        }
        // At this opening, a day before Now, the old guest is still within his lifetime by 23
        // hours, so he expires only at the third opening. The guest added here is then one day old
        // and stays.
        using (var db = Open(at: Now - TimeSpan.FromDays(1)))
            recent = (await new AccountService(db, new At(Now - TimeSpan.FromDays(1))).Login("guest", "", Params("", "guest"), "tk")).Name;

        using (var db = Open())
        {
            Assert.Equal(["keeper", recent], db.Book.Accounts.Select(a => a.Name));
            Assert.Empty(db.Book.Characters);
            Assert.Contains(lines, l => l.Contains("1 guest accounts expired"));
            var issued = (await new AccountService(db, new At(Now)).Login("guest", "", Params("", "guest"), "tk")).Name;
            // The old guest's account is gone, so comparing with existing accounts would not rule
            // his name out; the numbering itself has to be remembered across openings.
            Assert.NotEqual(old, issued);
            Assert.NotEqual(recent, issued);
        }
    }

    [Fact]
    public async Task The_earlier_accounts_file_is_imported_once_and_set_aside()
    {
        var file = Path.Combine(folder, "accounts.json");
        // A service without a database keeps its book in memory only, and serialising that book
        // gives the file to be imported.
        var json = new AccountService();
        await LogsIn(json, "ines", "hunter22", "register");
        json.Book.Characters.Add(new StoredCharacter { CharId = json.Book.NextCharId++, AccountId = json.Find("ines")!.Id, Nick = "Isolde" });
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(json.Book));

        using (var db = Open(file))
        {
            var accounts = new AccountService(db, new At(Now));
            Assert.True(await LogsIn(accounts, "ines", "hunter22"));
            Assert.Equal("Isolde", Assert.Single(db.Book.Characters).Nick);
        }
        Assert.False(File.Exists(file));
        Assert.True(File.Exists(file + ".imported"));
        // The file has been renamed, so opening with the same path again imports nothing and the
        // account is not doubled.
        using (var db = Open(file)) Assert.Single(db.Book.Accounts);
        Assert.DoesNotContain("hunter22", File.ReadAllText(DatabaseFile));
    }

    /// <summary>
    /// Besides broken syntax the cases hold valid JSON that parses but has null in place of the
    /// whole book, a list or an entry, so catching a parse error alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{"Accounts":null}""")]
    [InlineData("""{"Accounts":[null],"Characters":[]}""")]
    [InlineData("""{"Accounts":[],"Characters":[null]}""")]
    public async Task An_unreadable_accounts_file_is_set_aside_and_the_database_starts_empty(string content)
    {
        var file = Path.Combine(folder, "accounts.json");
        File.WriteAllText(file, content);
        using var db = Open(file);

        Assert.Empty(db.Book.Accounts);
        // The content is kept unchanged under a new name, so nothing in it is lost by the failed
        // import.
        Assert.Equal(content, File.ReadAllText(file + ".bad"));
        Assert.Contains(lines, l => l.Contains("unreadable"));
        // A registration still works, so the failed import has left a usable database behind.
        Assert.True(await LogsIn(new AccountService(db), "kim", "secret1", "register"));
    }
}
