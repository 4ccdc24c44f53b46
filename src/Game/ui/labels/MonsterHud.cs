using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>
/// The label over a monster or NPC: its name, and its HP bar only while the monster is hurt (an NPC, without an HP
/// range, never shows one).
/// </summary>
public class MonsterHud : WorldLabel
{
    public const float Height = 2.5f, NpcHeight = 3f;

    public Slider? hpslider;
    public Text? txtname;
    public GameObject? hpui;
    public bool isnpc;

    protected override Vector3 Offset => Vector3.UnitY * (isnpc ? NpcHeight : Height);

    protected override void SetVisible()
    {
        LabelPlacement.SetShown(txtname?.gameObject, lastvisible);
        CheckHpVisible();
    }

    /// <summary>The bar shows while the label does and the monster is not at its maximum.</summary>
    public void CheckHpVisible()
    {
        LabelPlacement.SetShown(hpui, lastvisible && hpslider is not null && hpslider.value != hpslider.maxValue);
    }

    /// <summary>The NPC look: a white name, set higher.</summary>
    public void UpdateToNormalColor()
    {
        if (txtname is not null) txtname.color = Color.white;
        isnpc = true;
    }
}
