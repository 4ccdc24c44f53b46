using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.hud;
using Game.ui.skills;

namespace Game.ui.labels;

/// <summary>
/// The label over a player, the local one included: the nickname (plain text: what a player types is never read as
/// markup), the HP and MP bars, the fame icon, red when hostile and in the party colour while in a party. It follows
/// the player's body, or the mech's while the player rides one.
/// </summary>
public class PlayerHUD : Behaviour
{
    public static readonly Vector3 FootOffset = new(0f, 2.5f, 0f), MechOffset = new(0f, 4.2f, 0f);
    public const int FameStep = 12;
    public static readonly Color HostileColor = new(1f, 0.2f, 0.2f);

    public Text? txtname;
    public Slider? hpslider, mpslider;
    public Sprite? redfill;
    public Image? fameimage;
    public Transform? target;
    public Vector3 ScreenPos;
    public Vector3 extraoffset = FootOffset;
    public Renderer? m_Renderer;
    public bool lastvisible;
    public int mechid;
    RectTransform? rect;
    int lastfame = -1;
    Races lastrace;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (target.Exists()) m_Renderer = FindRenderer(true);
        Place();
        lastvisible = LabelPlacement.IsVisible(m_Renderer);
        SetVisible(lastvisible);
    }

    protected override void LateUpdate()
    {
        if (!target.Exists())
        {
            gameObject.SetActive(false);
            return;
        }
        if (!m_Renderer.Exists()) m_Renderer = FindRenderer(true);
        var visible = LabelPlacement.IsVisible(m_Renderer);
        if (visible != lastvisible)
        {
            lastvisible = visible;
            SetVisible(visible);
        }
        if (visible) Place();
    }

    void Place()
    {
        if (target.Exists()) ScreenPos = LabelPlacement.Place(rect, target!.position + extraoffset, ScreenPos);
    }

    void SetVisible(bool visible)
    {
        LabelPlacement.SetShown(txtname?.gameObject, visible);
        LabelPlacement.SetShown(hpslider?.transform.parent?.gameObject, visible);
    }

    SkinnedMeshRenderer? FindRenderer(bool includeInactive)
    {
        if (!includeInactive) return target!.GetComponentInChildren<SkinnedMeshRenderer>();
        return target!.GetComponentInChildren<SkinnedMeshRenderer>(true);
    }

    /// <summary>Fills the label from a player's record.</summary>
    public void UpdateData(UserData data)
    {
        LabelPlacement.SetText(txtname, data.nick);
        SetBar(hpslider, data.curhp, data.totalmaxhp);
        SetBar(mpslider, data.curmp, data.totalmaxmp);
        if (CanvasGameplay.instance is { } hud) hud.SetupUserHealthBar();

        var db = DatabaseManager.instance;
        var me = db?.userdata;
        if (me is not null && IsHostile(data, me, db!.ispeacerace))
        {
            if (txtname is not null) txtname.color = HostileColor;
            if (redfill is not null && hpslider?.fillRect?.GetComponent<Image>() is { } fill) fill.sprite = redfill;
        }

        if (data.mechid != mechid)
        {
            if (data.mechid > 0)
            {
                if (target.Exists()) m_Renderer = FindRenderer(false);
                extraoffset = MechOffset;
            }
            else
            {
                if (target.Exists()) m_Renderer = FindRenderer(true);
                extraoffset = FootOffset;
            }
            mechid = data.mechid;
        }

        if (fameimage is null) return;
        if (data.totalfame <= 0)
        {
            LabelPlacement.SetShown(fameimage.gameObject, false);
            return;
        }
        LabelPlacement.SetShown(fameimage.gameObject, true);
        if (db is not null && (data.totalfame != lastfame || data.selectrace != lastrace))
        {
            (lastfame, lastrace) = (data.totalfame, data.selectrace);
            fameimage.sprite = SkillIcons.Get(db.GetFameRankIcon(data.totalfame, data.selectrace), "Fame");
        }
        var at = fameimage.rectTransform.anchoredPosition;
        fameimage.rectTransform.anchoredPosition = new Vector2(FameX(data.nick), at.Y);
    }

    /// <summary>Where the fame icon sits: to the right of the name, by half its length.</summary>
    public static float FameX(string nick) => nick.Length / 2 * FameStep + FameStep;

    /// <summary>In a peace-race map players of another nation are hostile; elsewhere every other player.</summary>
    public static bool IsHostile(UserData data, UserData me, bool peacerace) =>
        peacerace ? data.selectrace != me.selectrace : data.userid != me.userid;

    /// <summary>A bar from 0 to <paramref name="max"/> at <paramref name="value"/>.</summary>
    public static void SetBar(Slider? slider, int value, int max)
    {
        if (slider is null) return;
        slider.minValue = 0;
        slider.maxValue = max;
        slider.value = value;
    }

    /// <summary>The name in the party colour.</summary>
    public void UpdatePartyColor()
    {
        if (txtname is not null && DatabaseManager.instance?.catalogue.chatcolors is { Count: > PartyColorIndex } colors) txtname.color = colors[PartyColorIndex];
    }

    public void UpdateToNormal()
    {
        if (txtname is not null) txtname.color = Color.white;
    }

    public const int PartyColorIndex = 2;
}
