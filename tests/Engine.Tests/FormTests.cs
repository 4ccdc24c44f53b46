/*
 * Drives a form by simulated keys and mouse and checks focus, submitting and button colours. Each
 * test builds one Panel, which resets the engine, lays out three fields and a default button, and
 * counts the presses in submitted. Input goes through the panel's host, and results are read from
 * the event system's focused field, the counters and the button.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

[Collection("Engine")]
public class FormTests
{
    /// <summary>
    /// The common set-up: fields a, b and c from top to bottom with the submit button below them.
    /// </summary>
    sealed class Panel
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the engine is reset before any
        /// object is made.
        /// </summary>
        public readonly HeadlessHost host = HeadlessHost.Create();
        public readonly EventSystem events;
        public readonly InputField[] fields;
        public readonly Button submit;
        public readonly Form form;
        public int submitted;

        public Panel(Transform? parent = null, string name = "form")
        {
            events = new GameObject("events").AddComponent<EventSystem>();
            var panel = UIBuilder.Panel(parent ?? UIBuilder.Canvas("ui").transform, name, Color.gray, new Vector2(400, 400)).transform;
            fields = [Field(panel, "a", 100), Field(panel, "b", 50), Field(panel, "c", 0)];
            submit = UIBuilder.Button(panel, "submit", "OK", new Vector2(200, 40), new Vector2(0, -100));
            submit.onClick.AddListener(() => submitted++);
            form = panel.gameObject.AddComponent<Form>();
            form.defaultButton = submit;
            // Runs one frame on the new objects before a test sends input.
            host.Step();
        }

        static InputField Field(Transform panel, string name, float y) => UIBuilder.InputField(panel, name, name, new Vector2(300, 40), new Vector2(0, y));

        public string focused => events.focusedField?.name ?? "none";
    }

    [Fact]
    public void Tab_walks_the_fields_in_order_round_the_end_and_shift_tab_walks_back()
    {
        var p = new Panel();
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // With nothing focused the first Tab enters a; the fourth wraps from c back to a.
            p.host.Tap(KeyCode.Tab);
            seen.Add(p.focused);
        }
        p.host.Hold(KeyCode.LeftShift);
        for (var i = 0; i < 2; i++)
        {
            // Shift is still held from above, so this goes backwards from a, wrapping to c and
            // then reaching b.
            p.host.Tap(KeyCode.Tab);
            seen.Add(p.focused);
        }
        Assert.Equal(["a", "b", "c", "a", "c", "b"], seen);
    }

    [Fact]
    public void Tab_skips_a_field_that_is_not_interactable_and_ends_the_edit_of_the_one_it_leaves()
    {
        var p = new Panel();
        p.fields[1].interactable = false;
        var ended = new List<string>();
        p.fields[0].onEndEdit.AddListener(text => ended.Add("a:" + text));
        p.host.Click(p.fields[0].GetComponent<RectTransform>()!);
        p.host.Type("ann");
        p.host.TapWithinFrame(KeyCode.Tab);
        Assert.Equal("c", p.focused);
        Assert.Equal(["a:ann"], ended);
        Assert.Equal("ann", p.fields[0].text);
        // Neither the typed text nor the Tab itself may end up in the field that takes the focus.
        Assert.Equal("", p.fields[2].text);
    }

    [Fact]
    public void Enter_presses_the_default_button_from_a_field_or_with_no_field_focused()
    {
        var p = new Panel();
        // Nothing has been focused yet, so this press comes from the form alone; the next one
        // comes from field a and also clears the focus.
        p.host.Tap(KeyCode.Return);
        Assert.Equal(1, p.submitted);
        p.host.Tap(KeyCode.Tab);
        p.host.TapWithinFrame(KeyCode.KeypadEnter);
        Assert.Equal(2, p.submitted);
        Assert.Equal("none", p.focused);
    }

    [Fact]
    public void Enter_leaves_a_default_button_alone_when_it_cannot_be_pressed_or_something_covers_it()
    {
        var p = new Panel();
        p.submit.interactable = false;
        p.host.Tap(KeyCode.Return);
        p.submit.interactable = true;
        // Stretched over a canvas in the front layer, it covers the button without being related
        // to the form.
        var popup = UIBuilder.Panel(UIBuilder.Canvas("popup", CanvasLayer.Front).transform, "popup", Color.black, Vector2.Zero, stretch: true);
        p.host.Tap(KeyCode.Return);
        // Covers both presses so far: the one with the button disabled and the one with the popup
        // over it.
        Assert.Equal(0, p.submitted);
        popup.gameObject.SetActive(false);
        p.host.Tap(KeyCode.Return);
        Assert.Equal(1, p.submitted);
    }

    [Fact]
    public void Only_the_panel_holding_the_focused_field_or_else_the_last_shown_acts()
    {
        var p = new Panel();
        // Placed 500 to the side and only 100 wide, so it does not cover the first panel's button,
        // which would block the press.
        var second = UIBuilder.Panel(GameObject.Find("ui")!.transform, "second", Color.gray, new Vector2(100, 100), new Vector2(500, 0)).transform;
        UIBuilder.InputField(second, "d", "d", new Vector2(80, 30));
        var secondSubmit = UIBuilder.Button(second, "go", "Go", new Vector2(80, 30), new Vector2(0, -40));
        var secondPressed = 0;
        secondSubmit.onClick.AddListener(() => secondPressed++);
        second.gameObject.AddComponent<Form>().defaultButton = secondSubmit;
        p.host.Step();

        // No field is focused, so the form shown last takes the key.
        p.host.Tap(KeyCode.Return);
        Assert.Equal((0, 1), (p.submitted, secondPressed));
        // Focusing b hands both keys to the first panel, although the second was shown later: Tab
        // goes on to c, and Enter presses the first button.
        p.fields[1].ActivateInputField();
        p.host.Tap(KeyCode.Tab);
        Assert.Equal("c", p.focused);
        p.host.Tap(KeyCode.Return);
        Assert.Equal((1, 1), (p.submitted, secondPressed));
    }

    [Fact]
    public void A_button_is_lighter_under_the_mouse_darker_while_pressed_and_plain_after()
    {
        var p = new Panel();
        var plain = p.submit.targetGraphic!.color;
        var centre = p.submit.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Asks for the tint over the same starting colour each time, so the three looks differ
        // only by the button's state.
        Color Look() => p.submit.Tint(plain);

        p.host.MoveMouse(centre);
        p.host.Step();
        var hover = Look();
        p.host.SetMouseButton(0, true);
        p.host.Step();
        var pressed = Look();
        p.host.SetMouseButton(0, false);
        // Moves the mouse off the button in the same frame as the release, so neither state may
        // linger.
        p.host.MoveMouse(new Vector2(2, 2));
        p.host.Step();

        Assert.True(hover.r > plain.r && hover.g > plain.g && hover.b > plain.b, $"hover {hover} from {plain}");
        Assert.True(pressed.r < plain.r && pressed.g < plain.g && pressed.b < plain.b, $"pressed {pressed} from {plain}");
        Assert.Equal(plain, Look());
        Assert.False(p.submit.isHighlighted || p.submit.isPressed);
    }
}
