using System.Numerics;
using Engine;
using Game.world;

namespace Game.ui.maps;

/// <summary>
/// The top-down camera whose view the minimap shows. It waits for the local player, snaps over it, then glides
/// after it at <see cref="Speed"/>; the map replies snap it again after spawns and teleports.
/// </summary>
public sealed class MiniMapCamera : Behaviour
{
    /// <summary>The layer of what only the map cameras draw (the minimap icons, the big map's markers).</summary>
    public const int Layer = MiniMapIcons.Layer;
    public const string LayerName = MiniMapIcons.LayerName;
    public const int LayerBit = 1 << Layer;
    public const float Speed = 10f;

    public static MiniMapCamera? instance;

    public bool isReady;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void LateUpdate()
    {
        if (!PlayerControl.instance.Exists()) return;
        if (!isReady)
        {
            isReady = true;
            UpdateMapPosition();
            return;
        }
        transform.position = Vectors.MoveTowards(transform.position, Above(PlayerControl.instance!.transform.position), Speed * Time.deltaTime);
    }

    /// <summary>Puts the camera over the player at once, at its own height.</summary>
    public void UpdateMapPosition()
    {
        if (PlayerControl.instance.Exists()) transform.position = Above(PlayerControl.instance!.transform.position);
    }

    Vector3 Above(Vector3 player) => new(player.X, transform.position.Y, player.Z);
}
