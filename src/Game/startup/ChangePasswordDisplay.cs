/*
 * Collects a password change and checks it locally before DatabaseManager gets the request. The
 * active state of the three marker objects is the only record of which fields are readable, so
 * ShowUI flips a marker and CheckShowPass then derives the field types from it. Enabling the panel
 * blanks the inputs, so no earlier entry reappears.
 */
using Engine;
using Engine.UI;
using Game.session;

namespace Game.startup;

/// <summary>The change-password panel: old password, new password and its repetition, each with a show-password marker.</summary>
public sealed class ChangePasswordDisplay : Behaviour
{
    public InputField? inputoldpass;
    public InputField? inputnewpass;
    public InputField? inputnewpassconfirm;
    public GameObject? showoldpass;
    public GameObject? shownewpass;
    public GameObject? shownewpassconfirm;

    static CanvasManager? shell => CanvasManager.instance;

    protected override void Start() => CheckShowPass();

    protected override void OnEnable() => EmptyInput();

    public void EmptyInput()
    {
        inputoldpass!.text = "";
        inputnewpass!.text = "";
        inputnewpassconfirm!.text = "";
    }

    /// <summary>Each field shows its text in the clear while its marker is shown, masked otherwise.</summary>
    public void CheckShowPass()
    {
        Show(inputoldpass!, showoldpass!);
        Show(inputnewpass!, shownewpass!);
        Show(inputnewpassconfirm!, shownewpassconfirm!);
    }

    /// <summary>
    /// Reads the marker's own flag, so the result does not depend on whether its parents are
    /// active.
    /// </summary>
    static void Show(InputField field, GameObject marker) =>
        field.contentType = marker.activeSelf ? InputContentType.Standard : InputContentType.Password;

    public void ShowUI(GameObject obj)
    {
        obj.SetActive(!obj.activeSelf);
        CheckShowPass();
    }

    /// <summary>
    /// The first failing test decides the one message shown, and the inputs stay as typed. A new
    /// password of 5 characters is refused, one of 6 goes on to the comparisons.
    /// </summary>
    public void ChanngePass()
    {
        var oldpass = inputoldpass!.text;
        var newpass = inputnewpass!.text;
        if (oldpass.Length == 0) shell?.ShowInfo("password empty");
        else if (newpass.Length == 0) shell?.ShowInfo("new password empty");
        else if (newpass.Length < 6) shell?.ShowInfo("password minimum 6 characters");
        else if (oldpass == newpass) shell?.ShowInfo("old & new password same");
        else if (newpass != inputnewpassconfirm!.text) shell?.ShowInfo("new password not same");
        else if (DatabaseManager.instance?.ChangePasswordRequest(oldpass, newpass) != true)
            shell?.ShowInfo("No Internet Connection", 2f);
        else
        {
            EmptyInput();
            gameObject.SetActive(false);
        }
    }
}
