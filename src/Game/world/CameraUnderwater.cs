using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.world.maps;

namespace Game.world;

/// <summary>
/// While the camera is below a water surface (inside a water volume), the view is fogged in the water's colour, so
/// that it shows the world under water rather than the surface's underside.
/// </summary>
public sealed class CameraUnderwater : Behaviour
{
    public const float Density = 0.12f;

    Collider[] waters = [];
    Color[] colours = [];

    protected override void Start()
    {
        var found = GameObject.FindGameObjectsWithTag(MapScene.WaterTag);
        waters = found.Select(w => w.GetComponent<Collider>()).OfType<Collider>().ToArray();
        colours = waters.Select(w => (w.GetComponentInChildren<MeshRenderer>()?.material.color ?? Color.blue) with { a = 1f }).ToArray();
    }

    // After the camera's own late update has placed it for the frame.
    protected override void LateUpdate()
    {
        var at = transform.position;
        for (var i = 0; i < waters.Length; i++)
        {
            if (!waters[i].Exists() || !waters[i].bounds.Contains(at)) continue;
            RenderSettings.fog = true;
            RenderSettings.fogColor = colours[i];
            RenderSettings.fogDensity = Density;
            return;
        }
        RenderSettings.fog = false;
    }

    protected override void OnDisable() => RenderSettings.fog = false;
}
