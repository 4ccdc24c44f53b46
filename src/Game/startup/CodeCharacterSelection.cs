/*
 * Keeps the selection screen in step with the session's userdata. Start clears the choice and
 * fills the slots; a slot whose character matches the session's current one calls back into
 * ChooseCharacter, as a press on it does later. ChooseCharacter copies the character into
 * userdata, from which the model is drawn and play is started, while selectcharid names the one to
 * mark and delete. The actions on a character first pass through ChosenOwner.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;

namespace Game.startup;

/// <summary>
/// "Scene Character Selection": the account's characters in five slots, the chosen one's model, and start, delete,
/// create and logout. The chosen slot's character (by id) is the one shown, started and deleted.
/// </summary>
public sealed class CodeCharacterSelection : Behaviour
{
    public const int SlotCount = 5;

    static CodeCharacterSelection? _instance;
    public static CodeCharacterSelection? instance => _instance;

    public GameObject? MainPlayer;
    /// <summary>
    /// Zero means nothing is chosen, so real character ids must be above zero.
    /// </summary>
    public int selectcharid;
    public InputField? inputpass;
    public GameObject? deleteui;
    public CharSlotSelectUI?[] charslotsui = new CharSlotSelectUI?[SlotCount];

    static CanvasManager? shell => CanvasManager.instance;
    static DatabaseManager? session => DatabaseManager.instance;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        ResetHideAll();
        RefreshCharSlotContent();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it is still this object, so a successor that has already
        // registered itself is kept.
        if (_instance == this) _instance = null;
    }

    public void ResetHideAll()
    {
        selectcharid = 0;
        CharacterModels.HideAll(MainPlayer!.transform);
        MarkChosenSlot();
    }

    public void RefreshCharSlotContent()
    {
        // Without a session the list is empty and every slot is hidden; characters beyond the
        // fifth get no slot.
        var chars = session?.userchars ?? [];
        for (var i = 0; i < charslotsui.Length; i++)
        {
            var slot = charslotsui[i]!;
            var shown = i < chars.Count;
            slot.gameObject.SetActive(shown);
            if (shown) slot.UpdateData(chars[i]);
        }
        // UpdateData may have chosen a character while later slots still held old ids, so the
        // marks are set again once all are filled.
        MarkChosenSlot();
    }

    public void ShowSelectCharacter()
    {
        if (session is { } owner) CharacterModels.Show(MainPlayer!.transform, owner.userdata);
    }

    /// <summary>A slot press, or the automatic choice of the last played character.</summary>
    public void ChooseCharacter(UserCharData chardata)
    {
        // Must come before ShowSelectCharacter, which picks the model from userdata and not from
        // the slot's record.
        session?.userdata.UpdateFromCharData(chardata);
        selectcharid = chardata.charid;
        ShowSelectCharacter();
        MarkChosenSlot();
    }

    void MarkChosenSlot()
    {
        foreach (var slot in charslotsui) slot?.MarkChosen(selectcharid);
    }

    public void LoadCreateCharacter()
    {
        // Five characters fill the slots; this limit has to move together with SlotCount.
        if ((session?.userchars.Count ?? 0) > 4) shell?.ShowInfo("Character Slot Full");
        else shell?.LoadSceneCreateCharacter();
    }

    public void StartPlayCharacter()
    {
        if (ChosenOwner() is not { } owner) return;
        // A character without a name gets a random number as its nick before the request goes out.
        if (owner.userdata.nick.Length == 0)
            owner.userdata.nick = RandomSource.Range(1000, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        owner.StartPlayCharacterRequest();
    }

    public void ShowDeletePopUp()
    {
        if (ChosenOwner() is not { } owner) return;
        // Guests delete without a password, so the field is hidden for them.
        inputpass!.gameObject.SetActive(!owner.userdata.isguest);
        deleteui!.SetActive(true);
    }

    public void DeleteCharacter()
    {
        if (ChosenOwner() is not { } owner) return;
        if (owner.userdata.isguest) owner.DeleteCharacterRequest(selectcharid);
        else if (inputpass!.text.Length == 0)
        {
            // Leaves the popup open for another try; the other two paths clear the field and close
            // it without waiting for an outcome.
            shell?.ShowInfo("Password is Empty");
            return;
        }
        else owner.DeleteCharacterRequest(selectcharid, inputpass.text);
        inputpass!.text = "";
        deleteui!.SetActive(false);
    }

    public void Logout() => shell?.Logout();

    // The session owner while a character is chosen; otherwise null, with the prompt to choose one shown.
    DatabaseManager? ChosenOwner()
    {
        if (selectcharid > 0 && session is { } owner) return owner;
        shell?.ShowInfo("Select Your Character");
        return null;
    }
}
