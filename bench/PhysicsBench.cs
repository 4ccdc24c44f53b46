/*
 * Times one engine step over a scene built once for each entity count. Setup creates the headless
 * host first, then the objects the step works on; the benchmark turns the camera, steps and casts
 * a ray. The scene is not rebuilt between invocations, so each continues from where the last left
 * it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>One fixed step of a busy map: a falling player, remote entities, water volumes, the camera's sensing box and casts.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBench
{
    HeadlessHost host = null!;
    Transform camera = null!;

    [Params(50, 200)]
    public int entities;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(Time.DefaultFixedDeltaTime);
        var data = new TerrainData(129, new Vector2(128, 128));
        data.SetHeights((x, z) => MathF.Sin(x * 0.1f) + MathF.Cos(z * 0.1f));
        // Moved by half its 128 size, so the ground spans -64 to 64 and holds the positions drawn
        // below, from -60 to 59.
        Terrain.CreateTerrainGameObject(data).transform.position = new Vector3(-64, 0, -64);
        var player = new GameObject("Player");
        player.AddComponent(new CapsuleCollider { center = new Vector3(0, 1, 0) });
        player.AddComponent<Rigidbody>();
        player.transform.position = new Vector3(0, 3, 0);
        var random = new Random(1);
        for (var i = 0; i < entities; i++)
        {
            var e = new GameObject("Enemy") { tag = "Enemy" };
            e.transform.position = new Vector3(random.Next(-60, 60), 1, random.Next(-60, 60));
            e.AddComponent(new CapsuleCollider { center = new Vector3(0, 1, 0) });
        }
        for (var i = 0; i < 10; i++)
        {
            var w = new GameObject("Water") { tag = "Water" };
            w.transform.position = new Vector3(random.Next(-60, 60), 0, random.Next(-60, 60));
            w.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8, 3, 8) });
        }
        camera = new GameObject("Main Camera").transform;
        camera.gameObject.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 0, 22), size = new Vector3(3, 6, 24) });
    }

    [Benchmark]
    public void FixedStepWithGroundRay()
    {
        // The camera's box reaches from 10 to 34 ahead of it, so each turn sweeps it over another
        // part of the map.
        camera.Rotate(new Vector3(0, 3, 0));
        host.Step();
        // The ray ends at y = -5, below -2, the least the height function can give.
        Physics.Raycast(new Vector3(0, 5, 0), Vectors.down, out _, 10f);
    }
}
