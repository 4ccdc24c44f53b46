using Engine;
using Engine.UI;
using Game.session;
using Game.world;

namespace Game.ui.hud;

/// <summary>A repair countdown of the HUD: a step a second from <see cref="repairsec"/>, then the repair kit is used.</summary>
public abstract class RepairCountdownUI : Behaviour
{
    public const int RepairSeconds = 60;

    public Text? txtrepairtime;
    public Image? loadingimage;
    public int repairsec;
    public int maxrepairsec;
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

    /// <summary>One second down: the text and the bar show what is left.</summary>
    protected abstract void TimerStep();
}
