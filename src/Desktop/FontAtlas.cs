using Raylib_cs;
using EngineFont = Engine.UI.Font;
using RaylibFont = Raylib_cs.Font;

namespace Desktop;

/// <summary>
/// A font's glyphs at one size in an atlas, made as Raylib's LoadFontEx makes them but in two steps:
/// <see cref="Rasterise"/> is CPU work on Raylib's image functions only (no GL, no shared state), so an atlas asked for
/// ahead can be made on the pool while frames go on; <see cref="Upload"/> makes the texture and must run on the GL thread.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // Raylib's own padding around each glyph of a TrueType atlas.
    const int Padding = 4;

    static readonly Lock hushLock = new();
    static int rasterising;

    readonly int size;
    readonly int count;
    readonly GlyphInfo* glyphs;
    readonly Rectangle* recs;
    readonly Image image;

    FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
    }

    /// <summary>The glyphs of <paramref name="font"/>'s file at <paramref name="size"/> pixels; null when the file cannot be read or rasterised.</summary>
    public static FontAtlas? Rasterise(EngineFont font, int size)
    {
        if (font.path is null) return null;
        Hush(1);
        try { return Make(font.path, font.codepoints.ToArray(), size); }
        finally { Hush(-1); }
    }

    // Raylib warns for every glyph taller than the size (accented capitals, tall Cyrillic): harmless, so its log is
    // held to errors while any atlas is being made.
    static void Hush(int change)
    {
        lock (hushLock)
        {
            rasterising += change;
            Raylib.SetTraceLogLevel(rasterising > 0 ? TraceLogLevel.Error : TraceLogLevel.Warning);
        }
    }

    static FontAtlas? Make(string path, int[] codepoints, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Each glyph keeps its own piece of the atlas, as Raylib leaves them for drawing text into images.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(image, recs[i]);
        }
        return new FontAtlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>The font with its atlas made a texture (GL thread); <see cref="Raylib.UnloadFont"/> frees it all.</summary>
    public RaylibFont Upload()
    {
        var font = Glyphs();
        font.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return font;
    }

    /// <summary>The font's glyphs and their places with no texture, for copying into another atlas; then <see cref="FreeImage"/>.</summary>
    public RaylibFont Glyphs() => new() { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs };

    /// <summary>Frees the atlas image once the glyphs were copied elsewhere; the glyphs stay.</summary>
    public void FreeImage() => Raylib.UnloadImage(image);

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Free()
    {
        Raylib.UnloadImage(image);
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
    }
}
