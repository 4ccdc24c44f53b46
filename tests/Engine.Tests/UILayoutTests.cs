/*
 * Checks the geometry of UI rectangles, the font's fallback characters and its queue of sizes, and
 * the shapes an Image draws when partly filled. Most results are read straight after a property is
 * set, without stepping a frame, so they rely on values being computed on demand. Coordinates have
 * their origin at the bottom left with y pointing up, and expected rectangles are written as x, y,
 * width, height. Tests that build a canvas or read the log create a HeadlessHost first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

[Collection("Engine")]
public class UILayoutTests
{
    /// <summary>
    /// The anchor picks a point in the parent, the position shifts it, and the pivot says which
    /// point of the rectangle lands there. In the first case the anchor is at x = 100 + 0.5 × 400 =
    /// 300, and half the width of 80 to its left gives 260. In the second, y = 50 + 200 - 10 = 240,
    /// so the rectangle rises above its parent's top edge at 250.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size → x, y, w, h inside a 400x200 parent at (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 80f, 40f, 260f, 130f, 80f, 40f)]
    [InlineData(0f, 1f, 0f, 10f, -10f, 80f, 40f, 110f, 240f, 80f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 0f, 80f, 40f, 420f, 10f, 80f, 40f)]
    public void Anchors_pivot_and_position_place_the_rectangle(float aX, float aY, float pivot, float px, float py, float w, float h,
        float x, float y, float ew, float eh)
    {
        HeadlessHost.Create();
        var canvas = UIBuilder.Canvas("c");
        var parent = UIBuilder.Node(canvas.transform, "p", new Vector2(400, 200));
        parent.anchorMin = parent.anchorMax = parent.pivot = Vector2.Zero;
        parent.anchoredPosition = new Vector2(100, 50);
        var rt = UIBuilder.Node(parent.transform, "r", new Vector2(w, h), new Vector2(px, py));
        rt.anchorMin = rt.anchorMax = new Vector2(aX, aY);
        rt.pivot = new Vector2(pivot);

        Assert.Equal(new Rect(x, y, ew, eh), rt.GetScreenRect());
    }

    [Fact]
    public void A_stretched_rectangle_follows_the_screen_and_set_height_keeps_the_width()
    {
        HeadlessHost.Create();
        var canvas = UIBuilder.Canvas("c");
        var rt = UIBuilder.Node(canvas.transform, "r", Vector2.Zero, stretch: true);
        rt.anchorMin = new Vector2(0, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        // The anchors meet vertically at mid-screen but still span the full width, so the height
        // is a fixed size while the width follows the screen. On a screen 720 high, y is 360 - 50
        // = 310.
        rt.SetHeight(100);
        Assert.Equal(new Rect(0, 310, 1280, 100), rt.GetScreenRect());

        // No frame runs after the resize, so the rectangle must be worked out from the current
        // screen size: 300 - 50 = 250.
        Screen.SetSize(800, 600);
        Assert.Equal(new Rect(0, 250, 800, 100), rt.GetScreenRect());
    }

    /// <summary>
    /// The emoji takes two UTF-16 units in the string but must give a single box, so replacement
    /// works on whole characters and not on char values.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("Ελληνικά Кириллица Ąž", "Ελληνικά Кириллица Ąž")]
    [InlineData("a中b😀", "a□b□")]
    public void The_bundled_font_serves_latin_greek_and_cyrillic_and_boxes_the_rest(string text, string drawn)
    {
        Assert.NotNull(Font.Default.path);
        Assert.Equal(drawn, new Text { text = text }.displayedText);
    }

    [Fact]
    public void An_unreadable_font_file_gives_an_ascii_font_and_a_log_line()
    {
        HeadlessHost.Create();
        var path = Path.GetTempFileName();
        // Six bytes are too few for a font, so Load must fall back instead of throwing; the
        // fallback writes a question mark for each character outside ASCII.
        File.WriteAllBytes(path, [0, 1, 0, 0, 0, 9]);
        var font = Font.Load(path);
        Assert.Equal("?x?", font.Printable("éxπ"));
        Assert.True(Log.Contains("unreadable"));
    }

    [Fact]
    public void Sizes_asked_for_ahead_are_taken_once_each_oldest_first_and_can_be_asked_again()
    {
        var font = Font.Load(Font.Default.path!);
        List<int> Taken()
        {
            var sizes = new List<int>();
            // The queue is static and serves every font, so entries of other fonts are taken out
            // and passed over here. Draining it fully is what makes the second call return
            // nothing.
            while (Font.TryTakeAhead(out var f, out var size))
                if (f == font) sizes.Add(size);
            return sizes;
        }

        font.PrepareAhead(44);
        font.PrepareAhead(20);
        // 44 is still waiting, so this repeat is dropped, and the size 0 after it is never queued.
        // Once taken, a size may be queued again.
        font.PrepareAhead(44);
        font.PrepareAhead(0);
        Assert.Equal([44, 20], Taken());
        Assert.Empty(Taken());
        font.PrepareAhead(44);
        Assert.Equal([44], Taken());
    }

    /// <summary>
    /// Origin 0 starts at the middle of the bottom edge and origin 2 at the middle of the top.
    /// Corners passed on the way are added as points, since a straight line between the end points
    /// would cut them off: a clockwise quarter from the bottom goes 50,0 to 0,0 to 0,50.
    /// </summary>
    [Theory]
    // fill, origin, clockwise → fan points after the centre, in a 100x100 rect at 0,0
    [InlineData(0.25f, 0, true, "50,0 0,0 0,50")]
    [InlineData(0.25f, 0, false, "50,0 100,0 100,50")]
    [InlineData(0.5f, 2, true, "50,100 100,100 100,0 50,0")]
    public void The_radial_fill_sweeps_from_its_origin_along_the_edge(float fill, int origin, bool clockwise, string points)
    {
        var image = new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillOrigin = origin, fillClockwise = clockwise, fillAmount = fill };
        var fan = new List<Vector2>();
        image.RadialFan(new Rect(0, 0, 100, 100), fan);
        Assert.Equal(new Vector2(50, 50), fan[0]);
        Assert.Equal(points, string.Join(" ", fan.Skip(1).Select(p => $"{MathF.Round(p.X)},{MathF.Round(p.Y)}")));
        // The list still holds the points of the first call, so it ends up empty only if RadialFan
        // clears it before adding.
        image.fillAmount = 0;
        image.RadialFan(new Rect(0, 0, 100, 100), fan);
        Assert.Empty(fan);
    }

    [Fact]
    public void Horizontal_fill_and_preserved_aspect_shrink_the_drawn_rectangle()
    {
        var image = new Image { fillAmount = 1.7f, preserveAspect = true, sprite = Sprite.Panel("p", Color.white) };
        Assert.Equal(1f, image.fillAmount);
        image.fillAmount = 0.25f;
        // The fill takes 0.25 of the rectangle passed in, 100 wide, and does not apply the
        // preserved aspect itself. With origin 1 the same 25 units sit at the right edge, from 75.
        Assert.Equal(new Rect(0, 0, 25, 50), image.FilledRect(new Rect(0, 0, 100, 50)));
        image.fillOrigin = 1;
        Assert.Equal(new Rect(75, 0, 25, 50), image.FilledRect(new Rect(0, 0, 100, 50)));
        // DrawRect fits the square sprite into 100x50 as a centred 50x50 and ignores the fill
        // amount.
        Assert.Equal(new Rect(25, 0, 50, 50), image.DrawRect(new Rect(0, 0, 100, 50)));
    }
}
