using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Color = Engine.Color;
using Object = Engine.Object;

namespace Game.ui.chat;

/// <summary>
/// What the compact chat panel and the full chat window share: their rows of the shared log, the channel of the next
/// line, the whisper target with three remembered names, the sending, and Enter opening the line input.
/// </summary>
public abstract class ChatPanel : Behaviour
{
    public const int FilterCount = 6, WhisperSlots = 3;
    public const float RowHeight = 20f;

    public RectTransform? chatcontent;
    public Template? prefabchat;
    public ChatType selectchattype;
    public InputField? inputchat;
    public InputField? inputwhisper;
    public string targetname = "";
    public Text?[] txtwhisperlist = new Text?[WhisperSlots];
    public Button?[] btnchatoptions = new Button?[FilterCount];
    public bool[] listchatoptions = new bool[FilterCount];

    readonly List<ChatUI> rows = new();
    bool openinput;
    int submitframe = -1;

    protected static DatabaseManager? db => DatabaseManager.instance;

    /// <summary>False while another panel takes Enter.</summary>
    protected virtual bool TakesEnter => true;

    protected override void Update()
    {
        if (inputchat is null) return;
        // The field opens a frame after the Enter, so that the same Enter does not submit it at once.
        if (openinput)
        {
            openinput = false;
            inputchat.ActivateInputField();
        }
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && TakesEnter && !EventSystem.keyboardTaken
            && submitframe != Time.frameCount)
            openinput = true;
    }

    /// <summary>The line input or the whisper name field gives up the keyboard; false when neither had it.</summary>
    public bool CloseInput()
    {
        openinput = false;
        foreach (var field in new[] { inputchat, inputwhisper })
            if (field is not null && field.isFocused)
            {
                field.EndEdit();
                return true;
            }
        return false;
    }

    /// <summary>Bound to the line input's submit: remembers the frame so its Enter does not open the input again.</summary>
    public void SubmitChat()
    {
        submitframe = Time.frameCount;
        SendChat();
    }

    /// <summary>Shows one line just appended to the log, reusing the oldest row once the panel holds more than the log's cap.</summary>
    public virtual void AddChatDisplay(ChatData chatdata)
    {
        if (chatcontent is null) return;
        var cap = db?.maxchatlog ?? 0;
        ChatUI? row = null;
        if (rows.Count > cap && rows.Count > 0)
        {
            row = rows[0];
            rows.RemoveAt(0);
            rows.Add(row);
            row.transform.SetAsLastSibling();
        }
        row ??= NewRow();
        if (row is null) return;
        row.UpdateData(chatdata);
        LayoutRows();
    }

    /// <summary>Rebuilds the rows from the log: one row per line, extra rows destroyed.</summary>
    public void SetupChatDisplay()
    {
        if (db is not { } d || chatcontent is null) return;
        var log = d.listchats;
        for (var i = rows.Count - 1; i >= log.Count; i--)
        {
            Destroy(rows[i].gameObject);
            rows.RemoveAt(i);
        }
        for (var i = 0; i < log.Count; i++)
        {
            var row = i < rows.Count ? rows[i] : NewRow();
            row?.UpdateData(log[i]);
        }
        LayoutRows();
    }

    ChatUI? NewRow()
    {
        if (prefabchat is null || chatcontent is null) return null;
        var row = Object.Instantiate(prefabchat, chatcontent.transform).GetComponent<ChatUI>();
        if (row is null)
        {
            Log.Warning("chat row template has no ChatUI");
            return null;
        }
        rows.Add(row);
        return row;
    }

    // Shown rows stack upwards from the bottom of the content, the newest lowest.
    void LayoutRows()
    {
        if (chatcontent is null) return;
        var y = 0f;
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            if (!rows[i].gameObject.activeSelf) continue;
            rows[i].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, y);
            y += RowHeight;
        }
        chatcontent.sizeDelta = chatcontent.sizeDelta with { Y = y };
        chatcontent.anchoredPosition = chatcontent.anchoredPosition with { Y = 0f };
    }

    public virtual void SetChatType(int typeno)
    {
        if (inputchat?.textComponent is { } text) text.color = db?.ChatColor((ChatType)typeno) ?? Color.white;
        selectchattype = (ChatType)typeno;
    }

    /// <summary>Reloads the channel filters (Guild always off), shows a channel's button only while its filter is on, and rebuilds the rows.</summary>
    public void RefreshChatOption()
    {
        for (var i = 0; i < btnchatoptions.Length && i < listchatoptions.Length; i++)
        {
            listchatoptions[i] = (db?.GetChatOption(i) ?? true) && i != ChatDisplay.GuildFilter;
            if (btnchatoptions[i] is { } button && button.gameObject.activeSelf != listchatoptions[i]) button.gameObject.SetActive(listchatoptions[i]);
        }
        SetupChatDisplay();
    }

    public void SendChat()
    {
        if (inputchat is null || db is not { } d || inputchat.text.Length == 0) return;
        var nick = d.userdata.nick;
        if (selectchattype == ChatType.Whisper && targetname.Length == 0)
        {
            // Shown at the next rebuild of the rows.
            d.AddChatLog(new ChatData(nick, "please input whisper name", ChatType.YellowSystem));
            inputchat.text = "";
            return;
        }
        var line = selectchattype == ChatType.Whisper
            ? new ChatData(nick, inputchat.text, ChatType.Whisper, targetname)
            : new ChatData(nick, inputchat.text, selectchattype);
        if (!d.SendChatRequest(line))
        {
            d.AddChatLog(line);
            AddChatDisplay(line);
        }
        inputchat.text = "";
    }

    public void SetInputWhisperName()
    {
        if (inputwhisper is { text.Length: > 0 }) targetname = inputwhisper.text;
    }

    public void OnWhiperEndEdit(string value)
    {
        targetname = value;
        AddtoWhisperList(value);
    }

    public void SetWhisperName(int index)
    {
        if (index < 0 || index >= txtwhisperlist.Length || txtwhisperlist[index] is not { text.Length: > 0 } slot) return;
        targetname = slot.text;
        if (inputwhisper is not null) inputwhisper.text = slot.text;
    }

    /// <summary>Puts a name at the head of the whisper slots, dropping the oldest; a name already there changes nothing.</summary>
    public void AddtoWhisperList(string value)
    {
        if (value.Length == 0) return;
        foreach (var slot in txtwhisperlist)
            if (slot?.text == value) return;
        for (var i = txtwhisperlist.Length - 1; i >= 1; i--)
            if (txtwhisperlist[i] is { } slot) slot.text = txtwhisperlist[i - 1]?.text ?? "";
        if (txtwhisperlist.Length > 0 && txtwhisperlist[0] is { } first) first.text = value;
        for (var i = 0; i < txtwhisperlist.Length; i++)
        {
            Log.Debug("whisper slot " + i);
            db?.SetWhisperOption(i, txtwhisperlist[i]?.text ?? "");
        }
    }

    /// <summary>The whisper slots take the stored names.</summary>
    protected void LoadWhisperList()
    {
        if (db is not { } d) return;
        for (var i = 0; i < txtwhisperlist.Length; i++)
            if (txtwhisperlist[i] is { } slot) slot.text = d.GetWhisperOption(i);
    }
}
