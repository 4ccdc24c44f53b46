using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.ui.hud;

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

    /// <summary>
    /// A spirit's label from the template, in the HUD's front layer and pointed at <paramref name="target"/>: the
    /// row's name, the owner's nickname and the row's HP range. Null without the template or the HUD.
    /// </summary>
    public static SpiritHud? Create(Transform target, Pet pet, string ownernick)
    {
        if (DatabaseManager.instance is not { } db || (db.prefabspirithud ??= Templates.Get(LabelTemplates.SpiritHud)) is not { } template
            || CanvasGameplay.instance is not { } hud) return null;
        var label = Instantiate(template);
        hud.AddToCanvasFront(label.transform);
        if (label.GetComponent<SpiritHud>() is not { } spirithud) return null;
        spirithud.target = target;
        LabelPlacement.SetText(spirithud.txtname, pet.petname);
        LabelPlacement.SetText(spirithud.txtplayername, ownernick);
        if (spirithud.hpslider is { } slider)
        {
            slider.minValue = 0;
            slider.maxValue = pet.maxhp;
        }
        return spirithud;
    }

    /// <summary>The hostile look: both names red, the bar's fill the red one.</summary>
    public void ChangeToRedBar()
    {
        if (txtname is not null) txtname.color = PlayerHUD.HostileColor;
        if (txtplayername is not null) txtplayername.color = PlayerHUD.HostileColor;
        if (redfill is not null && hpslider?.fillRect?.GetComponent<Image>() is { } fill) fill.sprite = redfill;
    }
}
