/*
 * Copies the DatabaseManager's ping into the Text on the same object; with either of them absent,
 * the label keeps the text it had.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.maps;

/// <summary>A label that writes the ping once, when it starts.</summary>
public sealed class PingUI : Behaviour
{
    public static PingUI? instance;

    public Text? txtping;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        txtping = GetComponent<Text>();
        // The cast cuts a fraction rather than rounding, so 48.9 reads "48 ms".
        if (txtping is not null && DatabaseManager.instance is { } db)
            txtping.text = ((int)db.ping).ToString(CultureInfo.InvariantCulture) + " ms";
    }
}
