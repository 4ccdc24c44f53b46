using Engine;
using Engine.UI;

namespace Game.ui.events;

/// <summary>The nation war's remaining time, lowered by whole seconds; the "tda" reply sets it from the war's end.</summary>
public class NationWarTimeUI : Behaviour
{
    public float timecount;
    public Text? txttime;
    public double remainingsec;

    protected override void Start() => WriteText();

    protected override void Update()
    {
        timecount += Time.deltaTime;
        if (timecount < 1f) return;
        timecount = 0f;
        if (remainingsec > 0) remainingsec--;
        WriteText();
    }

    void WriteText()
    {
        if (txttime is not null) txttime.text = "Remain " + DurationText.Remaining(remainingsec);
    }
}
