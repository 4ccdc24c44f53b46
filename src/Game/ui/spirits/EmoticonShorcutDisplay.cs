using Engine;
using Game.session;
using Game.session.catalogue;
using Game.ui.skills;
using Game.world;

namespace Game.ui.spirits;

/// <summary>
/// The emote shortcut panel: a row of buttons that perform the catalogue's emotes at once, the attack, mech-off and
/// return emotes left out. The row is filled once, when the panel starts.
/// </summary>
public class EmoticonShorcutDisplay : Behaviour
{
    public Transform? content;
    public EmoShorcutUI[] listemoui = [];

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Start()
    {
        if (content is not null) listemoui = content.gameObject.GetComponentsInChildren<EmoShorcutUI>(true);
        RefreshContent();
    }

    public void RefreshContent()
    {
        var emotes = db is { } d ? Listable(d.dataemos.dbemoactions) : [];
        for (var i = 0; i < listemoui.Length; i++)
        {
            var button = listemoui[i];
            if (i >= emotes.Count)
            {
                button.gameObject.SetActive(false);
                continue;
            }
            var emote = emotes[i];
            if (button.image is not null) button.image.sprite = SkillIcons.Get(emote.icon, emote.name);
            button.btn?.onClick.RemoveAllListeners();
            button.btn?.onClick.AddListener(() => PlayerControl.instance?.EmoActionCall(emote));
        }
    }

    public static List<EmoAction> Listable(List<EmoAction> emotes) =>
        emotes.Where(e => e.emotype is not (EmoActionType.Attack or EmoActionType.OffMecha or EmoActionType.Return)).ToList();
}
