using LocalServer;
using Net.Entities.Data;

namespace Game.Tests.localserver;

public class AccountsTests
{
    static SFSObject Params(string pass, string? flag = null)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("pass", pass);
        if (flag is not null) p.PutBool(flag, true);
        return p;
    }

    [Fact]
    public void Accounts_register_once_and_log_in_only_with_their_password()
    {
        var accounts = new Accounts();
        Assert.True(accounts.Login("ann", "", Params("pw", "register"), "tk").Accepted);

        Assert.Equal(Accounts.NameTaken, accounts.Login("ann", "", Params("other", "register"), "tk").ErrorMessage);
        Assert.True(accounts.Login("ann", "", Params("pw"), "tk").Accepted);
        Assert.Equal(Accounts.WrongLogin, accounts.Login("ann", "", Params("PW"), "tk").ErrorMessage);
        Assert.Equal(Accounts.WrongLogin, accounts.Login("bob", "", Params("pw"), "tk").ErrorMessage);
        Assert.Equal(Accounts.NameTaken, accounts.Login("guest7", "", Params("pw", "register"), "tk").ErrorMessage);
    }

    [Fact]
    public void The_server_issues_guest_names_and_a_known_guest_keeps_its_name()
    {
        var accounts = new Accounts();
        var first = accounts.Login("guest", "", Params("", "guest"), "tk");
        var second = accounts.Login("guest", "", Params("", "guest"), "tk");
        var again = accounts.Login(first.Name, "", Params("", "guest"), "tk");

        Assert.NotEqual(first.Name, second.Name);
        Assert.Equal(first.Name, first.Data!.GetUtfString("guestname"));
        Assert.Equal(first.Name, again.Name);
        Assert.False(accounts.Login(first.Name, "", Params(""), "tk").Accepted);
    }
}
