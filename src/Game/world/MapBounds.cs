using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>Puts the local player back at the map's spawn point, at rest, when it has fallen below the world's floor.</summary>
public sealed class MapBounds : Behaviour
{
    /// <summary>Height under which nothing of the map stands.</summary>
    public float floor;
    public Vector3 spawn;

    protected override void LateUpdate()
    {
        if (PlayerControl.instance is not { } player || !player.Exists() || player.transform.position.Y >= floor) return;
        Log.Info($"the player fell below the world at {player.transform.position}; back at the spawn point");
        player.transform.position = spawn;
        if (player.myRigid is { } body) body.velocity = Vector3.Zero;
    }
}
