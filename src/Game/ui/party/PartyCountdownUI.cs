using Engine;
using Engine.UI;

namespace Game.ui.party;

/// <summary>The party's 15-second panels: each counts down afresh whenever it shows, and hides itself when the time is up.</summary>
public abstract class PartyCountdownUI : Behaviour
{
    public const float Seconds = 15f;

    public float count;
    public Text? txtcount;
    int shown = -1;

    protected override void OnEnable()
    {
        shown = -1;
        count = Seconds;
    }

    protected override void Update()
    {
        if (count <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        count -= Time.deltaTime;
        // The text changes once a second, not every frame.
        var left = Math.Max(0, (int)MathF.Ceiling(count));
        if (txtcount is null || left == shown) return;
        shown = left;
        txtcount.text = Caption(left);
    }

    /// <summary>The text of the whole seconds left.</summary>
    protected abstract string Caption(int left);
}
