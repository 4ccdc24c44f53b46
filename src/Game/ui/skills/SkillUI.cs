using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;

namespace Game.ui.skills;

/// <summary>One row of the skill book: a skill with its learned level and its info button, or an emote.</summary>
public class SkillUI : Behaviour
{
    public Text? txtname, txtskilllevel;
    public Image? image;
    public Button? btninfo, btnskill;
    /// <summary>The cover over a skill not learned.</summary>
    public GameObject? hasnoskill;

    /// <summary>A learned skill goes to the skill bar from its button; one not learned shows "0/0" under its cover.</summary>
    public void UpdateData(Skill skill)
    {
        Set(txtname, skill.skillname);
        if (image is not null) image.sprite = SkillIcons.Get(skill.skillicon, skill.skillname);
        btninfo?.onClick.RemoveAllListeners();
        btninfo?.onClick.AddListener(() => SkillDisplay.instance?.ShowSkillInfo(skill));
        btnskill?.onClick.RemoveAllListeners();
        if (DatabaseManager.instance?.FindUserSkillBySkillId(skill.skillid) is not { } learned)
        {
            Set(txtskilllevel, "0/0");
            hasnoskill?.SetActive(true);
            return;
        }
        Set(txtskilllevel, learned.level + "/" + learned.levelpoin);
        hasnoskill?.SetActive(false);
        btnskill?.onClick.AddListener(() => SkillController.instance?.SetSelectSkill(skill));
    }

    public void UpdateData(EmoAction emoaction)
    {
        Set(txtname, emoaction.name);
        if (image is not null) image.sprite = SkillIcons.Get(emoaction.icon, emoaction.name);
        btnskill?.onClick.RemoveAllListeners();
        btnskill?.onClick.AddListener(() => SkillController.instance?.SetSelectSkill(emoaction));
    }

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
