using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;

namespace Game.ui.events;

/// <summary>
/// The registration panel's countdowns to the event's start and end, taken from the server clock when the panel is
/// opened and then lowered by whole seconds; each stops at 00:00:00.
/// </summary>
public class EventRegisterUI : Behaviour
{
    /// <summary>The event that only shows its close button.</summary>
    public const int CloseOnlyEvent = 1;

    public Text? txtstarttime, txtendtime;
    public float sec;
    public double remainstartsec, remainendsec;
    public Button? btnyes, btnno, btnclose;

    public void UpdateFromGameEvent(GameEvent gameevent)
    {
        var running = gameevent.eventState is GameEventState.Start or GameEventState.Playing;
        txtstarttime?.gameObject.SetActive(!running);
        txtendtime?.gameObject.SetActive(running);
        var now = (DatabaseManager.instance?.servermstime ?? 0) / 1000;
        remainstartsec = Math.Max(0, gameevent.nextsec - now);
        remainendsec = Math.Max(0, gameevent.nextendsec - now);
        var closeonly = gameevent.eventid == CloseOnlyEvent;
        btnclose?.gameObject.SetActive(closeonly);
        btnyes?.gameObject.SetActive(!closeonly);
        btnno?.gameObject.SetActive(!closeonly);
    }

    protected override void OnEnable() => WriteTexts();

    protected override void Update()
    {
        sec += Time.deltaTime;
        if (sec <= 1f) return;
        sec = 0f;
        if (remainstartsec > 0) remainstartsec--;
        if (remainendsec > 0) remainendsec--;
        WriteTexts();
    }

    void WriteTexts()
    {
        if (txtstarttime is not null) txtstarttime.text = "Start In " + DurationText.Remaining(remainstartsec);
        if (txtendtime is not null) txtendtime.text = "End In " + DurationText.Remaining(remainendsec);
    }
}
