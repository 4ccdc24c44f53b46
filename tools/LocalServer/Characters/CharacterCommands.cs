using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Shop;
using LocalServer.Skills;
using LocalServer.Spirits;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Characters;

/// <summary>
/// The account's characters: on the join to "lobby" the account ("u") and its roster ("U"); creation ("rgc"),
/// deletion ("dlc": the account password, or a guest account) and start ("sp": only a character of the account,
/// then the join to "city"). A refusal is an information notice ("pi"); a change is answered once it is written.
/// </summary>
public sealed class CharacterCommands
{
    public const int MaxCharacters = 5;
    /// <summary>The skill points a new character may spend on upgrades.</summary>
    public const int StartingSkillPoints = 3;
    public const string CityRoom = "city";
    public const string SlotFull = "Character Slot Full";
    public const string NickTaken = "Nickname Already Exist";
    public const string BadCharacter = "Invalid Character";
    public const string WrongPassword = "Wrong Password";
    public const string NotYours = "Character Not Found";

    /// <summary>The learned skills and saved bar sent at a start; none without it.</summary>
    public SkillCommands? Skills { get; set; }

    /// <summary>The bag sent at a start (and given at the first); none without it.</summary>
    public ItemCommands? Items { get; set; }

    /// <summary>The recipes sent at a start; none without it.</summary>
    public ShopCommands? Shop { get; set; }

    /// <summary>The welcome mail of a new character; none without it.</summary>
    public MailCommands? Mail { get; set; }

    /// <summary>The VIP trial and state at a start; none without it.</summary>
    public VipCommands? Vip { get; set; }

    /// <summary>The spirits sent at a start (and given at the first); none without it.</summary>
    public SpiritCommands? Spirits { get; set; }

    readonly GameServer server;
    readonly LobbyCommands lobby;
    readonly AccountService accounts;

    public CharacterCommands(GameServer server, LobbyCommands lobby)
    {
        this.server = server;
        this.lobby = lobby;
        accounts = lobby.Accounts;
        var loggedIn = server.UserLoggedIn;
        server.UserLoggedIn = user =>
        {
            loggedIn?.Invoke(user);
            SendAccount(user);
        };
        server.On("rgc", Create);
        server.On("dlc", Delete);
        server.On("sp", Start);
    }

    void SendAccount(ServerUser user)
    {
        if (accounts.Find(user.Name) is not { } account) return;
        var u = SFSObject.NewInstance();
        u.PutInt("userid", account.Id);
        u.PutUtfString("nick", account.Name);
        u.PutInt("guest", account.Guest ? 1 : 0);
        if (account.AutoPotion is var (hp, hpPercent, mp, mpPercent))
        {
            u.PutInt("autohpitemid", hp);
            u.PutInt("autohppercent", hpPercent);
            u.PutInt("autompitemid", mp);
            u.PutInt("automppercent", mpPercent);
        }
        server.PushToUser(user, "u", u);
        SendRoster(user, account);
    }

    void SendRoster(ServerUser user, StoredAccount account)
    {
        var chardata = SFSArray.NewInstance();
        foreach (var c in Roster(account))
        {
            var o = SFSObject.NewInstance();
            o.PutInt("charid", c.CharId);
            o.PutUtfString("charnick", c.Nick);
            o.PutInt("userid", account.Id);
            o.PutInt("race", c.Race);
            o.PutInt("job", c.Job);
            o.PutInt("male", c.Male ? 1 : 0);
            o.PutInt("curfame", c.CurFame);
            o.PutInt("totalfame", c.TotalFame);
            o.PutInt("curskillpoin", c.CurSkillPoin);
            o.PutInt("maxskillpoin", c.MaxSkillPoin);
            chardata.AddSFSObject(o);
        }
        var reply = SFSObject.NewInstance();
        reply.PutInt("gold", account.Gold);
        reply.PutInt("cc", account.Cc);
        reply.PutInt("lastcharid", account.LastCharId);
        reply.PutDouble("adsendtime", account.AdsEndTime);
        reply.PutSFSArray("chardata", chardata);
        reply.PutSFSArray("charequipdata", SFSArray.NewInstance());
        server.PushToUser(user, "U", reply);
    }

    List<StoredCharacter> Roster(StoredAccount account) => accounts.Book.Characters.FindAll(c => c.AccountId == account.Id);

    async Task Create(ServerUser user, ISFSObject p)
    {
        if (accounts.Find(user.Name) is not { } account) return;
        var nick = p.GetUtfString("nk");
        var race = p.GetInt("rc");
        var job = p.GetInt("jb");
        string? refusal = null;
        if (nick.Length == 0 || race is < 0 or > 2 || job is < 0 or > 4) refusal = BadCharacter;
        else if (Roster(account).Count >= MaxCharacters) refusal = SlotFull;
        else if (accounts.Book.Characters.Exists(c => string.Equals(c.Nick, nick, StringComparison.OrdinalIgnoreCase))) refusal = NickTaken;
        if (refusal is not null)
        {
            lobby.Info(user, refusal);
            return;
        }
        var character = new StoredCharacter
        {
            CharId = accounts.Book.NextCharId++,
            AccountId = account.Id,
            Nick = nick,
            Race = race,
            Job = job,
            Male = p.GetBool("mal"),
            MaxSkillPoin = StartingSkillPoints,
        };
        accounts.Book.Characters.Add(character);
        await accounts.Store(db => db.AddCharacter(character, accounts.Book));
        if (Mail is not null) await Mail.Welcome(character);
        server.PushToUser(user, "rgc", SFSObject.NewInstance());
        SendRoster(user, account);
    }

    async Task Delete(ServerUser user, ISFSObject p)
    {
        if (accounts.Find(user.Name) is not { } account) return;
        var character = Owned(account, p);
        if (character is null)
        {
            lobby.Info(user, NotYours);
            return;
        }
        var pass = p.ContainsKey("pass") ? p.GetUtfString("pass") : null;
        if (!account.Guest && !(pass is not null && await accounts.PasswordMatches(account, pass)))
        {
            lobby.Info(user, WrongPassword);
            return;
        }
        // Another request may have removed it while the password was checked.
        if (!accounts.Book.Characters.Remove(character)) return;
        if (account.LastCharId == character.CharId) account.LastCharId = 0;
        await accounts.Store(db => db.RemoveCharacter(character, account));
        server.PushToUser(user, "dlc", SFSObject.NewInstance());
        SendRoster(user, account);
    }

    async Task Start(ServerUser user, ISFSObject p)
    {
        if (accounts.Find(user.Name) is not { } account) return;
        if (Owned(account, p) is not { } character)
        {
            lobby.Info(user, NotYours);
            return;
        }
        account.LastCharId = character.CharId;
        await accounts.Store(db => db.SetLastCharacter(account));
        var reply = SFSObject.NewInstance();
        reply.PutInt("vip", 0);
        reply.PutDouble("vipendtime", 0);
        reply.PutInt("dailycheckin", 0);
        reply.PutInt("vipcheckin", 0);
        if (Vip is not null) await Vip.Started(account, reply);
        server.PushToUser(user, "sp", reply);
        var skills = SFSObject.NewInstance();
        skills.PutSFSArray("usd", Skills?.Learned(character) ?? SFSArray.NewInstance());
        skills.PutInt("csp", character.CurSkillPoin);
        skills.PutInt("msp", character.MaxSkillPoin);
        server.PushToUser(user, "usd", skills);
        if (Skills is not null)
        {
            var bar = SFSObject.NewInstance();
            bar.PutSFSArray("uc", Skills.Bar(character));
            server.PushToUser(user, "uc", bar);
        }
        if (Items is not null) await Items.Started(user, character);
        Shop?.Started(user);
        if (Spirits is not null) await Spirits.Started(user, character);
        server.JoinRoom(user, CityRoom);
    }

    /// <summary>The character the user last started, if any.</summary>
    public StoredCharacter? Playing(ServerUser user) =>
        accounts.Find(user.Name) is { } account ? accounts.Book.Characters.Find(c => c.CharId == account.LastCharId && c.AccountId == account.Id) : null;

    StoredCharacter? Owned(StoredAccount account, ISFSObject p)
    {
        var charid = p.GetInt("charid");
        return accounts.Book.Characters.Find(c => c.CharId == charid && c.AccountId == account.Id);
    }
}
