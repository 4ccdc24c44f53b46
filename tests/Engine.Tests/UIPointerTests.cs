/*
 * Sends mouse and touch input through HeadlessHost and checks which UI object reacts, in what
 * order and with what data. Host() adds an EventSystem to the scene, and the tests then build a
 * canvas, record callbacks in a list or counter and step frames between changes of input.
 * Positions follow from a 1280x720 screen with its centre at (640, 360), where a UI node sits
 * unless it is placed elsewhere. Press, move and release are stepped separately where a drag is
 * wanted, because movement is measured from one frame to the next.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

[Collection("Engine")]
public class UIPointerTests
{
    static HeadlessHost Host()
    {
        var host = HeadlessHost.Create();
        new GameObject("events").AddComponent<EventSystem>();
        return host;
    }

    [Theory]
    [InlineData("sibling")]
    [InlineData("front layer")]
    [InlineData("sorting order")]
    public void A_click_under_an_overlapping_panel_reaches_only_the_topmost(string how)
    {
        var host = Host();
        var clicks = new List<string>();
        // In the "front layer" case the back canvas has the higher sorting order, 10 against 0,
        // and must still lose: the layer is compared before the order.
        var back = UIBuilder.Canvas("back", sortingOrder: how == "front layer" ? 10 : 0);
        var under = UIBuilder.Button(back.transform, "under", "A", new Vector2(200, 80));
        under.onClick.AddListener(() => clicks.Add("under"));
        var overParent = how == "sibling" ? back.transform
            : UIBuilder.Canvas("front", how == "front layer" ? CanvasLayer.Front : CanvasLayer.Normal, how == "sorting order" ? 1 : 0).transform;
        // The upper button covers x from 610 to 710 and the lower one 540 to 740, so a click at
        // 560 meets the lower button alone, while 660 lies on both.
        var over = UIBuilder.Button(overParent, "over", "B", new Vector2(100, 40), new Vector2(20, 0));
        over.onClick.AddListener(() => clicks.Add("over"));
        host.Step();

        host.Click(over.GetComponent<RectTransform>()!);
        host.Click(new Vector2(640 - 80, 360));

        Assert.Equal(["over", "under"], clicks);
        // Hits come topmost first, so index 0 is the object that would receive the click.
        Assert.Equal("over", EventSystem.RaycastAll(new Vector2(660, 360))[0].name);
    }

    [Fact]
    public void Listeners_can_be_removed_and_replaced_and_a_disabled_button_does_nothing()
    {
        var host = Host();
        var canvas = UIBuilder.Canvas("c");
        var button = UIBuilder.Button(canvas.transform, "b", "B", new Vector2(100, 40));
        var rt = button.GetComponent<RectTransform>()!;
        var calls = new List<string>();
        // The delegate is kept in a variable because RemoveListener needs an equal one; a second
        // lambda with the same body would not match.
        Action first = () => calls.Add("first");
        button.onClick.AddListener(first);
        // A listener that throws must not stop those after it: "third" still arrives on both of
        // the first two clicks, and the exception goes to the log.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => calls.Add("third"));
        host.Step();
        host.Click(rt);
        button.onClick.RemoveListener(first);
        host.Click(rt);
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => calls.Add("replaced"));
        // The click made while the button is disabled is lost, not held back, so "replaced"
        // appears once, from the last click.
        button.interactable = false;
        host.Click(rt);
        button.interactable = true;
        host.Click(rt);

        Assert.Equal(["first", "third", "third", "replaced"], calls);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void A_release_outside_the_pressed_button_or_a_drag_of_the_scroll_view_is_no_click()
    {
        var host = Host();
        var canvas = UIBuilder.Canvas("c");
        var view = UIBuilder.Panel(canvas.transform, "view", Color.gray, new Vector2(300, 200));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UIBuilder.Node(view.transform, "content", new Vector2(300, 1000));
        // With anchor and pivot at the top left, anchoredPosition.Y starts at 0 and grows as the
        // content is dragged up, so it equals the distance scrolled.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        scroll.content = content;
        var button = UIBuilder.Button(content.transform, "row", "row", new Vector2(300, 200));
        var rowRect = button.GetComponent<RectTransform>()!;
        rowRect.anchorMin = rowRect.anchorMax = rowRect.pivot = new Vector2(0.5f, 1);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().center;

        host.MoveMouse(centre);
        host.SetMouseButton(0, true);
        host.Step();
        // The content moves up with the pointer, so the row is still under it at release. The
        // click is therefore suppressed by the drag and not by the pointer having left the button.
        host.MoveMouse(centre + new Vector2(0, 50));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(50, content.anchoredPosition.Y);

        // The reverse case: the press lands on empty screen and only the release is over the
        // button. A click needs both on the same button.
        host.MoveMouse(new Vector2(5, 5));
        host.SetMouseButton(0, true);
        host.Step();
        host.MoveMouse(centre);
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(0, clicks);

        // A plain click still works afterwards, which shows that the zero counts above do not come
        // from a button that cannot be reached.
        host.Click(button.GetComponent<RectTransform>()!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_touch_presses_and_drags_like_the_mouse()
    {
        var host = Host();
        var canvas = UIBuilder.Canvas("c");
        var slider = UIBuilder.Slider(canvas.transform, "s", new Vector2(200, 20), Vector2.Zero, Color.gray, Color.green);
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();

        // The slider spans x from 540 to 740, so 590 is a quarter of the way, giving 25, and 690
        // is three quarters, giving 75.
        host.SetTouches(new Touch(3, new Vector2(590, 360), Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.SetTouches(new Touch(3, new Vector2(690, 360), new Vector2(100, 0), TouchPhase.Moved));
        host.Step();
        // The touch ends where it last was, so the value stays the same and no third event may
        // follow.
        host.SetTouches(new Touch(3, new Vector2(690, 360), Vector2.Zero, TouchPhase.Ended));
        host.Step();

        Assert.Equal([25f, 75f], seen);
        // The fill is drawn by moving its right anchor to the normalized value, 75 / 100.
        Assert.Equal(0.75f, slider.fillRect!.anchorMax.X);
    }

    [Fact]
    public void Pointer_up_goes_to_the_pressed_receiver_even_off_it_and_cleared_entries_stay_silent()
    {
        var host = Host();
        var canvas = UIBuilder.Canvas("c");
        var pad = UIBuilder.Panel(canvas.transform, "pad", Color.gray, new Vector2(100, 100));
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add($"down {e.position.X}"));
        trigger.Add(EventTriggerType.Drag, e => seen.Add($"drag {e.delta.X}"));
        trigger.Add(EventTriggerType.PointerUp, e => seen.Add($"up {e.position.X}"));
        host.Step();

        host.MoveMouse(new Vector2(640, 360));
        host.SetMouseButton(0, true);
        host.Step();
        // The pad ends at x = 690, so both the drag and the release happen outside it. They still
        // go to the pad because it took the press, and the drag reports the whole step of 900 -
        // 640 = 260.
        host.MoveMouse(new Vector2(900, 360));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        // Emptying the list directly must be enough to silence the trigger: the full click that
        // follows adds no entry.
        trigger.triggers.Clear();
        host.Click(pad.rectTransform);

        Assert.Equal(["down 640", "drag 260", "up 900"], seen);
    }
}
