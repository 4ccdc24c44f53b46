using LocalServer.Accounts;
using LocalServer.Chat;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Content;
using LocalServer.Events;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Party;
using LocalServer.Shop;
using LocalServer.Skills;
using LocalServer.Spirits;
using LocalServer.Storage;
using LocalServer.World;

namespace LocalServer;

/// <summary>
/// Local play: the game server with the login road, the account's characters (kept in the database), the maps and the timed events,
/// and the content over HTTP beside it.
/// </summary>
public sealed class LocalGame : IDisposable
{
    /// <summary>The accounts file of earlier versions, imported once from the data folder.</summary>
    public const string AccountsFileName = "accounts.json";

    public Database Database { get; }
    public GameServer Server { get; }
    public LobbyCommands Lobby { get; }
    public CharacterCommands Characters { get; }
    public WorldCommands World { get; }
    public SkillCommands Skills { get; }
    public CombatCommands Combat { get; }
    public ItemCommands Items { get; }
    public PartyCommands Party { get; }
    public SpiritCommands Spirits { get; }
    public ChatCommands Chat { get; }
    public NationTowers Towers { get; }
    public ShopCommands Shop { get; }
    public MailCommands Mail { get; }
    public VipCommands Vip { get; }
    public SkillBookCommands SkillBook { get; }
    public AutoPotionCommands AutoPotion { get; }
    public EventCommands Events { get; }
    public ContentServer Content { get; }

    /// <summary>
    /// Starts the game server on 127.0.0.1:<paramref name="port"/> and the content on 127.0.0.1:<paramref name="contentPort"/>
    /// (0 picks a free port), with the database in <paramref name="dataFolder"/>; an accounts file there, or at
    /// <paramref name="importFile"/>, is imported. A port in use throws <see cref="PortInUseException"/> and starts nothing.
    /// </summary>
    public LocalGame(string dataFolder, int port = GameServer.DefaultPort, Action<string>? logger = null, int contentPort = 0, string? importFile = null)
    {
        Content = new ContentServer { Logger = logger };
        Content.Start(contentPort);
        Server = new GameServer { Logger = logger };
        try
        {
            Database = new Database(Path.Combine(dataFolder, Database.FileName), Server.Write, importFile ?? Path.Combine(dataFolder, AccountsFileName));
            Server.Start(port);
        }
        catch
        {
            Database?.Dispose();
            Content.Dispose();
            throw;
        }
        // The commands are registered on the server's own thread, which the start begins.
        Lobby = new LobbyCommands(Server, new AccountService(Database));
        Characters = new CharacterCommands(Server, Lobby);
        Skills = new SkillCommands(Server, Characters, Lobby.Accounts);
        Characters.Skills = Skills;
        World = new WorldCommands(Server) { Character = Playing };
        Combat = new CombatCommands(Server, World, Skills, Characters, Lobby.Accounts);
        Items = new ItemCommands(Server, World, Lobby, Skills, Combat.Catalogue) { Character = Characters.Playing };
        Characters.Items = Items;
        Party = new PartyCommands(Server, World, Lobby) { SkillPoints = user => Characters.Playing(user)?.MaxSkillPoin ?? 0 };
        Chat = new ChatCommands(Server) { Character = Playing, PartyOf = Party.MembersOf };
        Spirits = new SpiritCommands(Server, World, Lobby.Accounts) { Character = Characters.Playing };
        Characters.Spirits = Items.Spirits = Spirits;
        Combat.HitSpirit = Spirits.Hit;
        Towers = new NationTowers(Server, World);
        Combat.Towers = Towers;
        Shop = new ShopCommands(Server, Lobby, Items);
        Mail = new MailCommands(Server, Lobby, Items, Shop.Catalogue);
        SkillBook = new SkillBookCommands(Server, Skills, Items, Lobby);
        AutoPotion = new AutoPotionCommands(Server, Lobby.Accounts, Items.Catalogue);
        (Characters.Shop, Characters.Mail) = (Shop, Mail);
        Vip = new VipCommands(Server, Lobby, Items, VipScheme.Load(Path.Combine(AppContext.BaseDirectory, "content")));
        Characters.Vip = Vip;
        var (plans, names) = EventCommands.LoadContent(Path.Combine(AppContext.BaseDirectory, "content"));
        Events = new EventCommands(Server, World, Towers, Lobby, Characters.Playing, plans, names);
    }

    WorldCharacter Playing(ServerUser user) =>
        Characters.Playing(user) is { } c ? new WorldCharacter(c.Nick, c.Job, c.Race, c.Male) : WorldCommands.Stranger(user);

    /// <summary>Where local play keeps the server's database: the user's data folder (XDG_DATA_HOME, or ~/.local/share).</summary>
    public static string DefaultDataFolder => Path.Combine(DataHome(Environment.SpecialFolder.LocalApplicationData), "game-client", "local-server");

    /// <summary>Where earlier versions kept the accounts file: the user's config folder.</summary>
    public static string EarlierAccountsFile =>
        Path.Combine(DataHome(Environment.SpecialFolder.ApplicationData), "game-client", "local-server", AccountsFileName);

    static string DataHome(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);

    public void Dispose()
    {
        Events.Dispose();
        Party.Dispose();
        Combat.Dispose();
        World.Dispose();
        Server.Dispose();
        Content.Dispose();
        Database.Dispose();
    }
}
