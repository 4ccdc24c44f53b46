using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Raylib_cs;
using EngineFont = Engine.UI.Font;
using EngineImage = Engine.UI.Image;
using Color = Raylib_cs.Color;
using RaylibFont = Raylib_cs.Font;

namespace Desktop;

/// <summary>
/// Draws every canvas over the 3D view, back to front, with the masks' clip rectangles as scissors. The engine's screen
/// origin is bottom-left and Raylib's top-left, so every rectangle is flipped on the way. Text is drawn exactly as
/// held (never read as markup), wrapped at spaces when asked, with the font's fallback for missing characters.
/// Software GL pays for every change of texture, so the sprites and the fonts' glyphs share one texture
/// (<see cref="UIAtlas"/>), and plain rectangles, and sprites of a single colour, are drawn with its white block: a
/// label's name, icon and bars go to the GPU as one draw.
/// </summary>
internal sealed class RaylibCanvasRenderer : IDisposable
{
    const float Spacing = 0f;
    readonly UIAtlas atlas = new();
    /// <summary>The fonts by size, and whether their glyphs were moved into the atlas.</summary>
    readonly Dictionary<(EngineFont font, int size), (RaylibFont font, bool inAtlas)> fonts = new();
    /// <summary>Atlases asked for ahead (<see cref="EngineFont.PrepareAhead"/>), being made on the pool.</summary>
    readonly Dictionary<(EngineFont font, int size), Task<FontAtlas?>> madeAhead = new();
    /// <summary>Where each sprite is drawn from: its place in the atlas, or the whole of its own texture when the atlas was full.</summary>
    readonly Dictionary<Sprite, Rectangle> places = new();
    readonly Dictionary<Sprite, Texture2D> ownTextures = new();
    /// <summary>The one colour of a sprite whose pixels all have it, or null.</summary>
    readonly Dictionary<Sprite, Color?> plainColours = new();
    readonly Func<Engine.Rendering.RenderTexture, Texture2D?> renderTargets;
    readonly List<UIDrawItem> items = new();
    // The points of the radial fill being drawn, kept from image to image.
    readonly List<Vector2> fan = new();
    int collectedFrame = -1;
    Rect? scissor;

    /// <param name="renderTargets">the drawn texture of a render texture, once a camera has drawn into it</param>
    public RaylibCanvasRenderer(Func<Engine.Rendering.RenderTexture, Texture2D?> renderTargets) => this.renderTargets = renderTargets;

    /// <summary>Whether a raw image of this frame's canvases shows <paramref name="texture"/>: a texture nobody sees need not be drawn.</summary>
    public bool Shows(Engine.Rendering.RenderTexture texture)
    {
        foreach (var item in Items())
            if (item.graphic is RawImage raw && raw.texture == texture && raw.color.a > 0f) return true;
        return false;
    }

    // The frame's draw list, made once for the texture check and the drawing.
    List<UIDrawItem> Items()
    {
        if (collectedFrame != Time.frameCount)
        {
            Canvas.CollectDrawList(items);
            collectedFrame = Time.frameCount;
        }
        return items;
    }

    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var shapes = Raylib.GetShapesTexture();
        var shapesRect = Raylib.GetShapesTextureRectangle();
        PrepareFontsAhead();
        Raylib.SetShapesTexture(atlas.Texture, atlas.white);
        foreach (var item in Items())
        {
            SetScissor(item.clip);
            switch (item.graphic)
            {
                // An image of alpha 0 is a touch area: it takes pointers and shows nothing.
                case EngineImage image when image.color.a > 0f: DrawImage(image, item.rect); break;
                case Text text: DrawText(text, item.rect); break;
                case RawImage raw: DrawRaw(raw, item.rect); break;
            }
        }
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.SetShapesTexture(shapes, shapesRect);
    }

    void SetScissor(Rect? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)c.x, (int)(Screen.height - c.yMax), (int)c.width, (int)c.height);
    }

    static Rectangle ToRaylib(Rect r) => new(r.x, Screen.height - r.yMax, r.width, r.height);

    static Color Tint(Graphic g)
    {
        var c = g.color;
        if (g.GetComponent<Selectable>() is { } s && s.targetGraphic == g) c = s.Tint(c);
        return RaylibRenderer.ToRaylib(c);
    }

    void DrawImage(EngineImage image, Rect rect)
    {
        var tint = Tint(image);
        var area = image.DrawRect(rect);
        var place = default(Rectangle);
        var texture = image.sprite is null ? (Texture2D?)null : Texture(image.sprite, out place);
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            image.RadialFan(area, fan);
            DrawFan(fan, tint);
            return;
        }
        var dest = image.type == ImageType.Filled ? image.FilledRect(area) : area;
        if (dest.width <= 0 || dest.height <= 0) return;
        if (texture is not { } tex) Raylib.DrawRectangleRec(ToRaylib(dest), tint);
        else if (plainColours[image.sprite!] is { } plain) Raylib.DrawRectangleRec(ToRaylib(dest), Times(tint, plain));
        else if (image.type == ImageType.Simple && image.sprite!.border > 0)
        {
            var b = image.sprite.border;
            var patch = new NPatchInfo { Source = place, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, patch, ToRaylib(dest), Vector2.Zero, 0f, tint);
        }
        else
        {
            // The filled part takes the same share of the sprite (its rows run top to bottom).
            var u0 = (dest.x - area.x) / area.width;
            var v0 = (area.yMax - dest.yMax) / area.height;
            var source = new Rectangle(place.X + u0 * place.Width, place.Y + v0 * place.Height, dest.width / area.width * place.Width, dest.height / area.height * place.Height);
            Raylib.DrawTexturePro(tex, source, ToRaylib(dest), Vector2.Zero, 0f, tint);
        }
        if (image.sprite?.glyph is { } glyph) DrawGlyph(glyph, image.sprite.glyphColor, area);
    }

    /// <summary>The tint times a texel, as the GPU would blend it.</summary>
    static Color Times(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    void DrawRaw(RawImage raw, Rect rect)
    {
        if (raw.texture is null || renderTargets(raw.texture) is not { } tex) return;
        // Render targets are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, source, ToRaylib(rect), Vector2.Zero, 0f, Tint(raw));
    }

    static void DrawFan(List<Vector2> fan, Color tint)
    {
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            Vector2 Flip(Vector2 p) => new(p.X, Screen.height - p.Y);
            Raylib.DrawTriangle(Flip(fan[0]), Flip(fan[i + 1]), Flip(fan[i]), tint);
        }
    }

    void DrawGlyph(string glyph, Engine.Color color, Rect area)
    {
        var size = (int)Math.Max(8, Math.Min(area.width, area.height) * 0.6f);
        var font = Font(EngineFont.Default, size);
        var text = EngineFont.Default.Printable(glyph);
        var measured = Raylib.MeasureTextEx(font, text, size, Spacing);
        var pos = new Vector2(area.center.X - measured.X / 2f, Screen.height - area.center.Y - measured.Y / 2f);
        Raylib.DrawTextEx(font, text, pos, size, Spacing, RaylibRenderer.ToRaylib(color));
    }

    void DrawText(Text text, Rect rect)
    {
        if (text.text.Length == 0 || text.fontSize <= 0) return;
        var font = Font(text.font, text.fontSize);
        var shown = text.displayedText;
        var width = text.wrap ? rect.width : float.MaxValue;
        // A text that is one line as it stands is drawn as it is; the lines of others are kept while they stay the same.
        var single = shown[0] != ' ' && !shown.Contains('\n') && (!text.wrap || Raylib.MeasureTextEx(font, shown, text.fontSize, Spacing).X <= width);
        var lines = single ? null : WrappedLines(text, font, shown, width);
        var count = lines?.Count ?? 1;
        var lineHeight = (float)text.fontSize;
        var block = count * lineHeight;
        var row = (int)text.alignment / 3;
        var column = (int)text.alignment % 3;
        var top = Screen.height - rect.yMax + row switch { 0 => 0f, 1 => (rect.height - block) / 2f, _ => rect.height - block };
        var tint = Tint(text);
        for (var i = 0; i < count; i++)
        {
            var line = lines?[i] ?? shown;
            var lineWidth = Raylib.MeasureTextEx(font, line, text.fontSize, Spacing).X;
            var x = rect.x + column switch { 0 => 0f, 1 => (rect.width - lineWidth) / 2f, _ => rect.width - lineWidth };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), text.fontSize, Spacing, tint);
        }
    }

    sealed class Wrapped
    {
        public string? source;
        public int size;
        public float width;
        public List<string> lines = new();
    }

    readonly ConditionalWeakTable<Text, Wrapped> wrapped = new();

    List<string> WrappedLines(Text text, RaylibFont font, string s, float width)
    {
        var w = wrapped.GetOrCreateValue(text);
        if (w.source != s || w.size != text.fontSize || w.width != width)
        {
            w.lines = Lines(font, s, text.fontSize, width);
            (w.source, w.size, w.width) = (s, text.fontSize, width);
        }
        return w.lines;
    }

    static List<string> Lines(RaylibFont font, string s, int size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in s.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, Spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    RaylibFont Font(EngineFont font, int size)
    {
        if (!fonts.TryGetValue((font, size), out var loaded))
            loaded = Loaded(font, size, madeAhead.Remove((font, size), out var ahead) ? Made(ahead) : FontAtlas.Rasterise(font, size));
        // The atlas's texture is made anew when it grows.
        if (loaded.inAtlas) loaded.font.Texture = atlas.Texture;
        return loaded.font;
    }

    static FontAtlas? Made(Task<FontAtlas?> task)
    {
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Exception(e, "font atlas");
            return null;
        }
    }

    // Starts the atlases asked for ahead and uploads at most one of those made, so that no frame takes them all.
    void PrepareFontsAhead()
    {
        while (EngineFont.TryTakeAhead(out var font, out var size))
            if (!fonts.ContainsKey((font, size)) && !madeAhead.ContainsKey((font, size)))
                madeAhead[(font, size)] = RasteriseAhead(font, size);
        foreach (var (key, task) in madeAhead)
        {
            if (!task.IsCompleted) continue;
            madeAhead.Remove(key);
            Loaded(key.font, key.size, Made(task));
            return;
        }
    }

    // Apart: written in the loop above, the lambda's captured font and size would be made on every frame's call.
    static Task<FontAtlas?> RasteriseAhead(EngineFont font, int size) => Task.Run(() => FontAtlas.Rasterise(font, size));

    // A font's glyphs go into the interface's atlas where there is room, else keep a texture of their own.
    (RaylibFont font, bool inAtlas) Loaded(EngineFont font, int size, FontAtlas? made)
    {
        var loaded = Raylib.GetFontDefault();
        var inAtlas = false;
        if (made is not null)
        {
            loaded = made.Glyphs();
            inAtlas = atlas.AddFont(ref loaded);
            if (inAtlas)
            {
                made.FreeImage();
                Raylib.SetShapesTexture(atlas.Texture, atlas.white);
            }
            else
            {
                loaded = made.Upload();
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            }
        }
        fonts[(font, size)] = (loaded, inAtlas);
        return (loaded, inAtlas);
    }

    unsafe Texture2D Texture(Sprite sprite, out Rectangle place)
    {
        if (places.TryGetValue(sprite, out place)) return ownTextures.TryGetValue(sprite, out var own) ? own : atlas.Texture;
        plainColours[sprite] = PlainColour(sprite);
        if (atlas.AddSprite(sprite.width, sprite.height, sprite.pixels) is { } inAtlas)
        {
            places[sprite] = place = inAtlas;
            Raylib.SetShapesTexture(atlas.Texture, atlas.white);
            return atlas.Texture;
        }
        Texture2D tex;
        fixed (byte* data = sprite.pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        ownTextures[sprite] = tex;
        places[sprite] = place = new Rectangle(0, 0, tex.Width, tex.Height);
        return tex;
    }

    static Color? PlainColour(Sprite sprite)
    {
        var p = sprite.pixels;
        for (var i = 4; i < p.Length; i += 4)
            if (p[i] != p[0] || p[i + 1] != p[1] || p[i + 2] != p[2] || p[i + 3] != p[3]) return null;
        return new Color(p[0], p[1], p[2], p[3]);
    }

    public void Dispose()
    {
        foreach (var task in madeAhead.Values) Made(task)?.Free();
        foreach (var ((font, _), (f, inAtlas)) in fonts)
            if (inAtlas) UIAtlas.UnloadFont(f);
            else if (font.path is not null) Raylib.UnloadFont(f);
        foreach (var t in ownTextures.Values) Raylib.UnloadTexture(t);
        atlas.Dispose();
    }
}
