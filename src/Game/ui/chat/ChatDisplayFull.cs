using Engine;

namespace Game.ui.chat;

/// <summary>The full chat window, the compact panel's twin: shown on demand, it rebuilds its rows each time it opens.</summary>
public class ChatDisplayFull : ChatPanel
{
    static ChatDisplayFull? current;

    public static ChatDisplayFull? instance => current.Exists() ? current : null;

    protected override void Awake() => current = this;

    protected override void OnEnable()
    {
        SetupChatDisplay();
        RefreshChatOption();
        LoadWhisperList();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void HideChatFull() => gameObject.SetActive(false);
}
