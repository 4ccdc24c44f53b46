using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.maps;

/// <summary>The server clock, written again about once a second; the clock itself advances with the session's tick.</summary>
public sealed class DateTimeText : Behaviour
{
    public Text? txttime;
    public float sec;

    protected override void Start()
    {
        txttime = GetComponent<Text>();
        Write();
    }

    protected override void Update()
    {
        sec += Time.deltaTime;
        if (sec <= 1f) return;
        Write();
        sec = 0f;
    }

    void Write()
    {
        if (txttime is not null && DatabaseManager.instance is { } db) txttime.text = DateTimeExtension.toDate(db.servermstime);
    }
}
