using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.chat;

/// <summary>The channel filter settings: toggle i is the filter of index i, kept in the preferences.</summary>
public class ChattingSettings : Behaviour
{
    public Toggle?[] togchatlist = new Toggle?[ChatPanel.FilterCount];

    protected override void OnEnable()
    {
        if (DatabaseManager.instance is not { } d) return;
        for (var i = 0; i < togchatlist.Length; i++) togchatlist[i]?.SetIsOn(d.GetChatOption(i), false);
    }

    /// <summary>Stores every toggle (Guild's too, which the panels ignore) and reloads the chat panel's filters.</summary>
    public void SetChatOption()
    {
        if (DatabaseManager.instance is not { } d) return;
        for (var i = 0; i < togchatlist.Length; i++)
            if (togchatlist[i] is { } toggle) d.SetChatOption(i, toggle.isOn);
        ChatDisplay.instance?.RefreshChatOption();
    }
}
