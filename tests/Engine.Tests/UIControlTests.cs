/*
 * Drives a toggle, a slider, an input field and a looping list without a window and checks what
 * their listeners and callbacks receive. The tests gather events or requested indices in a local
 * list and compare it as a whole, so order and count matter as much as content. Values set from
 * code are checked at once, while typing and clicks go through the host. Engine statics such as
 * Log and Templates are shared, so the class belongs to the "Engine" collection, whose tests xUnit
 * does not run in parallel with one another.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests;

[Collection("Engine")]
public class UIControlTests
{
    [Fact]
    public void A_value_set_from_code_fires_no_change_event_unless_asked()
    {
        HeadlessHost.Create().Step();
        var canvas = UIBuilder.Canvas("c");
        var toggle = new GameObject("t", canvas.transform).AddComponent<Toggle>();
        var slider = UIBuilder.Slider(canvas.transform, "s", new Vector2(100, 10), Vector2.Zero, Color.gray, Color.green);
        var events = new List<string>();
        toggle.onValueChanged.AddListener(v => events.Add($"toggle {v}"));
        slider.onValueChanged.AddListener(v => events.Add($"slider {v}"));

        // These setters must change state silently; the last one maps 0.5 onto the range up to 10
        // and so gives 5.
        toggle.isOn = true;
        slider.maxValue = 10;
        slider.value = 4;
        slider.normalizedValue = 0.5f;
        Assert.Empty(events);
        Assert.Equal(5, slider.value);

        toggle.SetIsOn(false, notify: true);
        // The toggle is already off by now, so even with notify set there is no second event: a
        // call that changes nothing is not reported.
        toggle.SetIsOn(false, notify: true);
        // The value is limited to maxValue before listeners run, so they get 10 and not the 20
        // asked for.
        slider.SetValue(20, notify: true);
        Assert.Equal(["toggle False", "slider 10"], events);
    }

    [Fact]
    public void An_input_field_takes_typing_within_its_limit_masks_passwords_and_ends_on_return()
    {
        var host = HeadlessHost.Create();
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = UIBuilder.Canvas("c");
        var box = UIBuilder.Panel(canvas.transform, "field", Color.white, new Vector2(200, 40));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UIBuilder.Label(box.transform, "label", "", 20, new Vector2(200, 40));
        field.characterLimit = 5;
        var events = new List<string>();
        field.onEndEdit.AddListener(t => events.Add($"end {t}"));
        field.onSubmit.AddListener(t => events.Add($"submit {t}"));
        field.text = "ab";
        host.Step();

        // The field has not been clicked and has no focus, so these letters must be dropped.
        host.Type("zzz");
        Assert.Equal("ab", field.text);

        host.Click(box.rectTransform);
        // "ab" plus "cde" reaches the limit of 5, so f and g are dropped. The newline character
        // neither adds text nor ends the edit, which is why Backspace can still remove the e and
        // leave "abcd".
        host.Type("cdefg\n");
        host.Tap(KeyCode.Backspace);
        field.contentType = InputContentType.Password;
        Assert.Equal("abcd", field.text);
        Assert.Equal("****|", field.textComponent.text);

        host.Tap(KeyCode.Return);
        Assert.Equal(["end abcd", "submit abcd"], events);
        Assert.False(field.isFocused);

        host.Click(box.rectTransform);
        // Clicking elsewhere ends the edit without submitting, so one more end event arrives and
        // no submit; the caret bar also leaves the label.
        host.Click(new Vector2(5, 5));
        Assert.Equal(["end abcd", "submit abcd", "end abcd"], events);
        Assert.Equal("****", field.textComponent.text);
    }

    [Fact]
    public void The_looping_list_keeps_rows_only_for_the_entries_in_view_and_reuses_them()
    {
        var host = HeadlessHost.Create();
        var built = 0;
        Templates.Register("Row", () => { built++; var go = new GameObject("Row"); go.AddComponent<RectTransform>(); go.AddComponent<Text>(); return go; });
        var canvas = UIBuilder.Canvas("c");
        var view = UIBuilder.Node(canvas.transform, "view", new Vector2(300, 200));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = UIBuilder.Node(view.transform, "content", new Vector2(300, 0));
        scroll.content.anchorMin = scroll.content.anchorMax = scroll.content.pivot = new Vector2(0, 1);
        var list = view.gameObject.AddComponent<LoopListView>();
        list.itemHeight = 50;
        var asked = new List<int>();
        GameObject? Provide(LoopListView lv, int i)
        {
            asked.Add(i);
            // A null row is allowed: the entry stays empty, so four indices are asked for but
            // three rows are built.
            if (i == 2) return null;
            var row = lv.NewListViewItem("Row")!;
            row.GetComponent<Text>()!.text = $"entry {i}";
            return row;
        }

        list.InitListView(100, Provide);
        host.Step();
        // A view 200 high with rows of 50 shows four entries, and the content is sized for all
        // 100, which makes 5000.
        Assert.Equal([0, 1, 2, 3], asked);
        Assert.Equal(5000, scroll.content.GetScreenRect().height);
        Assert.Equal(3, built);

        scroll.verticalNormalizedPosition = 0f;
        host.Step();
        Assert.Equal([96, 97, 98, 99], list.shownItems.Keys.Order());
        // The four entries at the bottom reuse the three existing rows, so the template runs just
        // once more.
        Assert.Equal(4, built);
        Assert.Equal("entry 99", list.shownItems[99].GetComponent<Text>()!.text);
        Assert.Equal(view.GetScreenRect().yMin, list.shownItems[99].GetComponent<RectTransform>()!.GetScreenRect().yMin, 3);

        asked.Clear();
        // The list refills inside this call, with no frame stepped, and takes its rows from those
        // already built.
        list.SetListItemCount(3, resetPos: true);
        Assert.Equal([0, 1, 2], asked);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Assert.Equal(4, built);

        list.NewListViewItem("Missing");
        Assert.True(Log.Contains("no template named 'Missing'"));
    }
}
