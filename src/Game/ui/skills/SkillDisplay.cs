using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;

namespace Game.ui.skills;

/// <summary>
/// The skill book: the catalogue's skills in the Offense, Assist and Basic tabs, the own job's first, each row with
/// its learned level; the skill detail; the skill points with the button that raises the maximum; and the
/// auto-potion settings, sent to the server each time the book closes.
/// </summary>
public class SkillDisplay : Behaviour
{
    public const float LineHeight = 80f, RowWidth = 240f, HeaderHeight = 30f;
    public const int SkippedEmote = 22;

    public static SkillDisplay? instance;

    public Text? txtmaxskillpoin, txtcurskillpoin;
    public Button? btnmaxskillpoin;
    public Template? prefabskill, prefabemoskill;
    /// <summary>The detail panel, carrying the <see cref="InfoSkillUI"/>.</summary>
    public GameObject? skillinfoui;
    public GameObject? offensetab, assisttab, basictab;
    public GameObject? offensescrollview, assistscrollview, basicscrollview;
    public RectTransform? offenseskillcontent, offensealljobskillcontent, assistskillcontent, assistalljobskillcontent, basicskillcontent, basicemocontent;
    public List<AutoItemUI> autoitemsui = new();
    public AutoItemUI? selectautoitemui;
    public List<Skill> dballskill = new();
    public List<Skill> dballjobskill = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        RefreshAutoPotion();
        RefreshSkillPoin();
        btnmaxskillpoin?.onClick.AddListener(AskMaxSkillPoin);
    }

    // The potions held may have changed while the book was closed.
    protected override void OnEnable()
    {
        RefreshContent();
        RefreshAutoPotion();
    }

    protected override void OnDisable() => db?.UpdateUserAutoPotRequest();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static void AskMaxSkillPoin()
    {
        var icon = db?.GetItemById(DatabaseManager.SkillShard) is { } item ? SkillIcons.Get(item.icon, item.itemname) : null;
        CanvasManager.instance?.ShowPopupConfirm("Add Max Skill Poin", icon, confirm => confirm.onClick.AddListener(() => db?.UpdateMaxSkillPoinRequest()));
    }

    public void RefreshSkillPoin()
    {
        if (db is not { } d) return;
        if (txtcurskillpoin is not null) txtcurskillpoin.text = d.curskillpoin.ToString();
        if (txtmaxskillpoin is not null) txtmaxskillpoin.text = d.maxskillpoin.ToString();
    }

    /// <summary>The points, then the list of the tab shown again: Offense, else Assist, else Basic.</summary>
    public void RefreshContent()
    {
        RefreshSkillPoin();
        if (offensetab is { activeSelf: true }) LoadOffenseSkill();
        else if (assisttab is { activeSelf: true }) LoadBuffSkill();
        else LoadBasicEmoSkill();
    }

    static bool IsOffense(Skill s) => s.skilltype is SkillType.Physical or SkillType.Magical or SkillType.Heal;

    public void LoadOffenseSkill()
    {
        ShowTab(offensetab, offensescrollview);
        if (db is not { } d) return;
        var job = d.userdata.selectjob;
        var skills = d.dataskills.dbskills;
        dballskill = skills.FindAll(s => IsOffense(s) && s.selectjob == job);
        dballjobskill = skills.FindAll(s => IsOffense(s) && s.selectjob == JobType.Total && s.selectrace != Races.Special);
        var own = DrawOwn(offenseskillcontent, dballskill);
        if (offensealljobskillcontent is not null)
            offensealljobskillcontent.anchoredPosition = offensealljobskillcontent.anchoredPosition with { Y = -own };
        DrawAllJob(offensealljobskillcontent, dballjobskill);
    }

    public void LoadBuffSkill()
    {
        ShowTab(assisttab, assistscrollview);
        if (db is not { } d) return;
        var job = d.userdata.selectjob;
        var buffs = d.dataskills.dbskills.FindAll(s => s.skilltype == SkillType.Buff && s.selectrace != Races.Special);
        dballskill = buffs.FindAll(s => s.selectjob == job);
        dballjobskill = buffs.FindAll(s => s.selectjob == JobType.Total);
        DrawOwn(assistskillcontent, dballskill);
        DrawAllJob(assistalljobskillcontent, dballjobskill);
    }

    public void LoadBasicEmoSkill()
    {
        ShowTab(basictab, basicscrollview);
        if (db is not { } d) return;
        var shown = d.dataemos.dbemoactions.FindAll(e => e.emotype != EmoActionType.OffMecha && e.id != SkippedEmote);
        var basic = shown.FindAll(e => e.emotype is EmoActionType.Attack or EmoActionType.Return);
        var others = shown.FindAll(e => e.emotype is not (EmoActionType.Attack or EmoActionType.Return));
        var emotes = others.FindAll(e => e.emotype == EmoActionType.EmoAll);
        emotes.AddRange(others.FindAll(e => e.emotype != EmoActionType.EmoAll));
        if (basicskillcontent is not null)
        {
            for (var i = 0; i < basic.Count; i++) Row(basicskillcontent, i + 2, i, prefabemoskill)?.UpdateData(basic[i]);
            SetHeight(basicskillcontent, basic.Count);
        }
        if (basicemocontent is not null)
            for (var j = 0; j < emotes.Count; j++) Row(basicemocontent, j + 1, j, prefabemoskill)?.UpdateData(emotes[j]);
    }

    // The own job's rows: one per skill, the rest destroyed; the height is returned.
    float DrawOwn(RectTransform? content, List<Skill> list)
    {
        if (content is null) return 0f;
        for (var i = 0; i < list.Count; i++) Row(content, i, i, prefabskill, header: false)?.UpdateData(list[i]);
        var parent = content.transform;
        while (parent.childCount > list.Count)
        {
            var extra = parent.GetChild(parent.childCount - 1);
            extra.SetParent(null);
            Destroy(extra.gameObject);
        }
        return SetHeight(content, list.Count);
    }

    // Every job's rows below the fixed header; rows past the list are left as they are.
    void DrawAllJob(RectTransform? content, List<Skill> list)
    {
        if (content is null) return;
        for (var j = 0; j < list.Count; j++) Row(content, j + 1, j, prefabskill)?.UpdateData(list[j]);
    }

    /// <summary>ceil(count / 2) lines of <see cref="LineHeight"/>, the width kept.</summary>
    public static float SetHeight(RectTransform content, int count)
    {
        var height = (count + 1) / 2 * LineHeight;
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
        return height;
    }

    // Child `child` of the content, made from the template when missing, placed two to a line.
    static SkillUI? Row(RectTransform content, int child, int entry, Template? template, bool header = true)
    {
        var parent = content.transform;
        var row = child < parent.childCount ? parent.GetChild(child).gameObject : template is null ? null : Instantiate(template, parent);
        if (row?.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(entry % 2 * RowWidth, -(header ? HeaderHeight : 0f) - entry / 2 * LineHeight);
        }
        return row?.GetComponent<SkillUI>();
    }

    void ShowTab(GameObject? tab, GameObject? view)
    {
        HideSkillInfo();
        foreach (var (t, v) in new[] { (offensetab, offensescrollview), (assisttab, assistscrollview), (basictab, basicscrollview) })
        {
            t?.SetActive(t == tab);
            v?.SetActive(v == view);
        }
    }

    public void ShowSkillInfo(Skill skill)
    {
        skillinfoui?.SetActive(true);
        skillinfoui?.GetComponent<InfoSkillUI>()?.UpdateData(skill);
    }

    public void HideSkillInfo() => skillinfoui?.SetActive(false);

    /// <summary>The first skill of the own job's list.</summary>
    public Skill? GetFirstSkill() => dballskill.Count > 0 ? dballskill[0] : null;

    /// <summary>Rows 0 and 1 the HP and MP thresholds, rows 2 and 3 the HP and MP potions with their pick.</summary>
    public void RefreshAutoPotion()
    {
        if (db is not { } d) return;
        for (var i = 0; i < autoitemsui.Count && i < 4; i++)
        {
            autoitemsui[i].UpdateData(d.autoitems[i % 2]);
            if (i >= 2) autoitemsui[i].UpdateButton();
        }
    }
}
