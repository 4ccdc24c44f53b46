/*
 * Each press rebuilds percentage from scratch in one pass, with maxuse holding the part of 1 not
 * yet given out; a max of zero or less leaves the list empty.
 */
using Engine;

namespace Game.devtools.scripts;

/// <summary>Q splits 1 into <see cref="max"/> random shares of two decimals, the last one taking what is left.</summary>
public class RandomPercentTest : Behaviour
{
    public int max = 3;
    public List<float> percentage = new();
    public float maxuse = 1;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Q)) Split();
    }

    void Split()
    {
        percentage = new List<float>();
        maxuse = 1;
        var low = 1f / max;
        var rest = 1f;
        for (var round = 0; round < max; round++)
        {
            if (low > rest) low = rest > 0.1f ? 0.1f : 0f;
            float share;
            if (round < max - 1)
            {
                // With max 3 the first round draws from about 0.33 to 1 / 2 = 0.5. For max 2 that
                // divisor would be 1 and allow a share of everything, so 1.5 caps it near 0.67.
                var high = max == 2 ? rest / 1.5f : rest / (max - 1);
                share = MathF.Round(RandomSource.Range(low, high) * 100, MidpointRounding.ToEven) / 100;
            }
            else share = rest;
            percentage.Add(share);
            maxuse -= share;
            rest = maxuse;
        }
    }
}
