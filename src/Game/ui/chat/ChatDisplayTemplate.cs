using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.chat;

/// <summary>
/// The chat panel in the HUD's bottom left corner: the log above, the channel buttons, the whisper name with its
/// three remembered names and the filter settings button, and the line input with its send button; the filter
/// settings open above the log.
/// </summary>
public static class ChatDisplayTemplate
{
    public const string Name = "ChatDisplay";
    public const string RowName = "ChatRow";
    public const float Width = 480f, LogHeight = 150f;
    static readonly Color Back = new(0f, 0f, 0f, 0.45f), FieldBack = new(0f, 0f, 0f, 0.7f), ButtonColor = new(0.2f, 0.3f, 0.5f, 0.9f);
    static readonly string[] Captions = ["World", "Nation", "Guild", "Party", "Nearby", "Whisper"];

    static readonly Template Row = new(RowName, BuildRow);

    /// <summary>Builds the panel under the HUD's canvas.</summary>
    public static ChatDisplay Add(Transform hud)
    {
        var panel = UIBuilder.Node(hud, Name, new Vector2(Width, 250f), new Vector2(10f + Width / 2f, 135f));
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        var chat = panel.gameObject.AddComponent<ChatDisplay>();
        chat.prefabchat = Row;

        var log = UIBuilder.Panel(panel.transform, "ChatLog", Back, new Vector2(Width, LogHeight), new Vector2(0f, 50f));
        log.gameObject.AddComponent<RectMask>();
        var content = UIBuilder.Node(log.transform, "Content", new Vector2(Width - 10f, 0f));
        content.anchorMin = content.anchorMax = content.pivot = Vector2.Zero;
        content.anchoredPosition = new Vector2(5f, 0f);
        chat.chatcontent = content;

        for (var i = 0; i < ChatDisplay.FilterCount; i++)
        {
            var channel = (int)ChatDisplay.FilterChannels[i];
            var button = UIBuilder.Button(panel.transform, "Channel" + Captions[i], Captions[i], new Vector2(76f, 26f), new Vector2(-200f + 80f * i, -42f), ButtonColor);
            button.onClick.AddListener(() => chat.SetChatType(channel));
            chat.btnchatoptions[i] = button;
        }

        chat.inputwhisper = UIBuilder.InputField(panel.transform, "WhisperName", "whisper to", new Vector2(130f, 26f), new Vector2(-175f, -74f), FieldBack, Color.white);
        chat.inputwhisper.onEndEdit.AddListener(chat.OnWhiperEndEdit);
        for (var i = 0; i < ChatDisplay.WhisperSlots; i++)
        {
            var index = i;
            var slot = UIBuilder.Button(panel.transform, "WhisperSlot" + i, "", new Vector2(90f, 26f), new Vector2(-60f + 95f * i, -74f), ButtonColor);
            slot.onClick.AddListener(() => chat.SetWhisperName(index));
            chat.txtwhisperlist[i] = slot.GetComponentInChildren<Text>();
        }
        UIBuilder.Button(panel.transform, "ChatSettings", "Filter", new Vector2(60f, 26f), new Vector2(210f, -74f), ButtonColor).onClick.AddListener(chat.ToggleChatSettings);

        chat.inputchat = UIBuilder.InputField(panel.transform, "ChatInput", "Enter to chat", new Vector2(400f, 30f), new Vector2(-40f, -108f), FieldBack, Color.white);
        chat.inputchat.characterLimit = 120;
        chat.inputchat.onSubmit.AddListener(_ => chat.SubmitChat());
        UIBuilder.Button(panel.transform, "ChatSend", "Send", new Vector2(70f, 30f), new Vector2(204f, -108f), ButtonColor).onClick.AddListener(chat.SendChat);

        chat.chatsettingsui = Settings(panel.transform);
        return chat;
    }

    static GameObject Settings(Transform panel)
    {
        var box = UIBuilder.Panel(panel, "ChattingSettings", FieldBack, new Vector2(Width, 90f), new Vector2(0f, 175f));
        var settings = box.gameObject.AddComponent<ChattingSettings>();
        for (var i = 0; i < ChatDisplay.FilterCount; i++)
            settings.togchatlist[i] = UIBuilder.Toggle(box.transform, "ChatOption" + i, Captions[i], 18f, new Vector2(-215f + 150f * (i % 3), 28f - 34f * (i / 3)), textColor: Color.white);
        UIBuilder.Button(box.transform, "SaveChatOption", "Save", new Vector2(70f, 28f), new Vector2(195f, -30f), ButtonColor).onClick.AddListener(settings.SetChatOption);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    static GameObject BuildRow()
    {
        var row = new GameObject(RowName).AddComponent<RectTransform>();
        row.sizeDelta = new Vector2(Width - 10f, ChatDisplay.RowHeight);
        row.anchorMin = row.anchorMax = row.pivot = Vector2.Zero;
        var ui = row.gameObject.AddComponent<ChatUI>();
        ui.txtchat = UIBuilder.Label(row.transform, "Text", "", 15, Vector2.Zero, alignment: TextAnchor.MiddleLeft);
        ui.txtchat.rectTransform.Stretch();
        ui.txtchat.wrap = false;
        return row.gameObject;
    }
}
