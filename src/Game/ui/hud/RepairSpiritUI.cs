namespace Game.ui.hud;

/// <summary>The spirit repair countdown: a minute of standing still, the seconds left shown and the bar rising, then the kit is used.</summary>
public class RepairSpiritUI : RepairCountdownUI
{
    public static RepairSpiritUI? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void TimerStep()
    {
        updatesec = 0f;
        repairsec--;
        if (txtrepairtime is not null) txtrepairtime.text = repairsec.ToString();
        if (loadingimage is not null && maxrepairsec > 0) loadingimage.fillAmount = (float)(maxrepairsec - repairsec) / maxrepairsec;
    }
}
