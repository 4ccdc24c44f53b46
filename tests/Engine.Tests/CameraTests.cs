/*
 * Checks for one moved and turned camera that projecting a world point to the screen, then casting
 * a ray or unprojecting from that result, leads back to the same point within 0.001 units.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public class CameraTests
{
    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(-4f, 2.5f, 7f)]
    [InlineData(6f, -1f, 25f)]
    [InlineData(0.3f, 0.2f, 0.5f)]
    public void World_to_screen_and_the_screen_ray_agree(float x, float y, float z)
    {
        HeadlessHost.Create();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 3, -4);
        cam.transform.rotation = Rotations.Euler(12, 20, 0);
        var world = new Vector3(x, y, z);

        // The same point goes through with no render target and with one twice as wide as it is
        // high.
        foreach (var target in new RenderTexture?[] { null, new RenderTexture(256, 128) })
        {
            cam.targetTexture = target;
            var screen = cam.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0f);
            var ray = cam.ScreenPointToRay(screen);
            var along = Vector3.Dot(world - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
            Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
        }
        // The loop leaves the 256 by 128 target set, so a point 5 units straight ahead lands in
        // its middle, (128, 64), with the distance in Z.
        var centre = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 5f);
        Assert.True(Vector3.Distance(new Vector3(128, 64, 5), centre) < 1e-3f, $"centre at {centre}");
    }
}
