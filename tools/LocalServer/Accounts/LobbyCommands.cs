using LocalServer.Core;
using Net.Entities.Data;

namespace LocalServer.Accounts;

/// <summary>
/// The login road on the server: accounts decide logins, a logged-in user is joined to "lobby", and the commands
/// "p" (ping), "apv" (version check), "slg" (logout) and "cps" (password change) are answered. "pi" and "ps" are the server's notices.
/// </summary>
public sealed class LobbyCommands
{
    public const string LobbyRoom = "lobby";
    public const string PasswordChanged = "Password Changed";
    public const string WrongPassword = "Wrong Password";
    public const string NoAccountPassword = "Guest Has No Password";
    public const string ShortPassword = "password minimum 6 characters";
    public const int MinPasswordLength = 6;

    // Users whose password change is being hashed: one at a time each.
    readonly HashSet<int> changing = [];

    readonly GameServer server;

    /// <summary>The newest client version; a client reporting another one is told about it with "apv".</summary>
    public string AppVersion { get; set; } = "1.00";

    public AccountService Accounts { get; }

    /// <summary>Answers the login road with <paramref name="accounts"/> (by default new ones in memory).</summary>
    public LobbyCommands(GameServer server, AccountService? accounts = null)
    {
        this.server = server;
        Accounts = accounts ?? new AccountService();
        server.LoginHandler = Accounts.Login;
        server.UserLoggedIn = user => server.JoinRoom(user, LobbyRoom);
        server.On("p", (user, _) => server.PushToUser(user, "p", SFSObject.NewInstance()));
        server.On("apv", CheckVersion);
        server.On("slg", (user, _) => server.Logout(user));
        server.On("cps", ChangePassword);
    }

    /// <summary>An information popup on the user's client.</summary>
    public void Info(ServerUser user, string text) => server.PushToUser(user, "pi", Notice(text));

    /// <summary>A success popup on the user's client.</summary>
    public void Success(ServerUser user, string text) => server.PushToUser(user, "ps", Notice(text));

    async Task ChangePassword(ServerUser user, ISFSObject parameters)
    {
        var (oldpass, newpass) = (parameters.GetUtfString("ops"), parameters.GetUtfString("nps"));
        if (Accounts.Find(user.Name) is not { Guest: false } account) Info(user, NoAccountPassword);
        else if (newpass.Length < MinPasswordLength) Info(user, ShortPassword);
        else if (changing.Add(user.Id))
        {
            try
            {
                if (!await Accounts.PasswordMatches(account, oldpass)) Info(user, WrongPassword);
                else
                {
                    await Accounts.SetPassword(account, newpass);
                    Success(user, PasswordChanged);
                }
            }
            finally
            {
                changing.Remove(user.Id);
            }
        }
    }

    void CheckVersion(ServerUser user, ISFSObject parameters)
    {
        if (parameters.ContainsKey("apv") && parameters.GetUtfString("apv") == AppVersion) return;
        var reply = SFSObject.NewInstance();
        reply.PutUtfString("apv", AppVersion);
        server.PushToUser(user, "apv", reply);
    }

    static SFSObject Notice(string text)
    {
        var notice = SFSObject.NewInstance();
        notice.PutUtfString("if", text);
        return notice;
    }
}
