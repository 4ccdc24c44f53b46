using System.Security.Cryptography;
using Net.Entities.Data;

namespace LocalServer;

/// <summary>
/// The zone's accounts: registration, account login and guests. Passwords are kept salted and hashed (PBKDF2);
/// guest names are issued here and sent back in the login reply as "guestname". With a file, every change is
/// saved there at once and a restart finds the accounts and their characters again.
/// </summary>
public sealed class Accounts
{
    public const string GuestPrefix = "guest";
    public const string NameTaken = "Username Already Exist";
    public const string WrongLogin = "Wrong Username Or Password";
    const int SaltSize = 16;
    const int HashSize = 32;
    const int Iterations = 100_000;

    readonly string? file;

    /// <summary>In memory only, or kept in <paramref name="file"/>.</summary>
    public Accounts(string? file = null, Action<string>? log = null)
    {
        this.file = file;
        Book = file is null ? new AccountBook() : AccountBook.Load(file, log ?? (_ => { }));
    }

    /// <summary>The accounts and characters; touched only on the server thread. Call <see cref="Save"/> after a change.</summary>
    public AccountBook Book { get; }

    /// <summary>The server's login decision; runs on the server thread.</summary>
    public LoginResult Login(string userName, string password, ISFSObject parameters, string sessionToken)
    {
        var pass = parameters.ContainsKey("pass") ? parameters.GetUtfString("pass") : "";
        if (IsSet(parameters, "register")) return Register(userName, parameters.ContainsKey("email") ? parameters.GetUtfString("email") : "", pass);
        if (IsSet(parameters, "guest")) return Guest(userName);
        return Find(userName) is { Guest: false } account && PasswordMatches(account, pass)
            ? LoginResult.Accept(account.Name)
            : LoginResult.Refuse(WrongLogin);
    }

    public bool Exists(string name) => Find(name) is not null;

    public StoredAccount? Find(string name) => Book.Accounts.Find(a => a.Name == name);

    public static bool PasswordMatches(StoredAccount account, string pass) =>
        account.Hash.Length == HashSize && CryptographicOperations.FixedTimeEquals(account.Hash, Hash(pass, account.Salt));

    public void Save()
    {
        if (file is not null) Book.Save(file);
    }

    LoginResult Register(string name, string email, string pass)
    {
        if (name.Length == 0 || pass.Length == 0) return LoginResult.Refuse(WrongLogin);
        if (Exists(name) || name.StartsWith(GuestPrefix, StringComparison.Ordinal)) return LoginResult.Refuse(NameTaken);
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        Add(new StoredAccount { Name = name, Email = email, Salt = salt, Hash = Hash(pass, salt) });
        return LoginResult.Accept(name);
    }

    // A known guest name logs in again; any other name (the client's "guest" before it has one) gets a new guest.
    LoginResult Guest(string name)
    {
        if (Find(name) is not { Guest: true } account)
        {
            do name = GuestPrefix + ++Book.GuestCount;
            while (Exists(name));
            account = Add(new StoredAccount { Name = name, Guest = true });
        }
        var data = SFSObject.NewInstance();
        data.PutUtfString("guestname", account.Name);
        return LoginResult.Accept(account.Name, data);
    }

    StoredAccount Add(StoredAccount account)
    {
        account.Id = Book.NextAccountId++;
        Book.Accounts.Add(account);
        Save();
        return account;
    }

    static bool IsSet(ISFSObject parameters, string key) =>
        parameters.ContainsKey(key) && parameters.GetData(key).Type == SFSDataType.BOOL && parameters.GetBool(key);

    static byte[] Hash(string pass, byte[] salt) => Rfc2898DeriveBytes.Pbkdf2(pass, salt, Iterations, HashAlgorithmName.SHA256, HashSize);
}
