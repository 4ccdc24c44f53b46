using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;

namespace Game.ui.spirits;

/// <summary>
/// The spirit panel: the player's spirits in five slot rows (rows past the usable slots locked), the selected spirit's
/// name, description and HP, make active and release, the 3D preview and the four spirit-skill icons. It sends
/// requests and redraws from the records; the server's replies change them.
/// </summary>
public class PetDisplay : Behaviour
{
    public const string NoSpirit = "No Spirit", SelectSpirit = "Select Your Spirit", ReleaseQuestion = "Are you want to release";

    public static PetDisplay? instance;

    public Text? txtpetname, txtpetdesc, txtpetcurhp;
    public Image? petimagehp;
    public int selectslotno;
    public List<PetSlotUI> listpetslotui = new();
    public List<PetSkillSlotUI> listpetskillslotui = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        SetPreview(true);
        RefreshContent();
    }

    protected override void OnDisable() => SetPreview(false);

    static void SetPreview(bool on)
    {
        if (PetCameraDisplay.instance?.previewcamera is { } camera) camera.enabled = on;
    }

    // The first refresh has already shown the active spirit or emptied the detail: emptying it again here would leave
    // the active spirit previewed but not selected.
    protected override void Start() => RefreshPetSkillContent();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Row i shows the i-th spirit by slot number while i is below the usable slots, else it is locked.</summary>
    public void RefreshContent()
    {
        if (db is not { } d) return;
        var listed = Listed(d);
        var activeshown = false;
        for (var i = 0; i < listpetslotui.Count; i++)
        {
            var row = listpetslotui[i];
            if (i >= d.maxpetslot) row.UpdateLockSlot();
            else if (i < listed.Count)
            {
                var (userpet, pet) = listed[i];
                row.UpdateData(pet, userpet);
                activeshown |= userpet.activate;
            }
            else row.EmptyData();
        }
        if (listed.Count > 0 && selectslotno != 0 && activeshown) return;
        EmptyDisplay();
        PetCameraDisplay.instance?.HideContent();
    }

    // The spirits in slots, by slot number; one without a catalogue row is left out.
    static List<(UserPet userpet, Pet pet)> Listed(DatabaseManager d)
    {
        var listed = new List<(UserPet, Pet)>();
        foreach (var userpet in d.userpets.Where(p => p.slotno > 0).OrderBy(p => p.slotno))
        {
            if (d.FindPetById(userpet.petid) is { } pet) listed.Add((userpet, pet));
            else Log.Warning("spirit " + userpet.petid + " of slot " + userpet.slotno + " has no catalogue row");
        }
        return listed;
    }

    public void ShowDetail(Pet? pet, UserPet userpet)
    {
        if (pet is null)
        {
            Log.Warning("spirit " + userpet.petid + " has no catalogue row");
            return;
        }
        selectslotno = userpet.slotno;
        Set(txtpetname, pet.petname);
        Set(txtpetdesc, pet.petdesc);
        Set(txtpetcurhp, userpet.curhp.ToString());
        if (petimagehp is not null) petimagehp.fillAmount = pet.maxhp > 0 ? Math.Clamp((float)userpet.curhp / pet.maxhp, 0f, 1f) : 0f;
    }

    public void EmptyDisplay()
    {
        Set(txtpetname, NoSpirit);
        Set(txtpetdesc, "");
        Set(txtpetcurhp, "");
        if (petimagehp is not null) petimagehp.fillAmount = 0f;
        selectslotno = 0;
    }

    public void ActivatePet()
    {
        if (selectslotno <= 0) CanvasManager.instance?.ShowInfo(SelectSpirit);
        else db?.PetActivateRequest(selectslotno);
    }

    /// <summary>Asks first; the slot released is the one selected when the question was asked, whatever a refresh selects meanwhile.</summary>
    public void ReleasePet()
    {
        if (selectslotno <= 0)
        {
            CanvasManager.instance?.ShowInfo(SelectSpirit);
            return;
        }
        var slotno = selectslotno;
        CanvasManager.instance?.ShowPopupConfirm(ReleaseQuestion, confirm => confirm.onClick.AddListener(() => db?.PetReleaseRequest(slotno)));
    }

    /// <summary>Icon i shows the spirit-skill catalogue's entry i.</summary>
    public void RefreshPetSkillContent()
    {
        if (db is not { } d) return;
        var skills = d.datapetskills.petskills;
        for (var i = 0; i < listpetskillslotui.Count && i < skills.Count; i++) listpetskillslotui[i].UpdateData(skills[i]);
    }

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
