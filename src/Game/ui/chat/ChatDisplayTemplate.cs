/*
 * Builds the two chat views in code and wires them to their behaviours. Add makes the compact
 * panel first, then the full window through Full. Both go through Log and Controls, which store
 * the created widgets in the ChatPanel they are given and bind its methods as listeners, so a
 * panel can neither show nor send lines until both have run. BuildRow only describes a row;
 * ChatPanel instantiates it from the shared template when a line needs one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.chat;

/// <summary>
/// The chat panel in the HUD's bottom left corner: the log above, the channel buttons, the whisper name with its
/// three remembered names and the filter settings button, and the line input with its send button; the filter
/// settings open above the log. The full chat window, the same controls under a large log, opens in the middle.
/// </summary>
public static class ChatDisplayTemplate
{
    public const string Name = "ChatDisplay";
    public const string FullName = "ChatDisplayFull";
    public const string RowName = "ChatRow";
    public const float Width = 480f, LogHeight = 150f, FullWidth = 900f, FullLogHeight = 400f;
    static readonly Color Back = new(0f, 0f, 0f, 0.45f), FieldBack = new(0f, 0f, 0f, 0.7f), ButtonColor = new(0.2f, 0.3f, 0.5f, 0.9f);
    /// <summary>
    /// Index i must name the same channel as ChatDisplay.FilterChannels[i], because the channel
    /// buttons and the filter toggles both pick their caption by filter index.
    /// </summary>
    static readonly string[] Captions = ["World", "Nation", "Guild", "Party", "Nearby", "Whisper"];

    static readonly Template Row = new(RowName, BuildRow);

    /// <summary>Builds the panel and the full window under the HUD's canvas.</summary>
    public static ChatDisplay Add(Transform hud)
    {
        var panel = UIBuilder.Node(hud, Name, new Vector2(Width, 250f), new Vector2(10f + Width / 2f, 135f));
        // Anchored to the canvas's bottom left corner, so the position above is measured from
        // there: centre x 10 + 240 = 250 puts the 480 wide panel's left edge 10 units in.
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        var chat = panel.gameObject.AddComponent<ChatDisplay>();
        Log(panel.transform, chat, Width, LogHeight, 50f);
        Controls(panel.transform, chat, Width, -42f);
        UIBuilder.Button(panel.transform, "ChatSettings", "Filter", new Vector2(60f, 26f), new Vector2(210f, -74f), ButtonColor).onClick.AddListener(chat.ToggleChatSettings);
        UIBuilder.Button(panel.transform, "ChatFullButton", "Full", new Vector2(50f, 22f), new Vector2(Width / 2f - 30f, 111f), ButtonColor).onClick.AddListener(chat.ShowChatFull);
        chat.chatsettingsui = Settings(panel.transform);
        chat.chatfullui = Full(hud);
        return chat;
    }

    /// <summary>
    /// Closing only deactivates the window, and ChatDisplayFull refills rows, filters and whisper
    /// names in OnEnable, so it catches up on whatever was logged while it was hidden.
    /// </summary>
    static GameObject Full(Transform hud)
    {
        var window = UIBuilder.Panel(hud, FullName, FieldBack, new Vector2(FullWidth + 20f, FullLogHeight + 150f));
        var full = window.gameObject.AddComponent<ChatDisplayFull>();
        // Half the window height, 275, is the top edge seen from the centre. The log's centre is
        // then 275 - 10 - 200 = 65 and the channel buttons sit at 275 - 400 - 32 = -157.
        var top = (FullLogHeight + 150f) / 2f;
        Log(window.transform, full, FullWidth, FullLogHeight, top - 10f - FullLogHeight / 2f);
        Controls(window.transform, full, FullWidth, top - FullLogHeight - 32f);
        UIBuilder.Button(window.transform, "ChatFullClose", "Close", new Vector2(70f, 26f), new Vector2(FullWidth / 2f - 30f, top - FullLogHeight - 64f), ButtonColor)
            .onClick.AddListener(full.HideChatFull);
        window.gameObject.SetActive(false);
        return window.gameObject;
    }

    static void Log(Transform parent, ChatPanel chat, float width, float height, float y)
    {
        chat.prefabchat = Row;
        var log = UIBuilder.Panel(parent, "ChatLog", Back, new Vector2(width, height), new Vector2(0f, y));
        // Rows that stack higher than the log are clipped here; nothing else limits them to its
        // height.
        log.gameObject.AddComponent<RectMask>();
        var content = UIBuilder.Node(log.transform, "Content", new Vector2(width - 10f, 0f));
        // Anchors and pivot at the bottom left make the content grow upwards when LayoutRows
        // raises its height, which keeps the newest line at the bottom edge.
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        content.anchoredPosition = new Vector2(5f, 0f);
        chat.chatcontent = content;
    }

    // The channel buttons at y, the whisper row below them and the line input below that.
    static void Controls(Transform parent, ChatPanel chat, float width, float y)
    {
        var left = -width / 2f;
        for (var i = 0; i < ChatPanel.FilterCount; i++)
        {
            var channel = (int)ChatDisplay.FilterChannels[i];
            var button = UIBuilder.Button(parent, "Channel" + Captions[i], Captions[i], new Vector2(76f, 26f), new Vector2(left + 40f + 80f * i, y), ButtonColor);
            button.onClick.AddListener(() => chat.SetChatType(channel));
            // Stored at the filter's index, since RefreshChatOption hides button i when filter i
            // is off.
            chat.btnchatoptions[i] = button;
        }

        chat.inputwhisper = UIBuilder.InputField(parent, "WhisperName", "whisper to", new Vector2(130f, 26f), new Vector2(left + 65f, y - 32f), FieldBack, Color.white);
        chat.inputwhisper.onEndEdit.AddListener(chat.OnWhiperEndEdit);
        for (var i = 0; i < ChatPanel.WhisperSlots; i++)
        {
            // The loop variable is shared by the lambdas, so without this copy every slot would
            // pass 3, which SetWhisperName rejects as out of range.
            var index = i;
            var slot = UIBuilder.Button(parent, "WhisperSlot" + i, "", new Vector2(90f, 26f), new Vector2(left + 180f + 95f * i, y - 32f), ButtonColor);
            slot.onClick.AddListener(() => chat.SetWhisperName(index));
            // The caption itself holds the remembered name: SetWhisperName reads it back and
            // ignores a slot whose text is empty.
            chat.txtwhisperlist[i] = slot.GetComponentInChildren<Text>();
        }

        chat.inputchat = UIBuilder.InputField(parent, "ChatInput", "Enter to chat", new Vector2(width - 80f, 30f), new Vector2(-40f, y - 66f), FieldBack, Color.white);
        chat.inputchat.characterLimit = 120;
        // Enter goes through SubmitChat, which notes the frame so that the same key press does not
        // reopen the field; the Send button needs no such guard and calls SendChat directly.
        chat.inputchat.onSubmit.AddListener(_ => chat.SubmitChat());
        UIBuilder.Button(parent, "ChatSend", "Send", new Vector2(70f, 30f), new Vector2(-left - 36f, y - 66f), ButtonColor).onClick.AddListener(chat.SendChat);
    }

    static GameObject Settings(Transform panel)
    {
        var box = UIBuilder.Panel(panel, "ChattingSettings", FieldBack, new Vector2(Width, 90f), new Vector2(0f, 175f));
        var settings = box.gameObject.AddComponent<ChattingSettings>();
        for (var i = 0; i < ChatPanel.FilterCount; i++)
            settings.togchatlist[i] = UIBuilder.Toggle(box.transform, "ChatOption" + i, Captions[i], 18f, new Vector2(-215f + 150f * (i % 3), 28f - 34f * (i / 3)), textColor: Color.white);
        UIBuilder.Button(box.transform, "SaveChatOption", "Save", new Vector2(70f, 28f), new Vector2(195f, -30f), ButtonColor).onClick.AddListener(settings.SetChatOption);
        // Starts hidden; the toggles are read from the stored options in OnEnable, so unsaved
        // changes are dropped when it is opened again.
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    static GameObject BuildRow()
    {
        var row = new GameObject(RowName).AddComponent<RectTransform>();
        // As wide as the log it is shown in.
        (row.anchorMin, row.anchorMax, row.pivot) = (Vector2.Zero, Vector2.UnitX, Vector2.Zero);
        // Zero width here means exactly the parent's width, because the anchors span it. The
        // height must equal the step LayoutRows stacks by, or rows would overlap or leave gaps.
        row.sizeDelta = new Vector2(0f, ChatPanel.RowHeight);
        var ui = row.gameObject.AddComponent<ChatUI>();
        ui.txtchat = UIBuilder.Label(row.transform, "Text", "", 15, Vector2.Zero, alignment: TextAnchor.MiddleLeft);
        ui.txtchat.rectTransform.Stretch();
        ui.txtchat.wrap = false;
        return row.gameObject;
    }
}
