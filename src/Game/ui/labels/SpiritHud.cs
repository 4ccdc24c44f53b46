using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>The label over a spirit: its name, its owner's nickname and its HP bar; red when the owner is hostile.</summary>
public class SpiritHud : Behaviour
{
    public const float Height = 2.5f;

    public Slider? hpslider;
    public Sprite? redfill;
    public Text? txtname, txtplayername;
    public GameObject? hpui;
    public Transform? target;
    public Vector3 ScreenPos;
    public Renderer? m_Renderer;
    public bool lastvisible;
    RectTransform? rect;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (target.Exists()) m_Renderer = target!.GetComponentInChildren<Renderer>();
        lastvisible = LabelPlacement.IsVisible(m_Renderer);
        SetVisible();
    }

    protected override void LateUpdate()
    {
        if (!target.Exists()) return;
        if (!m_Renderer.Exists()) m_Renderer = target!.GetComponentInChildren<Renderer>();
        var visible = LabelPlacement.IsVisible(m_Renderer);
        if (visible != lastvisible)
        {
            lastvisible = visible;
            SetVisible();
        }
        if (visible) ScreenPos = LabelPlacement.Place(rect, target!.position + Vector3.UnitY * Height, ScreenPos);
    }

    void SetVisible()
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
