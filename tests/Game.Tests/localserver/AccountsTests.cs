/*
 * Checks the login rules of AccountService without a server or a database: registering, logging in
 * with a password, and guest names. The flag put into the parameters by Params decides which of
 * the three a call asks for, and with no flag it is a plain login.
 */
using LocalServer.Accounts;
using LocalServer.Core;
using Net.Entities.Data;

namespace Game.Tests.localserver;

public class AccountsTests
{
    internal static SFSObject Params(string pass, string? flag = null)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("pass", pass);
        if (flag is not null) p.PutBool(flag, true);
        return p;
    }

    static LoginResult Login(AccountService accounts, string name, SFSObject p) => accounts.Login(name, "", p, "tk").GetAwaiter().GetResult();

    [Fact]
    public void Accounts_register_once_and_log_in_only_with_their_password()
    {
        var accounts = new AccountService();
        Assert.True(Login(accounts, "ann", Params("pw", "register")).Accepted);

        Assert.Equal(AccountService.NameTaken, Login(accounts, "ann", Params("other", "register")).ErrorMessage);
        Assert.True(Login(accounts, "ann", Params("pw")).Accepted);
        Assert.Equal(AccountService.WrongLogin, Login(accounts, "ann", Params("PW")).ErrorMessage);
        // An unknown name gets the same message as a wrong password, so the reply does not tell
        // whether the account exists.
        Assert.Equal(AccountService.WrongLogin, Login(accounts, "bob", Params("pw")).ErrorMessage);
        // Nobody holds guest7 here, yet it counts as taken, because names of that form are kept
        // for guests.
        Assert.Equal(AccountService.NameTaken, Login(accounts, "guest7", Params("pw", "register")).ErrorMessage);
    }

    [Fact]
    public void The_server_issues_guest_names_and_a_known_guest_keeps_its_name()
    {
        var accounts = new AccountService();
        var first = Login(accounts, "guest", Params("", "guest"));
        var second = Login(accounts, "guest", Params("", "guest"));
        var again = Login(accounts, first.Name, Params("", "guest"));

        Assert.NotEqual(first.Name, second.Name);
        Assert.Equal(first.Name, first.Data!.GetUtfString("guestname"));
        Assert.Equal(first.Name, again.Name);
        // Without the guest flag an issued guest name is refused, even with the empty password it
        // was created with.
        Assert.False(Login(accounts, first.Name, Params("")).Accepted);
    }

    [Fact]
    public async Task A_name_being_registered_is_taken_before_its_hash_is_done()
    {
        var accounts = new AccountService();
        // Neither call is awaited before both are started, so the name has to be claimed ahead of
        // the hash; a check made only afterwards could let both in.
        var first = accounts.Login("ann", "", Params("pw", "register"), "tk");
        var second = accounts.Login("ann", "", Params("pw", "register"), "tk");

        Assert.Equal(AccountService.NameTaken, (await second).ErrorMessage);
        Assert.True((await first).Accepted);
        Assert.Single(accounts.Book.Accounts);
    }
}
