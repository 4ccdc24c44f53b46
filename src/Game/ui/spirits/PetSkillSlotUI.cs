using Engine;
using Engine.UI;
using Game.session.catalogue;
using Game.ui.skills;

namespace Game.ui.spirits;

/// <summary>One spirit-skill icon of the spirit panel; a click picks the spirit skill for a skill-bar slot.</summary>
public class PetSkillSlotUI : Behaviour
{
    public Image? petskillimage;
    public Button? btnclick;
    public PetSkill? selectpetskill;

    public void UpdateData(PetSkill petskill)
    {
        selectpetskill = petskill;
        if (petskillimage is not null) petskillimage.sprite = SkillIcons.Get(petskill.icon, petskill.name);
        btnclick?.onClick.RemoveAllListeners();
        btnclick?.onClick.AddListener(Select);
    }

    void Select()
    {
        if (SkillController.instance is not { } bar || selectpetskill is null) return;
        if (bar.islock) bar.SetLock();
        bar.SetSelectSkill(selectpetskill);
    }
}
