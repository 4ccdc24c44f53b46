using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>The label over a spirit: its name, its owner's nickname and its HP bar; red when the owner is hostile.</summary>
public class SpiritHud : WorldLabel
{
    public const float Height = 2.5f;

    public Slider? hpslider;
    public Sprite? redfill;
    public Text? txtname, txtplayername;
    public GameObject? hpui;

    protected override Vector3 Offset => Vector3.UnitY * Height;

    protected override void SetVisible()
    {
        LabelPlacement.SetShown(txtname?.gameObject, lastvisible);
        LabelPlacement.SetShown(txtplayername?.gameObject, lastvisible);
        LabelPlacement.SetShown(hpui, lastvisible);
    }

    /// <summary>The hostile look: both names red, the bar's fill the red one.</summary>
    public void ChangeToRedBar()
    {
        if (txtname is not null) txtname.color = PlayerHUD.HostileColor;
        if (txtplayername is not null) txtplayername.color = PlayerHUD.HostileColor;
        if (redfill is not null && hpslider?.fillRect?.GetComponent<Image>() is { } fill) fill.sprite = redfill;
    }
}
