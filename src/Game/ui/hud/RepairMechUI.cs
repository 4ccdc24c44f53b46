namespace Game.ui.hud;

/// <summary>The mech repair countdown: a minute of standing still, then the repair item is used.</summary>
public class RepairMechUI : RepairCountdownUI
{
    public int intminute, intsec;

    protected override void TimerStep()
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
