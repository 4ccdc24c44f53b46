using System.Security.Cryptography;
using Net.Entities.Data;

namespace LocalServer;

/// <summary>
/// The zone's accounts: registration, account login and guests. Passwords are kept salted and hashed (PBKDF2);
/// guest names are issued here and sent back in the login reply as "guestname".
/// </summary>
public sealed class Accounts
{
    public const string GuestPrefix = "guest";
    public const string NameTaken = "Username Already Exist";
    public const string WrongLogin = "Wrong Username Or Password";
    const int SaltSize = 16;
    const int HashSize = 32;
    const int Iterations = 100_000;

    sealed record Account(string Name, string Email, byte[] Salt, byte[] Hash, bool Guest);

    readonly Dictionary<string, Account> accounts = new(StringComparer.Ordinal);
    int guestCount;

    /// <summary>The server's login decision; runs on the server thread.</summary>
    public LoginResult Login(string userName, string password, ISFSObject parameters, string sessionToken)
    {
        var pass = parameters.ContainsKey("pass") ? parameters.GetUtfString("pass") : "";
        if (IsSet(parameters, "register")) return Register(userName, parameters.ContainsKey("email") ? parameters.GetUtfString("email") : "", pass);
        if (IsSet(parameters, "guest")) return Guest(userName);
        return accounts.TryGetValue(userName, out var account) && !account.Guest && Matches(account, pass)
            ? LoginResult.Accept(account.Name)
            : LoginResult.Refuse(WrongLogin);
    }

    public bool Exists(string name) => accounts.ContainsKey(name);

    LoginResult Register(string name, string email, string pass)
    {
        if (name.Length == 0 || pass.Length == 0) return LoginResult.Refuse(WrongLogin);
        if (accounts.ContainsKey(name) || name.StartsWith(GuestPrefix, StringComparison.Ordinal)) return LoginResult.Refuse(NameTaken);
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        accounts[name] = new Account(name, email, salt, Hash(pass, salt), false);
        return LoginResult.Accept(name);
    }

    // A known guest name logs in again; any other name (the client's "guest" before it has one) gets a new guest.
    LoginResult Guest(string name)
    {
        if (!accounts.TryGetValue(name, out var account) || !account.Guest)
        {
            do name = GuestPrefix + ++guestCount;
            while (accounts.ContainsKey(name));
            account = new Account(name, "", [], [], true);
            accounts[name] = account;
        }
        var data = SFSObject.NewInstance();
        data.PutUtfString("guestname", account.Name);
        return LoginResult.Accept(account.Name, data);
    }

    static bool IsSet(ISFSObject parameters, string key) =>
        parameters.ContainsKey(key) && parameters.GetData(key).Type == SFSDataType.BOOL && parameters.GetBool(key);

    static bool Matches(Account account, string pass) => CryptographicOperations.FixedTimeEquals(account.Hash, Hash(pass, account.Salt));

    static byte[] Hash(string pass, byte[] salt) => Rfc2898DeriveBytes.Pbkdf2(pass, salt, Iterations, HashAlgorithmName.SHA256, HashSize);
}
