/*
 * Builds the change-password panel and hands its input fields and marks to a
 * ChangePasswordDisplay, which carries out the actions. Build creates the panel inactive, adds the
 * display, and calls Field once per password to make an input, its show button and the mark on
 * that button. The caller gets the display back with the panel still closed and has to activate
 * its game object to open it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.startup;
using Color = Engine.Color;

namespace Game.ui.settings;

/// <summary>The change-password panel of the settings: the old password, the new one twice, each with its show button, then Change and Close.</summary>
public static class ChangePasswordTemplate
{
    static readonly Color Back = new(0.1f, 0.12f, 0.18f, 0.97f);
    static readonly Color Mark = new(0.3f, 0.9f, 0.4f);

    /// <summary>The panel, closed, under <paramref name="parent"/>.</summary>
    public static ChangePasswordDisplay Build(Transform parent)
    {
        var panel = UIBuilder.Panel(parent, "ChangePassword", Back, new Vector2(520, 330));
        var p = panel.transform;
        // Filled in before the display wakes: it reads its fields when it is first shown.
        panel.gameObject.SetActive(false);
        var display = panel.gameObject.AddComponent<ChangePasswordDisplay>();
        UIBuilder.Label(p, "Title", "Change Password", 24, new Vector2(480, 36), new Vector2(0, 135));
        (display.inputoldpass, display.showoldpass) = Field(p, display, "OldPassword", "old password", 75);
        (display.inputnewpass, display.shownewpass) = Field(p, display, "NewPassword", "new password", 20);
        (display.inputnewpassconfirm, display.shownewpassconfirm) = Field(p, display, "NewPasswordConfirm", "new password again", -35);
        UIBuilder.Button(p, "ChangePass", "Change", new Vector2(150, 42), new Vector2(-85, -115)).onClick.AddListener(display.ChanngePass);
        // Closing only hides the panel; the same object and its fields serve the next opening.
        UIBuilder.Button(p, "CloseChangePassword", "Close", new Vector2(150, 42), new Vector2(85, -115)).onClick.AddListener(() => panel.gameObject.SetActive(false));
        return display;
    }

    static (InputField, GameObject) Field(Transform parent, ChangePasswordDisplay display, string name, string hint, float y)
    {
        var field = UIBuilder.InputField(parent, name, hint, new Vector2(340, 40), new Vector2(-50, y), password: true);
        var show = UIBuilder.Button(parent, name + "Show", "Show", new Vector2(80, 40), new Vector2(175, y));
        // A small square in the button's upper right corner, hidden until the field is switched to
        // shown.
        var mark = UIBuilder.Panel(show.transform, "Shown", Mark, new Vector2(10, 10), new Vector2(32, 12));
        // Keeps the mark from catching clicks meant for the button beneath it.
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        // The handler passes the same mark object that Build stores in the display's field for
        // this input, so the two must stay one object.
        show.onClick.AddListener(() => display.ShowUI(mark.gameObject));
        return (field, mark.gameObject);
    }
}
