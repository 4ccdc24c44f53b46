using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>The label over a nation tower: its name and HP bar, at the template's offset above the tower.</summary>
public class TowerHud : WorldLabel
{
    public Slider? hpslider;
    public Image? hpfill;
    public Text? txtname;
    public GameObject? hpui;
    public Vector3 offset;

    protected override Vector3 Offset => offset;

    protected override void SetVisible()
    {
        LabelPlacement.SetShown(txtname?.gameObject, lastvisible);
        LabelPlacement.SetShown(hpui, lastvisible);
    }
}
