/*
 * Drives the real client screens against the local game to check what the server does with
 * characters: keeping them over a restart, refusing another account's character, and limiting
 * their number and nicknames. Screens holds both sides, so a test can act as the client through
 * Owner and look into the server's book through game.
 */
using Engine;
using Game.startup;
using Game.Tests.startup;
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Storage;
using Net.Entities.Data;

namespace Game.Tests.localserver;

[Collection(GameCollection.Name)]
public sealed class CharacterCommandsTests : IDisposable
{
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    static SFSObject Params(string pass, string? flag = null)
    {
        var p = SFSObject.NewInstance();
        p.PutUtfString("pass", pass);
        if (flag is not null) p.PutBool(flag, true);
        return p;
    }

    [Fact]
    public async Task Characters_survive_a_restart_of_the_local_game_and_passwords_are_kept_only_hashed()
    {
        screens.AsAccount("ines", "hunter22");
        screens.Create("Isolde");
        screens.Owner.CloseSession();
        // The game is shut down before its database file is read as text and opened a second time
        // below.
        screens.game.Dispose();

        Assert.DoesNotContain("hunter22", File.ReadAllText(screens.DatabaseFile));
        using var db = new Database(screens.DatabaseFile);
        var restarted = new AccountService(db);
        Assert.True((await restarted.Login("ines", "", Params("hunter22"), "tk")).Accepted);
        Assert.Equal("Isolde", Assert.Single(db.Book.Characters).Nick);
    }

    [Fact]
    public void Starting_a_character_of_another_account_is_refused_and_joins_nothing()
    {
        screens.AsGuest();
        var book = screens.game.Lobby.Accounts.Book;
        // The server is running, so the change to its book goes through Invoke instead of being
        // made from the test's thread.
        screens.game.Server.Invoke(() => book.Characters.Add(new StoredCharacter { CharId = 777, AccountId = 999, Nick = "Stranger" }));
        // Setting the id directly skips the selection screen, which lists only the player's own
        // characters, so the refusal has to come from the server.
        screens.Owner.userdata.charid = 777;
        screens.Owner.StartPlayCharacterRequest();

        screens.Until("refusal", () => screens.Info == CharacterCommands.NotYours);
        screens.Idle();
        Assert.Equal(CanvasManager.SceneCharacterSelection, SceneManager.activeScene.name);

        // Nor can it be deleted.
        screens.Owner.DeleteCharacterRequest(777);
        // This waits only until the request has arrived; the idle time after it lets the server
        // and client finish before the book is checked.
        screens.Until("refusal", () => screens.game.Server.ReceivedCount("dlc") == 1);
        screens.Idle();
        Assert.Contains(book.Characters, c => c.CharId == 777);
    }

    [Fact]
    public void The_server_refuses_a_sixth_character_and_a_taken_nickname()
    {
        screens.AsGuest();
        foreach (var nick in new[] { "Ada1", "Ada2", "Ada3", "Ada4", "Ada5" }) screens.Create(nick);
        Assert.Equal(5, screens.Owner.userchars.Count);

        screens.Owner.userdata.nick = "Ada6";
        screens.Owner.RegisterNewCharacterRequest();
        screens.Until("slot full", () => screens.Info == CharacterCommands.SlotFull);

        // Deleting one frees a slot, so the next refusal can only be about the nickname.
        screens.Owner.DeleteCharacterRequest(screens.Owner.userchars[0].charid);
        screens.Until("deleted", () => screens.Owner.userchars.Count == 4);
        // Differs from the existing Ada2 only in case, which still counts as taken.
        screens.Owner.userdata.nick = "ada2";
        screens.Owner.RegisterNewCharacterRequest();
        screens.Until("nick taken", () => screens.Info == CharacterCommands.NickTaken);
        Assert.Equal(4, screens.game.Lobby.Accounts.Book.Characters.Count);
    }
}
