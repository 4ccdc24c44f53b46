/*
 * Checks that a key or mouse button pressed and released inside a single frame is still noticed by
 * polled input and by the UI. Each test builds a fresh headless host, adds the objects it needs
 * and drives the host by hand. TapWithinFrame and ClickWithinFrame run a frame themselves, so a
 * Step after them is a further frame. The input tests read back one text line a frame from Edges,
 * and the UI tests look at button clicks and at the focused field.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A press and its release that fall inside one frame: a fast touchpad tap, or a tool's click.</summary>
[Collection("Engine")]
public class QuickTapTests
{
    /// <summary>What the input said in the frames it ran, one line a frame.</summary>
    sealed class Edges : Behaviour
    {
        public readonly List<string> frames = new();

        protected internal override void Update() => frames.Add(
            $"key {Input.GetKeyDown(KeyCode.Tab)}/{Input.GetKey(KeyCode.Tab)}/{Input.GetKeyUp(KeyCode.Tab)} " +
            $"mouse {Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)} any {Input.anyKeyDown}");
    }

    [Fact]
    public void A_key_and_a_button_pressed_and_released_in_one_frame_are_down_and_up_in_that_frame_only()
    {
        var host = HeadlessHost.Create();
        var edges = new GameObject("edges").AddComponent<Edges>();
        // Four calls drive the host and four lines are expected, one for each: a quiet frame, the
        // tap, the click, and a quiet frame in which no edge may linger.
        host.Step();
        host.TapWithinFrame(KeyCode.Tab);
        host.ClickWithinFrame(new Vector2(10, 10));
        host.Step();

        Assert.Equal(
        [
            "key False/False/False mouse False/False/False any False",
            "key True/False/True mouse False/False/False any True",
            "key False/False/False mouse True/False/True any True",
            "key False/False/False mouse False/False/False any False",
        ], edges.frames);
    }

    [Fact]
    public void A_key_held_released_and_pressed_again_in_one_frame_is_down_again()
    {
        var host = HeadlessHost.Create();
        var edges = new GameObject("edges").AddComponent<Edges>();
        host.Hold(KeyCode.Tab);
        host.Step();
        // Tab is already held when the tap arrives, so its release and new press end with the key
        // down: a new down edge, still held, no up edge. From an unheld key the same call gives
        // True/False/True.
        host.TapWithinFrame(KeyCode.Tab);
        Assert.StartsWith("key True/True/False", edges.frames[^1]);
    }

    [Fact]
    public void A_same_frame_press_and_release_clicks_the_button_under_the_pointer()
    {
        var host = HeadlessHost.Create();
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = UIBuilder.Canvas("ui");
        var button = UIBuilder.Button(canvas.transform, "ok", "OK", new Vector2(200, 80));
        var other = UIBuilder.Button(canvas.transform, "other", "Other", new Vector2(100, 40), new Vector2(300, 0));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("ok"));
        other.onClick.AddListener(() => clicks.Add("other"));
        host.Step();

        host.ClickWithinFrame(button.GetComponent<RectTransform>()!.GetScreenRect().center);
        host.Step(3);
        // A click at (5, 5) lies outside both buttons and must add nothing to the list.
        host.ClickWithinFrame(new Vector2(5, 5));
        // No Step follows, so the listener has to run within the frame that the click itself
        // plays.
        host.ClickWithinFrame(other.GetComponent<RectTransform>()!.GetScreenRect().center);

        Assert.Equal(["ok", "other"], clicks);
    }

    [Fact]
    public void A_same_frame_press_on_a_field_takes_the_keyboard()
    {
        var host = HeadlessHost.Create();
        var events = new GameObject("events").AddComponent<EventSystem>();
        var field = UIBuilder.InputField(UIBuilder.Canvas("ui").transform, "name", "name", new Vector2(300, 40));
        host.Step();
        host.ClickWithinFrame(field.GetComponent<RectTransform>()!.GetScreenRect().center);
        Assert.Same(field, events.focusedField);
    }
}
