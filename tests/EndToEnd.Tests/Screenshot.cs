using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>A PNG written by the desktop host, read back with pixel access in screen coordinates (origin bottom-left).</summary>
public sealed class Screenshot
{
    readonly ImageResult image;

    public Screenshot(string path)
    {
        using var stream = File.OpenRead(path);
        image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        this.path = path;
    }

    public string path { get; }
    public int width => image.Width;
    public int height => image.Height;

    public (byte r, byte g, byte b) At(int x, int yFromBottom)
    {
        var row = height - 1 - yFromBottom;
        var i = (row * width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public int DistinctColours() =>
        Enumerable.Range(0, width * height).Select(i => (image.Data[i * 3], image.Data[i * 3 + 1], image.Data[i * 3 + 2])).Distinct().Count();

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, Engine.Color c, int tolerance = 24)
    {
        var (r, g, b) = At(x, y);
        return Math.Abs(r - c.r * 255) <= tolerance && Math.Abs(g - c.g * 255) <= tolerance && Math.Abs(b - c.b * 255) <= tolerance;
    }

    /// <summary>How many pixels of the box (cut to the image) are within <paramref name="tolerance"/> of the colour.</summary>
    public int CountNear(int x0, int y0, int w, int h, Engine.Color c, int tolerance = 24)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++)
                if (Near(x, y, c, tolerance)) count++;
        return count;
    }

    /// <summary>As the other, over a screen rectangle (its corners cut down to whole pixels).</summary>
    public int CountNear(Engine.UI.Rect box, Engine.Color c, int tolerance = 24) =>
        CountNear((int)box.xMin, (int)box.yMin, (int)box.xMax - (int)box.xMin, (int)box.yMax - (int)box.yMin, c, tolerance);

    /// <summary>How many pixels of the box differ from <paramref name="other"/> by more than 30 over the three channels.</summary>
    public int Changed(Screenshot other, int x0, int y0, int w, int h)
    {
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++)
            {
                var (r1, g1, b1) = At(x, y);
                var (r2, g2, b2) = other.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) count++;
            }
        return count;
    }

    /// <summary>Copies the file where a person can look at it after the run (next to the test results).</summary>
    public void Keep(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        File.Copy(path, Path.Combine(dir, name), overwrite: true);
    }
}
