using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;

namespace Game.startup;

/// <summary>
/// One of the five character slots of the selection screen: job icon, frame in the job's colour, name and fame, and
/// the mark shown while its character is the chosen one.
/// </summary>
public sealed class CharSlotSelectUI : Behaviour
{
    public Image? image;
    public Image? jobframe;
    public Text? txtname;
    public Text? txtfame;
    public GameObject? chosenmark;
    int charid;

    static readonly Dictionary<string, Sprite> icons = new();

    public void UpdateData(UserCharData chardata)
    {
        charid = chardata.charid;
        txtname!.text = chardata.nick;
        txtfame!.text = chardata.totalfame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var session = DatabaseManager.instance;
        if (session?.FindJobIcon(chardata.job) is { } job)
        {
            image!.sprite = IconOf(job);
            jobframe!.color = job.bgcolor;
        }
        else Log.Warning($"no job icon for job {chardata.job}");

        if (session is not null && chardata.charid == session.userdata.charid) CodeCharacterSelection.instance?.ChooseCharacter(chardata);
        var button = GetComponent<Button>()!;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => CodeCharacterSelection.instance?.ChooseCharacter(chardata));
    }

    /// <summary>Shows the mark while the slot shows the character <paramref name="chosen"/>.</summary>
    public void MarkChosen(int chosen) => chosenmark?.SetActive(gameObject.activeSelf && chosen > 0 && charid == chosen);

    // One sprite per icon name, so the window keeps one texture for each.
    static Sprite IconOf(JobIcon job)
    {
        if (!icons.TryGetValue(job.icon, out var sprite))
        {
            sprite = Sprite.Icon(job.icon, job.jobtype.ToString()[..1], job.bgcolor, Color.white);
            icons[job.icon] = sprite;
        }
        return sprite;
    }
}
