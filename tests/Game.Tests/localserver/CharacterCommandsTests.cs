using Engine;
using Game.startup;
using Game.Tests.startup;
using LocalServer;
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
    public void Accounts_and_characters_survive_a_restart_and_passwords_are_kept_only_hashed()
    {
        screens.AsAccount("ines", "hunter22");
        screens.Create("Isolde");
        screens.Owner.CloseSession();
        screens.game.Dispose();

        var file = screens.AccountsFile;
        Assert.DoesNotContain("hunter22", File.ReadAllText(file));
        var restarted = new Accounts(file);
        Assert.True(restarted.Login("ines", "", Params("hunter22"), "tk").Accepted);
        Assert.False(restarted.Login("ines", "", Params("hunter2"), "tk").Accepted);
        Assert.Equal("Isolde", Assert.Single(restarted.Book.Characters).Nick);

        // A second account with the same password gets its own salt and so another hash.
        restarted.Login("jon", "", Params("hunter22", "register"), "tk");
        Assert.NotEqual(restarted.Find("ines")!.Hash, restarted.Find("jon")!.Hash);
        Assert.True(new Accounts(file).Exists("jon"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{"Accounts":null}""")]
    [InlineData("""{"Accounts":[null],"Characters":[]}""")]
    [InlineData("""{"Accounts":[],"Characters":[null]}""")]
    public void An_unreadable_accounts_file_is_set_aside_and_the_server_starts_empty(string content)
    {
        var file = Path.Combine(Path.GetTempPath(), $"accounts-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, content);
        var lines = new List<string>();
        try
        {
            var accounts = new Accounts(file, lines.Add);
            Assert.Empty(accounts.Book.Accounts);
            Assert.Equal(content, File.ReadAllText(file + ".bad"));
            accounts.Login("kim", "", Params("secret1", "register"), "tk");
            Assert.True(accounts.Exists("kim"));
            Assert.Contains(lines, l => l.Contains("unreadable"));
        }
        finally
        {
            File.Delete(file);
            File.Delete(file + ".bad");
        }
    }

    [Fact]
    public void Starting_a_character_of_another_account_is_refused_and_joins_nothing()
    {
        screens.AsGuest();
        var book = screens.game.Lobby.Accounts.Book;
        screens.game.Server.Invoke(() => book.Characters.Add(new StoredCharacter { CharId = 777, AccountId = 999, Nick = "Stranger" }));
        screens.Owner.userdata.charid = 777;
        screens.Owner.StartPlayCharacterRequest();

        screens.Until("refusal", () => screens.Info == CharacterCommands.NotYours);
        screens.Idle();
        Assert.Equal(CanvasManager.SceneCharacterSelection, SceneManager.activeScene.name);

        // Nor can it be deleted.
        screens.Owner.DeleteCharacterRequest(777);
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

        screens.Owner.DeleteCharacterRequest(screens.Owner.userchars[0].charid);
        screens.Until("deleted", () => screens.Owner.userchars.Count == 4);
        screens.Owner.userdata.nick = "ada2";
        screens.Owner.RegisterNewCharacterRequest();
        screens.Until("nick taken", () => screens.Info == CharacterCommands.NickTaken);
        Assert.Equal(4, screens.game.Lobby.Accounts.Book.Characters.Count);
    }
}
