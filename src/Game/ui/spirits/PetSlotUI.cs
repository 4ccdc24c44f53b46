using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.skills;

namespace Game.ui.spirits;

/// <summary>One slot row of the spirit panel: a spirit with its active marker, an empty slot, or a locked one that offers the expander.</summary>
public class PetSlotUI : Behaviour
{
    public Image? petimage;
    public GameObject? petactivateui;
    public GameObject? lockslotui;
    public Button? btnpet;

    static DatabaseManager? db => DatabaseManager.instance;

    /// <summary>Shows the spirit; its click previews and details it, and an active spirit is shown so at once.</summary>
    public void UpdateData(Pet pet, UserPet userpet)
    {
        lockslotui?.SetActive(false);
        btnpet?.onClick.RemoveAllListeners();
        if (petimage is not null) petimage.sprite = SkillIcons.Get(pet.peticon, pet.petname);
        petactivateui?.SetActive(userpet.activate);
        void Show()
        {
            PetCameraDisplay.instance?.ChangeContent(userpet.petid);
            PetDisplay.instance?.ShowDetail(pet, userpet);
        }
        btnpet?.onClick.AddListener(Show);
        if (userpet.activate) Show();
    }

    public void EmptyData()
    {
        lockslotui?.SetActive(false);
        petactivateui?.SetActive(false);
        btnpet?.onClick.RemoveAllListeners();
        if (petimage is not null) petimage.sprite = db?.emptyskillicon;
    }

    public void UpdateLockSlot()
    {
        petactivateui?.SetActive(false);
        lockslotui?.SetActive(true);
        btnpet?.onClick.RemoveAllListeners();
        btnpet?.onClick.AddListener(AskAddSlot);
    }

    static void AskAddSlot()
    {
        var icon = db?.GetItemById(DatabaseManager.SpiritSlotExpander) is { } item ? SkillIcons.Get(item.icon, item.itemname) : null;
        CanvasManager.instance?.ShowPopupConfirm("Add Pet Slot", icon, confirm => confirm.onClick.AddListener(() => db?.UpdateMaxPetSlotRequest()));
    }
}
