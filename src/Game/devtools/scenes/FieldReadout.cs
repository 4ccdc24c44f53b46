using Engine;
using Engine.UI;

namespace Game.devtools.scenes;

/// <summary>Shows a script's fields in a test scene, a few times a second (the values change faster than one reads).</summary>
public class FieldReadout : Behaviour
{
    public Func<string>? text;
    public Text? label;
    public float interval = 0.25f;

    float sinceShown = float.MaxValue;

    protected override void Update()
    {
        sinceShown += Time.unscaledDeltaTime;
        if (sinceShown < interval || text is null || !label.Exists()) return;
        sinceShown = 0;
        label!.text = text();
    }
}
