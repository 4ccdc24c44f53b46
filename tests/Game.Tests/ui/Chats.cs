using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.chat;

namespace Game.Tests.ui;

/// <summary>The chat panel on a canvas of its own, and the system lines the log holds.</summary>
public static class Chats
{
    public static ChatDisplay AddPanel() => ChatDisplayTemplate.Add(UIBuilder.Canvas("Chat Canvas").transform);

    /// <summary>The texts of the log's lines of these types, oldest first.</summary>
    public static List<string> Lines(DatabaseManager db, params ChatType[] types) =>
        db.listchats.Where(c => types.Contains(c.chattype)).Select(c => c.chat).ToList();
}
