using System.Runtime.CompilerServices;
using LocalServer.Core;
using LocalServer.World;
using Net.Entities.Data;

namespace LocalServer.Chat;

/// <summary>
/// Chat lines ("c"): relayed by channel with the sender's own character name, whatever the client claims, and
/// blocked words masked. Nearby goes to the sender's room, World to everyone, Nation to the sender's nation, a
/// whisper to the named player and back to the sender (an unknown name gets a red line back), Party to the sender's
/// party. There are no guilds here, so Guild lines come back to the sender only. Lines past the rate, empty or
/// too long ones and system types are refused.
/// </summary>
public sealed class ChatCommands
{
    public const int MaxLength = 120;
    const int Nearby = 0, Whisper = 1, Party = 2, Guild = 3, Nation = 4, World = 5, RedSystem = 6;

    /// <summary>Lower-case words the server masks in every line it relays.</summary>
    static readonly string[] MaskedWords =
        ["fuck", "shit", "bitch", "cunt", "asshole", "bastard", "whore", "slut", "anjing", "bangsat", "kontol", "ngentot", "mierda", "scheisse", "merde"];

    readonly GameServer server;
    readonly ConditionalWeakTable<ServerUser, RateLimit> limits = new();

    /// <summary>The character a user plays; by default one named after the user.</summary>
    public Func<ServerUser, WorldCharacter> Character { get; set; } = WorldCommands.Stranger;

    /// <summary>Who hears a Party line: the sender's party, the sender included; by default the sender alone.</summary>
    public Func<ServerUser, IReadOnlyList<ServerUser>> PartyOf { get; set; } = user => [user];

    /// <summary>Lines one player may send a second on average (the client allows about one), in bursts of <see cref="Burst"/>.</summary>
    public double LinesPerSecond { get; set; } = 1;
    public double Burst { get; set; } = 3;

    public ChatCommands(GameServer server)
    {
        this.server = server;
        server.On("c", Chat);
    }

    void Chat(ServerUser user, ISFSObject p)
    {
        var text = p.GetUtfString("ch").Trim();
        var type = p.GetInt("ct");
        var target = p.ContainsKey("tc") ? p.GetUtfString("tc") : "";
        if (type is < Nearby or > World)
        {
            server.Refuse(user, "c", $"chat type {type} is not a channel");
            return;
        }
        if (text.Length is 0 or > MaxLength)
        {
            server.Refuse(user, "c", $"a line of {text.Length} characters");
            return;
        }
        if (!limits.GetValue(user, _ => new RateLimit(LinesPerSecond, Burst)).Take())
        {
            server.Refuse(user, "c", $"more than {LinesPerSecond} lines a second");
            Reply(user, "too many messages");
            return;
        }
        var me = Character(user);
        var line = Line(me.Nick, Mask(text), type);
        switch (type)
        {
            case Nearby:
                if (user.Room is { } room) server.PushToUsers(room.Users.ToList(), "c", line);
                break;
            case Whisper:
                var to = target.Length == 0 ? null : server.Users.FirstOrDefault(u => u.IsLoggedIn && Character(u).Nick == target);
                if (to is null)
                {
                    Reply(user, target + " is not online");
                    return;
                }
                line.PutUtfString("tc", target);
                server.PushToUsers(to == user ? [user] : [to, user], "c", line);
                break;
            case Party:
                server.PushToUsers(PartyOf(user), "c", line);
                break;
            case Guild:
                server.PushToUser(user, "c", line);
                break;
            case Nation:
                server.PushToUsers(server.Users.Where(u => u.IsLoggedIn && Character(u).Race == me.Race).ToList(), "c", line);
                break;
            case World:
                server.PushToAll("c", line);
                break;
        }
    }

    void Reply(ServerUser user, string text) => server.PushToUser(user, "c", Line("", text, RedSystem));

    static SFSObject Line(string name, string text, int type)
    {
        var line = SFSObject.NewInstance();
        line.PutUtfString("cn", name);
        line.PutUtfString("ch", text);
        line.PutInt("ct", type);
        return line;
    }

    /// <summary>Each masked word, in any case and inside longer words too, becomes as many '*'.</summary>
    public static string Mask(string text)
    {
        var chars = text.ToCharArray();
        foreach (var word in MaskedWords)
            for (var at = text.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(word, at + 1, StringComparison.OrdinalIgnoreCase))
                Array.Fill(chars, '*', at, word.Length);
        return new string(chars);
    }
}
