using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A height field: <see cref="resolution"/> × <see cref="resolution"/> samples spread evenly over <see cref="size"/>
/// (x and z in units from the terrain's corner), heights in units above the terrain's own height; and the spots
/// where trees stand.
/// </summary>
public sealed class TerrainData
{
    readonly float[,] heights;
    (float min, float max)? range;

    public int resolution { get; }
    public Vector2 size { get; }
    /// <summary>Tree spots as (x, z) from the terrain's corner; the trees stand on the ground there.</summary>
    public readonly List<Vector2> treePositions = new();

    public TerrainData(int resolution, Vector2 size)
    {
        this.resolution = Math.Max(2, resolution);
        this.size = new Vector2(MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f));
        heights = new float[this.resolution, this.resolution];
    }

    public float cellSize => MathF.Min(size.X, size.Y) / (resolution - 1);

    /// <summary>The sample at column <paramref name="x"/>, row <paramref name="z"/> (clamped to the grid).</summary>
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1), Math.Clamp(x, 0, resolution - 1)];

    public void SetHeight(int x, int z, float height)
    {
        if (x < 0 || z < 0 || x >= resolution || z >= resolution) return;
        heights[z, x] = height;
        range = null;
    }

    /// <summary>Fills every sample from a function of its (x, z) in units from the corner.</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        for (var z = 0; z < resolution; z++)
            for (var x = 0; x < resolution; x++)
                heights[z, x] = heightAt(SampleX(x), SampleZ(z));
        range = null;
    }

    public float SampleX(int x) => size.X * x / (resolution - 1);
    public float SampleZ(int z) => size.Y * z / (resolution - 1);

    /// <summary>The height between samples (bilinear), at (x, z) in units from the corner, clamped to the edges.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp(x / size.X, 0f, 1f) * (resolution - 1);
        var fz = Math.Clamp(z / size.Y, 0f, 1f) * (resolution - 1);
        var ix = Math.Min((int)fx, resolution - 2);
        var iz = Math.Min((int)fz, resolution - 2);
        float tx = fx - ix, tz = fz - iz;
        var near = Mathf.LerpUnclamped(heights[iz, ix], heights[iz, ix + 1], tx);
        var far = Mathf.LerpUnclamped(heights[iz + 1, ix], heights[iz + 1, ix + 1], tx);
        return Mathf.LerpUnclamped(near, far, tz);
    }

    public (float min, float max) heightRange => range ??= Range();

    (float min, float max) Range()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        return (lo, hi);
    }
}
