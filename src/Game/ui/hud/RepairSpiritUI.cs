using Engine;
using Engine.UI;
using Game.session;
using Game.world;

namespace Game.ui.hud;

/// <summary>The spirit repair countdown: a minute of standing still, the seconds left shown and the bar rising, then the kit is used.</summary>
public class RepairSpiritUI : Behaviour
{
    public const int RepairSeconds = 60;

    public static RepairSpiritUI? instance;

    public Text? txtrepairtime;
    public Image? loadingimage;
    public int repairsec;
    public int maxrepairsec;
    public float updatesec;
    public int inventoryid;

    protected override void Awake() => instance = this;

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

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void TimerStep()
    {
        updatesec = 0f;
        repairsec--;
        if (txtrepairtime is not null) txtrepairtime.text = repairsec.ToString();
        if (loadingimage is not null && maxrepairsec > 0) loadingimage.fillAmount = (float)(maxrepairsec - repairsec) / maxrepairsec;
    }
}
