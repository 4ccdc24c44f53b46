/*
 * Toggles the notification list and the party details by key, polled from the HUD's Update, and
 * shows the badge from the count of waiting notifications.
 */
using Engine;
using Engine.UI;
using Game.ui.party;

namespace Game.ui.hud;

// The notification badge: shown while invitations wait; it opens their list, as N does.
public partial class CanvasGameplay
{
    public const KeyCode NotificationKey = KeyCode.N;

    public GameObject? notifactivateui;
    public GameObject? notificationui;

    /// <summary>
    /// The badge does not poll: call this after listnotifs changes. Without a DatabaseManager it is
    /// hidden.
    /// </summary>
    public void RefreshNotifUI() => notifactivateui?.SetActive(db is { } d && d.listnotifs.Count > 0);

    public void ToggleNotification()
    {
        if (notificationui is null) return;
        notificationui.SetActive(!notificationui.activeSelf);
    }

    void PartyKeys()
    {
        if (EventSystem.keyboardTaken) return;
        if (Input.GetKeyDown(NotificationKey)) ToggleNotification();
        if (Input.GetKeyDown(PartyMemberDisplay.PartyKey)) PartyMemberDisplay.instance?.TogglePartyDetailUI();
    }
}
