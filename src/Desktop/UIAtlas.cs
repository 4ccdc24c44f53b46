using Raylib_cs;

namespace Desktop;

/// <summary>
/// One texture for the interface's sprites, font glyphs and a white block for plain rectangles. Software GL pays
/// several microseconds for every change of texture between draws, and a label's name, icon, icon glyph and bars
/// would otherwise change it four times. Rows of places are filled left to right; the texture grows downwards when
/// one is full, so a place never moves.
/// </summary>
internal sealed unsafe class UIAtlas : IDisposable
{
    const int Width = 2048;
    const int MaxHeight = 16384;
    /// <summary>Empty pixels between places, so that filtering never reaches a neighbour.</summary>
    const int Gap = 2;
    /// <summary>The clear rim round each glyph of a font moved in.</summary>
    const int GlyphPadding = 1;

    byte[] pixels = new byte[Width * 512 * 4];
    int height = 512;
    int x, rowTop, rowHeight;
    Texture2D texture;
    bool dirty = true;

    /// <summary>The middle of a 3×3 white block, for plain rectangles.</summary>
    public Rectangle white { get; }

    public UIAtlas()
    {
        var block = Place(3, 3) ?? throw new InvalidOperationException("the atlas has no room for its white block");
        for (var row = 0; row < 3; row++)
            pixels.AsSpan(((block.y + row) * Width + block.x) * 4, 3 * 4).Fill(255);
        white = new Rectangle(block.x + 1, block.y + 1, 1, 1);
    }

    /// <summary>The texture as filled so far; any draws batched with an older one are sent first.</summary>
    public Texture2D Texture
    {
        get
        {
            if (!dirty) return texture;
            dirty = false;
            if (texture.Id != 0 && texture.Height == height)
            {
                fixed (byte* data = pixels) Raylib.UpdateTexture(texture, data);
                return texture;
            }
            Rlgl.DrawRenderBatchActive();
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// Copies a sprite's RGBA pixels (row 0 at the top) in with a one-pixel rim taken from the opposite edges, so that
    /// filtering at its edges blends as it does on a texture of its own, which repeats; returns its place, or null when
    /// the atlas is full.
    /// </summary>
    public Rectangle? AddSprite(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (Place(width + 2, height + 2) is not { } at) return null;
        for (var row = -1; row <= height; row++)
        {
            var source = (row + height) % height * width * 4;
            var target = ((at.y + 1 + row) * Width + at.x + 1) * 4;
            rgba.Slice(source, width * 4).CopyTo(pixels.AsSpan(target, width * 4));
            rgba.Slice(source + (width - 1) * 4, 4).CopyTo(pixels.AsSpan(target - 4, 4));
            rgba.Slice(source, 4).CopyTo(pixels.AsSpan(target + width * 4, 4));
        }
        return new Rectangle(at.x + 1, at.y + 1, width, height);
    }

    /// <summary>
    /// Moves a font's glyphs (made but given no texture of their own) into the atlas, each in a place of its own with a
    /// clear rim of <see cref="GlyphPadding"/> (text drawing takes the padding round each glyph): its rectangles then
    /// point into the atlas. False (the font left as it was) when its glyphs are not
    /// in Raylib's usual grey-and-alpha form or the atlas is full.
    /// </summary>
    public bool AddFont(ref Font font)
    {
        var count = font.GlyphCount;
        for (var i = 0; i < count; i++)
            if (font.Glyphs[i].Image.Format != PixelFormat.UncompressedGrayAlpha) return false;
        // Tallest first, so that the rows waste little.
        var order = new int[count];
        var tallestFirst = new int[count];
        for (var i = 0; i < count; i++) (order[i], tallestFirst[i]) = (i, -font.Glyphs[i].Image.Height);
        Array.Sort(tallestFirst, order);
        var places = new (int x, int y)[count];
        foreach (var i in order)
        {
            var image = font.Glyphs[i].Image;
            if (Place(image.Width + 2 * GlyphPadding, image.Height + 2 * GlyphPadding) is not { } at) return false;
            places[i] = (at.x + GlyphPadding, at.y + GlyphPadding);
        }
        for (var i = 0; i < count; i++)
        {
            var image = font.Glyphs[i].Image;
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height; row++)
            {
                var target = ((places[i].y + row) * Width + places[i].x) * 4;
                for (var column = 0; column < image.Width; column++, source += 2, target += 4)
                {
                    pixels[target] = pixels[target + 1] = pixels[target + 2] = source[0];
                    pixels[target + 3] = source[1];
                }
            }
            font.Recs[i] = new Rectangle(places[i].x, places[i].y, image.Width, image.Height);
        }
        font.GlyphPadding = GlyphPadding;
        font.Texture = Texture;
        return true;
    }

    /// <summary>Frees a font moved in by <see cref="AddFont"/> (its texture is the atlas's).</summary>
    public static void UnloadFont(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    (int x, int y)? Place(int w, int h)
    {
        if (w + Gap > Width) return null;
        if (x + w + Gap > Width)
        {
            rowTop += rowHeight;
            (x, rowHeight) = (0, 0);
        }
        var bottom = rowTop + Math.Max(rowHeight, h + Gap);
        if (bottom > MaxHeight) return null;
        if (bottom > height)
        {
            var grown = height;
            while (grown < bottom) grown *= 2;
            Array.Resize(ref pixels, Width * grown * 4);
            height = grown;
        }
        var at = (x, rowTop);
        x += w + Gap;
        rowHeight = Math.Max(rowHeight, h + Gap);
        dirty = true;
        return at;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
    }
}
