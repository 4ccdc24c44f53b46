using System.Security.Cryptography;
using LocalServer.Core;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Accounts;

/// <summary>
/// The zone's accounts: registration, account login and guests. Passwords are kept salted and hashed (PBKDF2, on a
/// pool thread, never on the server thread); guest names are issued here and sent back in the login reply as
/// "guestname". With a database, a login is answered only once what it changed (a new account, the login time) has
/// been written. Called on the server thread: its awaits resume there.
/// </summary>
public sealed class AccountService
{
    public const string GuestPrefix = "guest";
    public const string NameTaken = "Username Already Exist";
    public const string WrongLogin = "Wrong Username Or Password";
    const int SaltSize = 16;
    const int HashSize = 32;
    const int Iterations = 100_000;

    readonly Database? database;
    readonly TimeProvider time;
    readonly HashSet<string> registering = [];

    /// <summary>In memory only, or kept in <paramref name="database"/>.</summary>
    public AccountService(Database? database = null, TimeProvider? time = null)
    {
        this.database = database;
        this.time = time ?? TimeProvider.System;
        Book = database?.Book ?? new AccountBook();
    }

    /// <summary>The accounts and characters; touched only on the server thread. Each change goes to <see cref="Store"/>.</summary>
    public AccountBook Book { get; }

    /// <summary>The server's login decision.</summary>
    public async Task<LoginResult> Login(string userName, string password, ISFSObject parameters, string sessionToken)
    {
        var pass = parameters.ContainsKey("pass") ? parameters.GetUtfString("pass") : "";
        if (IsSet(parameters, "register")) return await Register(userName, parameters.ContainsKey("email") ? parameters.GetUtfString("email") : "", pass);
        if (IsSet(parameters, "guest")) return await Guest(userName);
        if (Find(userName) is not { Guest: false } account || !await PasswordMatches(account, pass)) return LoginResult.Refuse(WrongLogin);
        await Touch(account);
        return LoginResult.Accept(account.Name);
    }

    public bool Exists(string name) => Find(name) is not null;

    public StoredAccount? Find(string name) => Book.Accounts.Find(a => a.Name == name);

    /// <summary>Hashes <paramref name="pass"/> with the account's salt on a pool thread and compares.</summary>
    public async Task<bool> PasswordMatches(StoredAccount account, string pass)
    {
        var (salt, hash) = (account.Salt, account.Hash);
        if (hash.Length != HashSize) return false;
        var given = await Task.Run(() => Hash(pass, salt));
        return CryptographicOperations.FixedTimeEquals(hash, given);
    }

    /// <summary>A new salt and hash for <paramref name="pass"/>; the task ends when the change has committed.</summary>
    public async Task SetPassword(StoredAccount account, string pass)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        var hash = await Task.Run(() => Hash(pass, salt));
        (account.Salt, account.Hash) = (salt, hash);
        await Store(db => db.SetPassword(account));
    }

    /// <summary>Writes a change to the database (at once done without one); the task ends when it has committed.</summary>
    public Task Store(Func<Database, Task> change) => database is null ? Task.CompletedTask : change(database);

    async Task<LoginResult> Register(string name, string email, string pass)
    {
        if (name.Length == 0 || pass.Length == 0) return LoginResult.Refuse(WrongLogin);
        if (Exists(name) || registering.Contains(name) || name.StartsWith(GuestPrefix, StringComparison.Ordinal)) return LoginResult.Refuse(NameTaken);
        registering.Add(name);
        try
        {
            var salt = RandomNumberGenerator.GetBytes(SaltSize);
            var hash = await Task.Run(() => Hash(pass, salt));
            await Add(new StoredAccount { Name = name, Email = email, Salt = salt, Hash = hash });
        }
        finally
        {
            registering.Remove(name);
        }
        return LoginResult.Accept(name);
    }

    // A known guest name logs in again; any other name (the client's "guest" before it has one) gets a new guest.
    async Task<LoginResult> Guest(string name)
    {
        if (Find(name) is { Guest: true } account) await Touch(account);
        else
        {
            do name = GuestPrefix + ++Book.GuestCount;
            while (Exists(name) || registering.Contains(name));
            account = await Add(new StoredAccount { Name = name, Guest = true });
        }
        var data = SFSObject.NewInstance();
        data.PutUtfString("guestname", account.Name);
        return LoginResult.Accept(account.Name, data);
    }

    async Task<StoredAccount> Add(StoredAccount account)
    {
        account.Id = Book.NextAccountId++;
        account.LastLogin = time.GetUtcNow().ToUnixTimeSeconds();
        Book.Accounts.Add(account);
        await Store(db => db.AddAccount(account, Book));
        return account;
    }

    Task Touch(StoredAccount account)
    {
        account.LastLogin = time.GetUtcNow().ToUnixTimeSeconds();
        return Store(db => db.SetLastLogin(account));
    }

    static bool IsSet(ISFSObject parameters, string key) =>
        parameters.ContainsKey(key) && parameters.GetData(key).Type == SFSDataType.BOOL && parameters.GetBool(key);

    static byte[] Hash(string pass, byte[] salt) => Rfc2898DeriveBytes.Pbkdf2(pass, salt, Iterations, HashAlgorithmName.SHA256, HashSize);
}
