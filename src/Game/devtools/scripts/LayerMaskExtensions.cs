using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.devtools.scripts;

public static class LayerMaskExtensions
{
    /// <summary>The shift count is taken modulo 32 and the test is signed, so layer 31 never reads as inside.</summary>
    public static bool IsInLayerMask(this LayerMask mask, int layer) => (mask.value & (1 << layer)) > 0;

    public static bool IsInLayerMask(this LayerMask mask, GameObject obj) => mask.IsInLayerMask(obj.layer);

    public static void TarvokVector3(Vector3 vect) => Log.Info("Tarvok " + vect);
}
