/*
 * Builds the tutorial overlay as a template and connects its buttons to a CanvasTutorial
 * component. The component sits on the root, while the screens hang under a child node that starts
 * hidden; CanvasTutorial.Start decides whether to show it. Start and Skip lead into or out of the
 * tour, and each panel's OK button runs the step method at the same index.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.settings;

/// <summary>The tutorial overlay: the opening screen with Start and Skip, and the nine step panels with their buttons.</summary>
public static class CanvasTutorialTemplate
{
    public const string Name = "CanvasTutorial";
    static readonly Color Back = new(0.05f, 0.08f, 0.15f, 0.9f);

    /// <summary>
    /// Indexed together with the steps in Build: entry i is the caption for the action of
    /// ButtonTutor i + 1. Both need CanvasTutorial.PanelCount entries, or the loop runs past the
    /// end.
    /// </summary>
    public static readonly string[] PanelTexts =
    [
        "Press to unlock the skill bar",
        "Open the skill book",
        "Choose your first skill",
        "Put it on the first slot of the bar",
        "Lock the skill bar",
        "Unlock it once more",
        "Open your bag",
        "Pick your first item",
        "Use it from the second slot",
    ];

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var root = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 50);
        var tutorial = root.gameObject.AddComponent<CanvasTutorial>();
        // A separate node, because switching off the root would keep CanvasTutorial.Start from
        // running and the tutorial from appearing.
        var canvas = UIBuilder.Node(root.transform, "Tutorial", Vector2.Zero, stretch: true).gameObject;
        tutorial.canvas = canvas;

        var start = UIBuilder.Panel(canvas.transform, "TutorStart", Back, new Vector2(460, 200));
        UIBuilder.Label(start.transform, "Text", "New here? Take the short tour.", 22, new Vector2(420, 60), new Vector2(0, 40));
        UIBuilder.Button(start.transform, "Start", "Start", new Vector2(150, 44), new Vector2(-85, -45)).onClick.AddListener(tutorial.StartTutor);
        UIBuilder.Button(start.transform, "Skip", "Skip", new Vector2(150, 44), new Vector2(85, -45)).onClick.AddListener(tutorial.SkipTutor);
        tutorial.tutorstartui = start.gameObject;

        Action[] steps =
        [
            tutorial.ButtonTutor1, tutorial.ButtonTutor2, tutorial.ButtonTutor3, tutorial.ButtonTutor4, tutorial.ButtonTutor5,
            tutorial.ButtonTutor6, tutorial.ButtonTutor7, tutorial.ButtonTutor8, tutorial.ButtonTutor9,
        ];
        for (var i = 0; i < CanvasTutorial.PanelCount; i++)
        {
            // The last panel sits lower because panel 8 stays open with it: at heights 200 and 80,
            // panels 110 tall leave a gap of 10.
            var panel = UIBuilder.Panel(canvas.transform, "Tutor" + (i + 1), Back, new Vector2(420, 110), new Vector2(0, i == CanvasTutorial.PanelCount - 1 ? 80 : 200));
            UIBuilder.Label(panel.transform, "Text", PanelTexts[i], 20, new Vector2(400, 40), new Vector2(0, 20));
            UIBuilder.Button(panel.transform, "Next", "OK", new Vector2(120, 36), new Vector2(0, -30)).onClick.AddListener(steps[i]);
            panel.gameObject.SetActive(false);
            // CanvasTutorial shows and hides panels by their position in this list, so they must
            // be added in step order.
            tutorial.tutorlistui.Add(panel.gameObject);
        }
        canvas.SetActive(false);
        return root.gameObject;
    }
}
