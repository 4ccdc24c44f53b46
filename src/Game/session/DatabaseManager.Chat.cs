using System.Globalization;
using Engine;
using Game.session.records;
using Game.ui.chat;
using Net.Entities.Data;

namespace Game.session;

// The chat log, the word filter, the sender with its per-channel cooldowns and the "c" handler.
public partial class DatabaseManager
{
    public const float NormalChatPeriod = 2f, NationChatPeriod = 5f, WorldChatPeriod = 10f;
    public const float AnnouncementSeconds = 5f;
    const string PopKey = "pop";

    /// <summary>Lower-case fragments refused anywhere in a line: profanity in several languages and web addresses.</summary>
    static readonly string[] BlockedWords =
    [
        "http", "www.", ".com", ".net", ".org",
        "fuck", "shit", "bitch", "cunt", "asshole", "bastard", "pussy", "whore", "slut", "nigger", "faggot",
        "anjing", "bangsat", "kontol", "memek", "ngentot", "bajingan", "goblok",
        "puta", "mierda", "cabron", "scheisse", "hurensohn", "merde", "salope", "connard", "caralho", "porra",
    ];

    public List<ChatData> listchats = new();

    public List<Color> chatcolors => catalogue.chatcolors;

    public void SetupBlockChat()
    {
        listblockchat.Clear();
        listblockchat.AddRange(BlockedWords);
    }

    public bool isBlockChat(string value)
    {
        var lower = value.ToLowerInvariant();
        foreach (var word in listblockchat)
            if (lower.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Sends a line unless the filter or its channel's cooldown refuses it (with a red line). False only when it
    /// passed and there is no connection: the caller then echoes it into the log. The cooldown starts either way.
    /// </summary>
    public bool SendChatRequest(ChatData chatdata)
    {
        if (isBlockChat(chatdata.chat))
        {
            AddRedSystemChat("improper message");
            return true;
        }
        ref var timer = ref normalchatcooldown;
        var period = NormalChatPeriod;
        if (chatdata.chattype == ChatType.Nation)
        {
            timer = ref nationchatcooldown;
            period = NationChatPeriod;
        }
        else if (chatdata.chattype == ChatType.World)
        {
            timer = ref worldchatcooldown;
            period = WorldChatPeriod;
        }
        if (timer > 0)
        {
            AddRedSystemChat("chat in cooldown " + ((int)timer).ToString(CultureInfo.InvariantCulture) + " sec");
            return true;
        }
        timer = period;
        var data = new SFSObject();
        data.PutUtfString(NetMessage.chat, chatdata.chat);
        data.PutUtfString(NetMessage.targetchat, chatdata.targetname);
        data.PutInt(NetMessage.chattype, (int)chatdata.chattype);
        return Send(NetMessage.sendchat, data);
    }

    void HandleChatData(ISFSObject data)
    {
        var line = new ChatData(data);
        AddChatLog(line);
        ChatDisplay.instance?.AddChatDisplay(line);
        if (data.ContainsKey(PopKey) && data.GetBool(PopKey)) shell?.ShowAnouncement(line.chat, AnnouncementSeconds);
    }

    /// <summary>Appends a line to the log, dropping the oldest lines beyond <see cref="maxchatlog"/>.</summary>
    public void AddChatLog(ChatData line)
    {
        listchats.Add(line);
        while (listchats.Count > Math.Max(0, maxchatlog)) listchats.RemoveAt(0);
    }

    /// <summary>The colour of a chat type; white for a type outside the colour list.</summary>
    public Color ChatColor(ChatType type)
    {
        var colors = chatcolors;
        var i = (int)type;
        return i >= 0 && i < colors.Count ? colors[i] : Color.white;
    }
}
