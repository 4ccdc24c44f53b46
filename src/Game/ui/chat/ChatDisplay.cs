using Engine;
using Game.session.records;

namespace Game.ui.chat;

/// <summary>
/// The HUD's compact chat panel, and the one way system lines reach the log. Its lines are mirrored into the full
/// chat window while that is shown; its filters decide which rows both show.
/// </summary>
public class ChatDisplay : ChatPanel
{
    public const int WorldFilter = 0, NationFilter = 1, GuildFilter = 2, PartyFilter = 3, NearbyFilter = 4, WhisperFilter = 5;

    /// <summary>The channel each filter index stands for, which its button selects.</summary>
    public static readonly ChatType[] FilterChannels = [ChatType.World, ChatType.Nation, ChatType.Guild, ChatType.Party, ChatType.Nearby, ChatType.Whisper];

    static ChatDisplay? current;

    /// <summary>The live panel; a destroyed one reads as none.</summary>
    public static ChatDisplay? instance => current.Exists() ? current : null;

    public GameObject? chatfullui;
    public GameObject? chatsettingsui;

    bool FullShown => chatfullui is { activeInHierarchy: true };

    protected override bool TakesEnter => !FullShown;

    protected override void Awake() => current = this;

    protected override void Start()
    {
        SetChatType((int)ChatType.Nearby);
        RefreshChatOption();
        LoadWhisperList();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Escape: closes the focused chat input, else the full chat window, else the channel filters; false when none was open.</summary>
    public bool CloseTop()
    {
        if (CloseInput() || ChatDisplayFull.instance?.CloseInput() == true) return true;
        var top = FullShown ? chatfullui : chatsettingsui is { activeSelf: true } ? chatsettingsui : null;
        top?.SetActive(false);
        return top is not null;
    }

    /// <summary>Prints a system line into the log and shows it; a red line repeating the log's last line is dropped.</summary>
    public void AddSystemChat(string message, ChatType chattype)
    {
        if (db is not { } d) return;
        var log = d.listchats;
        if (chattype == ChatType.RedSystem && log.Count >= 2 && log[^1].chat == message) return;
        d.AddChatLog(new ChatData("", message, chattype));
        if (log.Count > 0) AddChatDisplay(log[^1]);
    }

    public override void AddChatDisplay(ChatData chatdata)
    {
        base.AddChatDisplay(chatdata);
        if (FullShown) ChatDisplayFull.instance?.AddChatDisplay(chatdata);
    }

    public override void SetChatType(int typeno)
    {
        base.SetChatType(typeno);
        if (FullShown) ChatDisplayFull.instance?.SetChatType(typeno);
    }

    public void ToggleChatSettings() => chatsettingsui?.SetActive(!chatsettingsui.activeSelf);

    public void ShowChatFull() => chatfullui?.SetActive(true);
}
