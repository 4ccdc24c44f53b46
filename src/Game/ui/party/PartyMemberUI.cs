using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.hud;
using Game.ui.labels;
using Game.ui.skills;
using Game.world;

namespace Game.ui.party;

/// <summary>One other member on the HUD: name, job, HP and MP bars and five buff icons; a tap makes him the skill target.</summary>
public class PartyMemberUI : Behaviour
{
    public int id;
    public Text? txtnick;
    public Slider? hpslider, mpslider;
    public Image? playerjobicon, playerjobframe;
    public Button? btnclick;
    public List<Image> buffimage = new();
    /// <summary>The slot the row shows, while it shows one.</summary>
    public PartyUserData? member;

    static DatabaseManager? db => DatabaseManager.instance;

    /// <summary>Shows <paramref name="slot"/>, or hides the row when there is none.</summary>
    public void UpdateData(PartyUserData? slot)
    {
        btnclick?.onClick.RemoveAllListeners();
        member = slot is { IsUsed: true } ? slot : null;
        id = member?.sfsid ?? 0;
        gameObject.SetActive(member is not null);
        if (member is null) return;
        if (txtnick is not null) txtnick.text = member.nick;
        if (db?.FindJobIcon(member.selectjob) is { } job)
        {
            if (playerjobicon is not null) playerjobicon.sprite = SkillIcons.Get(job.icon, job.jobtype.ToString());
            if (playerjobframe is not null) playerjobframe.color = job.bgcolor;
        }
        UpdateHealth();
        CheckBuff();
        btnclick?.onClick.AddListener(OnClick);
    }

    public void UpdateHealth()
    {
        if (member is null) return;
        PlayerHUD.SetBar(hpslider, member.curhp, member.totalmaxhp);
        PlayerHUD.SetBar(mpslider, member.curmp, member.totalmaxmp);
    }

    /// <summary>Icon j shows buff j; icons past the member's buffs are hidden.</summary>
    public void CheckBuff()
    {
        if (member is null) return;
        for (var j = 0; j < buffimage.Count; j++)
        {
            var icon = buffimage[j];
            var shown = j < member.userbuffs.Count;
            if (icon.gameObject.activeSelf != shown) icon.gameObject.SetActive(shown);
            if (shown && db?.GetBuffById(member.userbuffs[j].buffid) is { } buff) icon.sprite = SkillIcons.Get(buff.bufficon, buff.buffname);
        }
    }

    /// <summary>The member becomes the target of the next ally skill, when he is in view.</summary>
    void OnClick()
    {
        Log.Info("call sfsid " + id);
        if (PlayerControl.instance is not { } control) return;
        control.castself = false;
        if (db?.GetNetworkTransform(id) is not { } target) return;
        control.castmarker = true;
        if (CrossHairUI.instance is { } crosshair) crosshair.istargetenemy = false;
        SkillController.instance?.UpdateTargetSelectedSkill();
        control.targetskill = target;
    }
}
