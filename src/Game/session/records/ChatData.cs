using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One chat line: its sender, text, channel and, for a whisper, the target's name.</summary>
public class ChatData
{
    public int id;
    public string name = "";
    public string chat = "";
    public string targetname = "";
    public ChatType chattype;

    public ChatData()
    {
    }

    public ChatData(string name, string chat, ChatType chattype)
    {
        this.name = name;
        this.chat = chat;
        this.chattype = chattype;
    }

    public ChatData(string name, string chat, ChatType chattype, string targetname) : this(name, chat, chattype) => this.targetname = targetname;

    /// <summary>Reads a "c" reply; "tc" is optional.</summary>
    public ChatData(ISFSObject obj)
    {
        name = obj.GetUtfString(NetMessage.chatname);
        chat = obj.GetUtfString(NetMessage.chat);
        chattype = (ChatType)obj.GetInt(NetMessage.chattype);
        if (obj.ContainsKey(NetMessage.targetchat)) targetname = obj.GetUtfString(NetMessage.targetchat);
    }
}
