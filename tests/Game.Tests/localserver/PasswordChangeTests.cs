/*
 * Sends password changes through the game's screens and waits for the text the local server's
 * answer puts on them. Refusals are read from screens.Info, success from the success window. The
 * first test then shuts the game down and reopens the database file to check what was kept.
 */
using Game.Tests.startup;
using LocalServer.Accounts;
using LocalServer.Storage;

namespace Game.Tests.localserver;

/// <summary>The local server's answer to a password change from the client, kept in its database.</summary>
[Collection(GameCollection.Name)]
public sealed class PasswordChangeTests : IDisposable
{
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Null while the window is hidden, so text left in it cannot pass for an answer.
    /// </summary>
    string? Success => screens.Shell.successUI!.activeSelf ? screens.Shell.txtsucess!.text : null;

    [Fact]
    public async Task An_account_changes_its_password_with_the_old_one_and_logs_in_with_the_new_one_after_a_restart()
    {
        screens.AsAccount("ines", "hunter22");
        screens.Owner.ChangePasswordRequest("wrong!!", "dragon77");
        screens.Until("refusal", () => screens.Info == LobbyCommands.WrongPassword);
        // The old password is right here, so the refusal can only concern the four letters of the
        // new one.
        screens.Owner.ChangePasswordRequest("hunter22", "drag");
        screens.Until("too short", () => screens.Info == LobbyCommands.ShortPassword);
        screens.Owner.ChangePasswordRequest("hunter22", "dragon77");
        screens.Until("changed", () => Success == LobbyCommands.PasswordChanged);
        screens.Owner.CloseSession();
        screens.game.Dispose();

        Assert.DoesNotContain("dragon77", File.ReadAllText(screens.DatabaseFile));
        using var db = new Database(screens.DatabaseFile);
        // A fresh service on the same file knows only what was saved.
        var restarted = new AccountService(db);
        Assert.True((await restarted.Login("ines", "", AccountsTests.Params("dragon77"), "tk")).Accepted);
        Assert.False((await restarted.Login("ines", "", AccountsTests.Params("hunter22"), "tk")).Accepted);
    }

    [Fact]
    public void A_guest_has_no_password_to_change()
    {
        screens.AsGuest();
        screens.Owner.ChangePasswordRequest("", "dragon77");
        screens.Until("refusal", () => screens.Info == LobbyCommands.NoAccountPassword);
    }
}
