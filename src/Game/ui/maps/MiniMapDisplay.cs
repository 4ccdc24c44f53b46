using System.Globalization;
using Engine;
using Engine.UI;
using Game.session;
using Game.world;

namespace Game.ui.maps;

/// <summary>
/// The texts around the minimap: the player's rounded position and the ping in its colour band. Its buttons, and the
/// keys <see cref="BigMapKey"/> and <see cref="SettingsKey"/>, open the big map and the settings menu.
/// </summary>
public sealed class MiniMapDisplay : Behaviour
{
    public const float MaxPing = 999f;
    public const KeyCode BigMapKey = KeyCode.M, SettingsKey = KeyCode.O;
    public static readonly Color GoodPing = new(0.2f, 0.9f, 0.3f), FairPing = new(1f, 0.85f, 0.1f), BadPing = new(0.95f, 0.2f, 0.2f);

    public static MiniMapDisplay? instance;

    public Text? txtposition, txtping, txtms;
    public GameObject? bigmap, settingsmenu;
    int shownx, shownz;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (txtposition is not null) txtposition.text = "0,0";
        UpdatePing();
    }

    protected override void Update()
    {
        // Letters typed into a text field are not shortcuts.
        if (!EventSystem.keyboardTaken)
        {
            if (Input.GetKeyDown(BigMapKey)) ToggleBigMap();
            if (Input.GetKeyDown(SettingsKey)) ToggleSettings();
        }
        if (MiniMapCamera.instance is not { isReady: true } || !PlayerControl.instance.Exists()) return;
        var p = PlayerControl.instance!.transform.position;
        // Halfway values round to the even neighbour.
        int x = (int)MathF.Round(p.X), z = (int)MathF.Round(p.Z);
        // The text starts as "0,0", so only a change is written.
        if (txtposition is null || (x == shownx && z == shownz)) return;
        (shownx, shownz) = (x, z);
        txtposition.text = x.ToString(CultureInfo.InvariantCulture) + "," + z.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Colours and writes the ping; a ping above <see cref="MaxPing"/> is clamped in the session owner itself.</summary>
    public void UpdatePing()
    {
        if (db is not { } d) return;
        Color colour;
        if (d.ping < 101f) colour = GoodPing;
        else if (d.ping < 201f) colour = FairPing;
        else
        {
            colour = BadPing;
            if (d.ping > MaxPing) d.ping = MaxPing;
        }
        if (txtping is not null)
        {
            txtping.text = ((int)d.ping).ToString(CultureInfo.InvariantCulture);
            txtping.color = colour;
        }
        if (txtms is not null) txtms.color = colour;
    }

    public void ToggleBigMap() => bigmap?.SetActive(!bigmap.activeSelf);

    public void ToggleSettings() => settingsmenu?.SetActive(!settingsmenu.activeSelf);
}
