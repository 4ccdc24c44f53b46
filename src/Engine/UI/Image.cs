using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite (or a plain colour without one) drawn in the rectangle, whole or filled by an amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Fits the sprite inside the rectangle at its own aspect, centred.</summary>
    public bool preserveAspect;
    float fill = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Where the sprite goes inside <paramref name="rect"/>.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!preserveAspect || sprite is null || rect.width <= 0 || rect.height <= 0) return rect;
        var scale = Math.Min(rect.width / sprite.width, rect.height / sprite.height);
        var size = new Vector2(sprite.width, sprite.height) * scale;
        var min = rect.center - size / 2f;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The filled part of <paramref name="rect"/> for the horizontal and vertical methods.</summary>
    public Rect FilledRect(Rect rect) => fillMethod switch
    {
        FillMethod.Horizontal when fillOrigin == 1 => new Rect(rect.xMax - rect.width * fill, rect.y, rect.width * fill, rect.height),
        FillMethod.Horizontal => rect with { width = rect.width * fill },
        FillMethod.Vertical when fillOrigin == 1 => new Rect(rect.x, rect.yMax - rect.height * fill, rect.width, rect.height * fill),
        FillMethod.Vertical => rect with { height = rect.height * fill },
        _ => rect,
    };

    static readonly Vector2[] RadialOrigins = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];

    static readonly Vector2[] Corners = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];

    /// <summary>
    /// The radial fill as a triangle fan, into <paramref name="fan"/>: the centre, then points along the rectangle's
    /// edge from the origin through every corner passed to where the sweep of <see cref="fillAmount"/> × 360° ends.
    /// Empty when nothing is filled.
    /// </summary>
    public void RadialFan(Rect rect, List<Vector2> fan)
    {
        fan.Clear();
        if (fill <= 0f) return;
        var half = rect.size / 2f;
        var origin = RadialOrigins[Math.Clamp(fillOrigin, 0, 3)];
        var sweep = fill * 360f;
        // The corners the sweep passes, by angle: at most four, sorted in place.
        Span<float> passed = stackalloc float[4];
        var count = 0;
        foreach (var corner in Corners)
        {
            var a = AngleFrom(origin, corner * half);
            if (a <= 0f || a >= sweep) continue;
            var k = count++;
            for (; k > 0 && passed[k - 1] > a; k--) passed[k] = passed[k - 1];
            passed[k] = a;
        }
        fan.Add(rect.center);
        fan.Add(rect.center + OnEdge(Turn(origin, 0f), half));
        foreach (var a in passed[..count]) fan.Add(rect.center + OnEdge(Turn(origin, a), half));
        fan.Add(rect.center + OnEdge(Turn(origin, sweep), half));
    }

    // Angle in degrees from the origin direction to v, counted in the sweep direction (screen y up: clockwise is negative).
    float AngleFrom(Vector2 origin, Vector2 v)
    {
        var a = (MathF.Atan2(v.Y, v.X) - MathF.Atan2(origin.Y, origin.X)) * Mathf.Rad2Deg;
        if (fillClockwise) a = -a;
        return ((a % 360f) + 360f) % 360f;
    }

    Vector2 Turn(Vector2 origin, float degrees)
    {
        var r = (fillClockwise ? -degrees : degrees) * Mathf.Deg2Rad;
        return new Vector2(origin.X * MathF.Cos(r) - origin.Y * MathF.Sin(r), origin.X * MathF.Sin(r) + origin.Y * MathF.Cos(r));
    }

    static Vector2 OnEdge(Vector2 dir, Vector2 half)
    {
        var k = Math.Max(Math.Abs(dir.X) / Math.Max(half.X, 1e-6f), Math.Abs(dir.Y) / Math.Max(half.Y, 1e-6f));
        return k <= 0f ? Vector2.Zero : dir / k;
    }
}
