using Engine;
using Engine.UI;
using Game.session;
using Game.world;

namespace Game.ui.hud;

/// <summary>The mech repair countdown: a minute of standing still, then the repair item is used.</summary>
public class RepairMechUI : Behaviour
{
    public const int RepairSeconds = 60;

    public Text? txtrepairtime;
    public Image? loadingimage;
    public int repairsec;
    public int maxrepairsec;
    public int intminute, intsec;
    public float updatesec;
    public int inventoryid;

    protected override void OnEnable()
    {
        maxrepairsec = repairsec;
        TimerStep();
    }

    protected override void Start()
    {
        maxrepairsec = repairsec;
        TimerStep();
    }

    protected override void Update()
    {
        updatesec += Time.deltaTime;
        if (updatesec >= 1f) TimerStep();
        if (repairsec > 0) return;
        DatabaseManager.instance?.UseItemInventoryRequest(inventoryid);
        if (PlayerControl.instance is { } control) control.isrepairspirit = false;
        gameObject.SetActive(false);
    }

    void TimerStep()
    {
        var r = repairsec;
        updatesec = 0f;
        intminute = r / 60;
        intsec = r % 60;
        repairsec = r - 1;
        if (txtrepairtime is not null)
            txtrepairtime.text = r >= 60 ? "Estimate time 0" + intminute + (intsec < 10 ? " : 0" : " : ") + intsec : "Estimate time 00 : " + (r - 1);
        if (loadingimage is not null && maxrepairsec > 0) loadingimage.fillAmount = (float)repairsec / maxrepairsec;
    }
}
