namespace Engine.UI;

/// <summary>
/// A picture for images: RGBA pixels (row 0 at the top), an optional border that stays unstretched when the sprite is
/// drawn larger (nine-slice), and an optional glyph drawn centred over it (icons where we have no art).
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    /// <summary>Pixels at each edge kept at their size when stretched; 0 stretches the whole sprite.</summary>
    public int border { get; init; }
    public string? glyph { get; init; }
    public Color glyphColor { get; init; } = Color.white;

    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"sprite '{name}': {pixels.Length} bytes for {width}x{height}");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public float aspect => (float)width / height;

    /// <summary>A plain panel of one colour.</summary>
    public static Sprite Panel(string name, Color color) => RoundedBox(name, color, 0);

    /// <summary>A box with rounded corners of <paramref name="radius"/> pixels, drawn nine-sliced.</summary>
    public static Sprite RoundedBox(string name, Color color, int radius)
    {
        var side = Math.Max(4, radius * 2 + 2);
        var px = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var coverage = Coverage(x, y, side, radius);
                var i = (y * side + x) * 4;
                px[i] = ToByte(color.r);
                px[i + 1] = ToByte(color.g);
                px[i + 2] = ToByte(color.b);
                px[i + 3] = ToByte(color.a * coverage);
            }
        return new Sprite(name, side, side, px) { border = radius };
    }

    /// <summary>A rounded box with a glyph on it, for icons.</summary>
    public static Sprite Icon(string name, string glyph, Color background, Color glyphColor)
    {
        var box = RoundedBox(name, background, 6);
        return new Sprite(name, box.width, box.height, box.pixels) { border = box.border, glyph = glyph, glyphColor = glyphColor };
    }

    // Share of the pixel inside the rounded shape, sampled 4x4 for a soft edge.
    static float Coverage(int x, int y, int side, int radius)
    {
        if (radius <= 0) return 1f;
        var inside = 0;
        for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var px = x + (sx + 0.5f) / 4f;
                var py = y + (sy + 0.5f) / 4f;
                var cx = Math.Clamp(px, radius, side - radius);
                var cy = Math.Clamp(py, radius, side - radius);
                var dx = px - cx;
                var dy = py - cy;
                if (dx * dx + dy * dy <= radius * radius) inside++;
            }
        return inside / 16f;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
