/*
 * Edits the session's userdata directly as the player picks nation, job and gender, so the record
 * is at once the preview's source and the content of the later create request. The setters go
 * through Choose, which applies one change and redraws the model. RegisterNewCharacter checks the
 * nickname, stores it in the same record and sends the request.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;

namespace Game.startup;

/// <summary>"Scene Create Character": nation, job and gender on a live model, a nickname, and the create request.</summary>
public sealed class CodeChooseCharacter : Behaviour
{
    /// <summary>
    /// Refused nickname parts, lower case: staff titles and their look-alikes, religions and religious figures,
    /// ethnic slurs, profanity and sexual terms. "gm " and "mod " match only where a blank follows.
    /// </summary>
    static readonly string[] BlockedNicks =
    [
        "gamemaster", "game master", "gm ", "gamemastr", "admin", "adm1n", "4dmin", "moderator", "m0derator", "mod ",
        "owner", "0wner", "developer", "devel0per", "publisher", "publ1sher", "script", "scr1pt",
        "god", "allah", "jesus", "christ", "buddha", "muhammad", "mohammed", "yesus", "tuhan", "dewa",
        "krishna", "vishnu", "shiva", "dios", "gott", "rabbi",
        "nigger", "nigga", "chink", "gook", "kike", "kafir",
        "fuck", "fck", "shit", "bitch", "cunt", "dick", "pussy", "penis", "vagina", "sex", "porn", "asshole", "bastard",
        "whore", "slut", "tits", "boobs", "anal", "anjing", "bangsat", "kontol", "memek", "ngentot", "puta", "merde", "scheisse",
    ];

    /// <summary>
    /// Indexed by the current nation's number to give the next one, so the order here must follow
    /// the numbering of Races.
    /// </summary>
    static readonly Races[] NationCycle = [Races.Akhan, Races.Neo, Races.Human];

    static CodeChooseCharacter? _instance;
    public static CodeChooseCharacter? instance => _instance;

    public InputField? inputnick;
    public Text? txtclassname;
    /// <summary>
    /// Job number from 0 to 4, kept here as well as in userdata; its value at Start is the job
    /// first shown.
    /// </summary>
    public int jobclassno;
    public GameObject? MainPlayer;
    public List<string> listblocknick = new();

    static CanvasManager? shell => CanvasManager.instance;
    static DatabaseManager? session => DatabaseManager.instance;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        SetupDefault();
        // Replaces whatever the list held; until this runs the list is normally empty and
        // IsBlockNick finds nothing to refuse.
        listblocknick = [.. BlockedNicks];
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void SetupDefault()
    {
        // Without a session neither the label nor the model is set up.
        if (session is not { } owner) return;
        owner.userdata.isMale = true;
        owner.userdata.selectrace = Races.Human;
        owner.userdata.selectjob = (JobType)jobclassno;
        txtclassname!.text = ((JobType)jobclassno).ToString();
        ShowSelectCharacter();
    }

    public void ShowSelectCharacter()
    {
        if (session is { } owner) CharacterModels.Show(MainPlayer!.transform, owner.userdata);
    }

    public void ChangeGender(bool ismale) => Choose(r => r.isMale = ismale);

    public void SetHumanRaces() => Choose(r => r.selectrace = Races.Human);

    public void SetAkhanRaces() => Choose(r => r.selectrace = Races.Akhan);

    public void SetNeoRaces() => Choose(r => r.selectrace = Races.Neo);

    /// <summary>Human → Akhan → Neo → Human.</summary>
    public void ChangeRaces() => Choose(r => r.selectrace = NationCycle.ElementAtOrDefault((int)r.selectrace));

    /// <summary>
    /// Wraps within the five jobs, 4 to 0 and back. The model list holds five jobs per nation, so a
    /// job of 5 would land on the next nation's first model.
    /// </summary>
    public void NextJob() => SetJob(jobclassno == 4 ? 0 : jobclassno + 1);

    public void PrevJob() => SetJob(jobclassno == 0 ? 4 : jobclassno - 1);

    void SetJob(int job)
    {
        jobclassno = job;
        // The label changes even without a session, whereas Choose then does nothing.
        txtclassname!.text = ((JobType)job).ToString();
        Choose(r => r.selectjob = (JobType)job);
    }

    void Choose(Action<UserData> change)
    {
        if (session is not { } owner) return;
        change(owner.userdata);
        ShowSelectCharacter();
    }

    public void RegisterNewCharacter()
    {
        var nick = inputnick!.text;
        // Three characters are refused and four pass; blanks count, since the text is not trimmed.
        if (nick.Length <= 3) shell?.ShowInfo("nick minimum 4 character");
        else if (IsBlockNick(nick)) shell?.ShowInfo("improper username");
        else if (session is { } owner)
        {
            // The request takes no arguments, so the nick has to be in the record before the call.
            owner.userdata.nick = nick;
            owner.RegisterNewCharacterRequest();
        }
    }

    public bool IsBlockNick(string nick)
    {
        // Only the nick is lowered, so an entry with a capital letter would never match.
        var lower = nick.ToLowerInvariant();
        // Matches anywhere in the nick: "Admin77" becomes "admin77" and is refused for "admin".
        // "GM Bob" is refused for "gm ", while "GMBob" has no blank there and passes that entry.
        return listblocknick.Exists(entry => lower.Contains(entry, StringComparison.Ordinal));
    }

    public void LoadCharacterSelection() => shell?.LoadSceneCharacter();
}
