using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session;

namespace Game.ui.maps;

/// <summary>
/// The big map: the view of <see cref="mapcamera"/> over the whole map with a marker for each party member in the
/// same map. Opened in a party, it asks for the party's positions at once and then every
/// <see cref="PartyCheckSeconds"/>.
/// </summary>
public sealed class BigMapDisplay : Behaviour
{
    public const float PartyCheckSeconds = 3f;
    public const int MonsterMap = 2;

    public static BigMapDisplay? instance;

    public GameObject? monstermapui;
    public bool hasparty;
    public float partychecktime;
    public List<BigMapPartyUI> listpartyui = new();
    /// <summary>Draws the map into the panel's image while the map is open.</summary>
    public Camera? mapcamera;
    /// <summary>The size of the panel's map image, for placing the names over the markers.</summary>
    public Vector2 imagesize;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (mapcamera is not null) mapcamera.enabled = true;
        if (db is not { } d) return;
        hasparty = d.HasParty();
        if (hasparty)
        {
            d.PartyPositiontRequest();
            partychecktime = 0f;
        }
        RefreshMapPosition();
    }

    protected override void OnDisable()
    {
        if (mapcamera is not null) mapcamera.enabled = false;
        foreach (var marker in listpartyui) marker.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!hasparty) return;
        partychecktime += Time.deltaTime;
        if (partychecktime <= PartyCheckSeconds) return;
        db?.PartyPositiontRequest();
        partychecktime = 0f;
    }

    protected override void LateUpdate()
    {
        if (mapcamera is null) return;
        foreach (var marker in listpartyui)
        {
            if (!marker.gameObject.activeSelf || marker.txtname is null) continue;
            var at = mapcamera.WorldToViewportPoint(marker.transform.position);
            marker.txtname.rectTransform.anchoredPosition = new Vector2((at.X - 0.5f) * imagesize.X, (at.Y - 0.5f) * imagesize.Y + 14f);
        }
    }

    /// <summary>Marker i shows party slot i when it holds another member in this map.</summary>
    public void RefreshMapPosition()
    {
        if (db is not { } d) return;
        for (var i = 0; i < listpartyui.Count; i++)
        {
            var marker = listpartyui[i];
            var member = i < d.listpartyuserdata.Count ? d.listpartyuserdata[i] : null;
            var shown = member is not null && member.userid > 0 && member.mapid == d.mapid && member.userid != d.userdata.userid;
            marker.gameObject.SetActive(shown);
            marker.txtname?.gameObject.SetActive(shown);
            if (!shown) continue;
            marker.id = member!.sfsid;
            if (marker.txtname is not null) marker.txtname.text = member.nick;
            marker.transform.position = member.position;
        }
    }

    /// <summary>The monster layer shows only in the arena.</summary>
    public void OnShowMapMonster(bool on) => monstermapui?.SetActive(on && db?.mapid == MonsterMap);

    /// <summary>Closes the map when it is open; false when it was not.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } map || !map.gameObject.activeInHierarchy) return false;
        map.gameObject.SetActive(false);
        return true;
    }
}
