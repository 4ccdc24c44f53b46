/*
 * Checks terrain sampling, the split of the ground into tile meshes, and the life of a particle
 * system. The terrain tests move the object after it has been created, so trees and ground must
 * follow its transform. Renderer.all and ParticleSystem.all are static lists of what is active,
 * and the tests look there to see whether something is shown or running.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public class WorldTests
{
    [Fact]
    public void Terrain_heights_are_sampled_between_samples_and_its_trees_can_be_switched_off()
    {
        HeadlessHost.Create();
        // Three samples over 10 units lie 5 apart, so sample (1, 1) is at the centre, world (105,
        // 105) once the object has moved.
        var data = new TerrainData(3, new Vector2(10, 10));
        data.SetHeight(1, 1, 4f);
        data.treePositions.Add(new Vector2(5, 5));
        var go = Terrain.CreateTerrainGameObject(data);
        go.transform.position = new Vector3(100, 2, 100);
        var terrain = Terrain.activeTerrain!;

        // Heights are relative to the terrain's base, so its y of 2 is not included. Halfway to a
        // neighbour at 0 gives 2, and the middle of a cell gives the mean of its four corners, (0
        // + 0 + 0 + 4) / 4 = 1. A point far outside gives 0 and does not fail.
        Assert.Equal(4f, terrain.SampleHeight(new Vector3(105, 0, 105)), 4);
        Assert.Equal(2f, terrain.SampleHeight(new Vector3(102.5f, 0, 105)), 4);
        Assert.Equal(1f, terrain.SampleHeight(new Vector3(102.5f, 0, 102.5f)), 4);
        Assert.Equal(0f, terrain.SampleHeight(new Vector3(-50, 0, 300)), 4);

        var trees = go.transform.Find(Terrain.TreesName)!.GetComponentsInChildren<Renderer>();
        // World height: the sampled 4 plus the terrain's own y of 2.
        Assert.Equal(6f, trees[0].transform.parent!.position.Y, 3);
        Assert.True(terrain.drawTreesAndFoliage);
        terrain.drawTreesAndFoliage = false;
        Assert.DoesNotContain(trees[0], Renderer.all);
        Assert.Contains(go.transform.Find(Terrain.GroundName)!.GetComponentInChildren<MeshRenderer>(), Renderer.all);
    }

    /// <summary>
    /// The sizes cover a field smaller than a tile's limit, one of exactly TileCells cells a side,
    /// and one that leaves a remainder of 4 cells after two full tiles.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(Terrain.TileCells + 1)]
    [InlineData(Terrain.TileCells * 2 + 5)]
    public void The_ground_tiles_cover_the_whole_height_field_once(int resolution)
    {
        HeadlessHost.Create();
        var data = new TerrainData(resolution, new Vector2(30, 30));
        data.SetHeight(1, 1, 3f);
        var go = Terrain.CreateTerrainGameObject(data);
        go.transform.position = new Vector3(-5, 1, 7);
        var tiles = go.transform.Find(Terrain.GroundName)!.GetComponentsInChildren<MeshRenderer>();

        var cells = (resolution - 1) * (resolution - 1);
        // Two triangles a cell make 6 indices, so a cell drawn twice or left out changes the sum.
        // The joined bounds then show that the tiles reach every outer edge.
        Assert.Equal(cells * 6, tiles.Sum(t => t.mesh.triangles.Length));
        var covered = tiles.Select(t => t.bounds).Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
        Assert.Equal(new Vector3(-5, 1, 7), covered.min);
        Assert.Equal(new Vector3(25, 4, 37), covered.max);
    }

    [Fact]
    public void Particles_are_emitted_while_playing_and_run_out_after_a_stop()
    {
        var host = HeadlessHost.Create(0.1f);
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(0, 2, 0);
        // Frames last 0.1 s, so 20 particles a second means 2 a frame, and each lives for 5
        // frames.
        var ps = (ParticleSystem)go.AddComponent(new ParticleSystem { emissionRate = 20f, startLifetime = 0.5f, startSpeed = 1f, playOnAwake = false });
        host.Step(3);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Step(10);
        // Half a second of life at 20 a second, give or take the particle that dies on this very frame.
        Assert.InRange(ps.particleCount, 9, 12);
        Assert.All(ps.particles, p => Assert.True(p.position.Y >= 2f && p.remainingLifetime <= 0.5f));
        Assert.Contains(ps, ParticleSystem.all);

        ps.Stop();
        // Stop ends the emission only; the system counts as playing until its last particle is
        // gone, which takes at most 0.5 s and so fits in 6 frames.
        Assert.True(ps.isPlaying);
        host.Step(6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}
