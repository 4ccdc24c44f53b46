/*
 * Turns one chat record into a visible row. ChatPanel calls UpdateData on new and reused rows,
 * then lays out the ones left active, so visibility has to be settled here first. Filters come
 * from the compact panel's ChatDisplay, even for rows in the full window.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;

namespace Game.ui.chat;

/// <summary>One row of a chat panel: draws one line with its type's name, colour and channel filter.</summary>
public class ChatUI : Behaviour
{
    public Text? txtchat;

    /// <summary>Draws the line; the record itself is left as it is.</summary>
    public void UpdateData(ChatData chatdata)
    {
        var db = DatabaseManager.instance;
        var display = ChatDisplay.instance;
        var name = chatdata.name;
        // Stays null for a type without a case below, which leaves the row's active state
        // untouched.
        bool? shown = null;
        switch (chatdata.chattype)
        {
            case ChatType.Nearby: shown = Filter(display, ChatDisplay.NearbyFilter); break;
            case ChatType.Whisper:
                // A whisper under the player's own nick is outgoing and shows its target, as in
                // "To Ann : hi"; an incoming one puts its sender into the compact panel's whisper
                // slots.
                if (db is not null && name == db.userdata.nick) name = "To " + chatdata.targetname;
                else display?.AddtoWhisperList(name);
                shown = Filter(display, ChatDisplay.WhisperFilter);
                break;
            case ChatType.Party: shown = Filter(display, ChatDisplay.PartyFilter); break;
            case ChatType.Guild: shown = Filter(display, ChatDisplay.GuildFilter); break;
            case ChatType.Nation: shown = Filter(display, ChatDisplay.NationFilter); break;
            case ChatType.World: shown = Filter(display, ChatDisplay.WorldFilter); break;
            case ChatType.RedSystem or ChatType.GreenSystem: (name, shown) = ("", true); break;
            case ChatType.YellowSystem: (name, shown) = ("System", true); break;
            case ChatType.GM: (name, shown) = ("GM", true); break;
        }
        if (txtchat is not null)
        {
            txtchat.text = name.Length > 0 ? name + " : " + chatdata.chat : chatdata.chat;
            txtchat.color = db?.ChatColor(chatdata.chattype) ?? Color.white;
        }
        if (shown is { } s && gameObject.activeSelf != s) gameObject.SetActive(s);
    }

    /// <summary>
    /// Without a compact panel there are no filters to ask, so the line is shown.
    /// </summary>
    static bool Filter(ChatDisplay? display, int index) => display is null || display.listchatoptions[index];
}
