/*
 * Drives the login, registration and change-password forms as a player would and checks what they
 * refuse, send and leave on screen. Each test gets its scene from Screens, which runs a headless
 * engine against a loopback local game. AtLogin or AsAccount has to come first, because the forms
 * exist only once their scene is loaded and the session connected. The test then fills fields,
 * presses, and reads the outcome from the info popup, the waiting overlay, the fields or the local
 * game's own records.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.startup;

namespace Game.Tests.startup;

[Collection(GameCollection.Name)]
public sealed class LoginScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own host, local game and account folder.
    /// </summary>
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    [Fact]
    public void Tab_walks_the_login_fields_and_enter_sends_the_login_with_what_was_typed()
    {
        var login = screens.AtLogin();
        var host = screens.host;
        // Looks the focus up again on each call and gives null when nothing has it, so a lost
        // focus fails the comparison instead of throwing.
        string? Focused() => EventSystem.current?.focusedField?.name;

        host.Tap(KeyCode.Tab);
        Assert.Equal("Username", Focused());
        host.Type("tabby");
        host.Tap(KeyCode.Tab);
        Assert.Equal("Password", Focused());
        host.Type("secret1");
        // Shift is held around a single tap to walk backwards, and released before the next Tab so
        // that one goes forwards again.
        host.Hold(KeyCode.LeftShift);
        host.Tap(KeyCode.Tab);
        host.Release(KeyCode.LeftShift);
        Assert.Equal("Username", Focused());
        host.Tap(KeyCode.Tab);
        Assert.Equal(("tabby", "secret1"), (login.inputusername!.text, login.inputpass!.text));

        // Checked before Return as well, so the overlay seen afterwards must come from the key
        // press.
        Assert.False(screens.Waiting);
        host.Tap(KeyCode.Return);
        Assert.True(screens.Waiting);
        Assert.Equal("tabby", screens.Owner.GetUserName());
    }

    // Each row fails its own check and every later one, so the row's message shows that its check comes first.
    [Theory]
    [InlineData("", "", "username empty")]
    [InlineData("", "pw", "username empty")]
    [InlineData("ann", "", "password empty")]
    public void The_login_form_checks_user_name_then_password(string username, string pass, string message)
    {
        var login = screens.AtLogin();
        // Both fields are overwritten, so whatever the form was filled with on loading has no part
        // in the result.
        login.inputusername!.text = username;
        login.inputpass!.text = pass;
        login.Login();

        Assert.Equal(message, screens.Info);
        Assert.False(screens.Waiting);
        // A login sent by mistake would need some frames and real time to change the scene, so
        // frames run for a while before the scene is checked.
        screens.Idle();
        Assert.Equal(CanvasManager.SceneLogin, SceneManager.activeScene.name);
    }

    /// <summary>
    /// Lengths step up row by row: "abc" is too short as an e-mail while "abcd" passes, then "abc"
    /// is too short as a user name. "12345" fails on length, and "123456" passes it, which leaves
    /// only the differing confirmation.
    /// </summary>
    [Theory]
    [InlineData("abc", "ab", "", "x", "invalid email")]
    [InlineData("abcd", "abc", "", "x", "userid minimum 4 character")]
    [InlineData("abcd", "abcd", "", "x", "password empty")]
    [InlineData("abcd", "abcd", "12345", "x", "password minimum 6 character")]
    [InlineData("abcd", "abcd", "123456", "123457", "password not match")]
    public void The_registration_form_checks_in_order(string email, string username, string pass, string confirm, string message)
    {
        var login = screens.AtLogin();
        Fill(login, email, username, pass, confirm);
        login.Register();

        Assert.Equal(message, screens.Info);
        // A refused registration must leave the four inputs as typed, so the player can correct
        // one of them.
        Assert.Equal((email, username, pass, confirm), (login.inputemail!.text, login.inputregisterusername!.text, login.inputregisterpass!.text, login.inputregisterconfirmpass!.text));
        Assert.False(screens.game.Lobby.Accounts.Exists(username));
    }

    [Fact]
    public void Four_character_e_mail_and_user_name_with_a_six_character_password_register_and_log_in()
    {
        // E-mail and user name have exactly 4 characters and the password exactly 6, the shortest
        // the checks accept. Together with the refused rows of 3 and 5 characters this pins both
        // limits.
        var login = screens.AtLogin();
        Fill(login, "a@bc", "nora", "123456", "123456");
        login.Register();
        Assert.True(screens.Waiting);

        // No login follows the registration here: reaching the selection screen shows that
        // registering also logs in.
        screens.Until("lobby", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection);
        Assert.True(screens.game.Lobby.Accounts.Exists("nora"));
        Assert.True(screens.Owner.GetLoginRemember());
        Assert.False(screens.Waiting);
    }

    /// <summary>
    /// Sets the texts directly, without focus or key presses, and leaves the login form's own two
    /// fields alone.
    /// </summary>
    static void Fill(CodeLogin login, string email, string username, string pass, string confirm)
    {
        login.inputemail!.text = email;
        login.inputregisterusername!.text = username;
        login.inputregisterpass!.text = pass;
        login.inputregisterconfirmpass!.text = confirm;
    }

    [Theory]
    [InlineData(false, "", "")]
    [InlineData(true, "ann", "secret")]
    public void The_form_is_filled_from_the_stored_login_only_when_remember_is_on(bool remember, string username, string pass)
    {
        // The stored values have to be in place before AtLogin loads the scene that reads them.
        // Name and password are stored in both rows, so the empty fields of the first row come
        // from the switch and not from missing data.
        PlayerPrefs.SetBool("remember", remember);
        PlayerPrefs.SetString("username", "ann");
        CredentialStore.Set("pass", "secret");
        var login = screens.AtLogin();

        Assert.Equal((remember, username, pass), (login.togremember!.isOn, login.inputusername!.text, login.inputpass!.text));
    }

    [Fact]
    public void Offline_every_login_form_shows_no_connection_and_takes_the_waiting_overlay_down()
    {
        var login = screens.AtLogin();
        screens.Owner.CloseSession();
        screens.Until("disconnected", () => !screens.Owner.sfs.IsConnected);
        // Both forms get input that passes their own checks, so the missing connection is the only
        // thing left to refuse.
        login.inputusername!.text = "ann";
        login.inputpass!.text = "secret";
        Fill(login, "a@bc", "nora", "123456", "123456");

        foreach (var press in new Action[] { login.Login, login.QuickStart, login.Register })
        {
            // Info gives text only while the popup is up. Closing it before each press keeps the
            // message of the previous one from passing for a new one.
            screens.Shell.infoUI!.SetActive(false);
            press();
            Assert.Equal("No Internet Connection", screens.Info);
            Assert.False(screens.Waiting);
        }
    }

    [Fact]
    public void The_social_road_ends_on_the_login_screen_when_no_service_signs_in()
    {
        var login = screens.AtLogin();
        // With the agreement open but no service selected, agreeing only asks for a selection.
        login.ShowAgreement();
        login.ShowRegisterAgree();
        Assert.Equal("Select Social Account First", screens.Info);

        // Google fails: an info popup (not the error popup that quits), and the agreement panel stays.
        login.SelectSocial(google: true);
        login.ShowRegisterAgree();
        Assert.Equal("Sign In Google Failed", screens.Info);
        Assert.False(screens.Shell.errorUI!.activeSelf);

        // Facebook does not log in: "User cancelled login", the overlay goes, the agreement panel stays.
        login.SelectSocial(google: false);
        // The test has not closed the popup of the Google attempt, so this result is read from the
        // log, the overlay and the panels instead.
        login.ShowRegisterAgree();
        Assert.True(Log.Contains("User cancelled login"));
        Assert.False(screens.Waiting);
        Assert.True(login.agreementui!.activeSelf);
        Assert.False(login.registerui!.activeSelf);
        Assert.DoesNotContain("user_friends", CodeLogin.FacebookPermissions);
    }

    [Fact]
    public void A_profile_without_e_mail_still_opens_the_registration_and_a_profile_error_takes_the_overlay_down()
    {
        var login = screens.AtLogin();
        // Gives the form an earlier address, which shows below what it falls back on when the
        // profile brings none.
        login.useremail = "old@mail";
        login.ShowAgreement();
        // The callback is called directly, without a request that would raise the overlay, so it
        // is raised by hand to make its removal visible.
        screens.Shell.ShowLoadingText();
        login.GetPlayerInfoCallback(new SocialProfile("graph failed", new Dictionary<string, object>()));
        Assert.False(screens.Waiting);
        Assert.True(login.agreementui!.activeSelf);

        // No error, but only an id: the popup reports the missing e-mail, yet registration opens
        // with the earlier address filled in.
        login.GetPlayerInfoCallback(new SocialProfile(null, new Dictionary<string, object> { ["id"] = "1" }));
        Assert.Equal("Email Not Found", screens.Info);
        Assert.True(login.registerui!.activeSelf);
        Assert.Equal("old@mail", login.inputemail!.text);

        // Going back to the login empties e-mail and password but keeps the user name, so both
        // inputs need a value first.
        login.inputregisterusername!.text = "kept";
        login.inputregisterpass!.text = "123456";
        login.ShowLogin();
        Assert.Equal(("", "kept", ""), (login.inputemail.text, login.inputregisterusername.text, login.inputregisterpass.text));
        Assert.True(login.loginui!.activeSelf);
    }

    /// <summary>
    /// Rows that break several rules fix the order. "same12" equals the old password and also
    /// differs from the confirmation, and the message is the one about equality, so that check runs
    /// first.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "password empty")]
    [InlineData("old", "", "x", "new password empty")]
    [InlineData("old", "12345", "x", "password minimum 6 characters")]
    [InlineData("same12", "same12", "other", "old & new password same")]
    [InlineData("old", "123456", "123457", "new password not same")]
    public void Change_password_checks_in_order_and_keeps_the_fields(string oldpass, string newpass, string confirm, string message)
    {
        screens.AtLogin();
        var panel = ChangePasswordPanel();
        Fill(panel, oldpass, newpass, confirm);
        panel.ChanngePass();

        Assert.Equal(message, screens.Info);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal((oldpass, newpass, confirm), (panel.inputoldpass!.text, panel.inputnewpass!.text, panel.inputnewpassconfirm!.text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_valid_password_change_is_sent_and_closes_the_panel_only_with_a_connection(bool connected)
    {
        // The panel needs a logged-in session, so the account is registered first; the offline row
        // then drops the connection.
        screens.AsAccount("pia", "secret1");
        var panel = ChangePasswordPanel();
        if (!connected)
        {
            screens.Owner.CloseSession();
            screens.Until("disconnected", () => !screens.Owner.sfs.IsConnected);
        }
        Fill(panel, "secret1", "123456", "123456");
        panel.ChanngePass();

        // Null means that no popup is up. Once sent, the panel closes and its old password is
        // emptied; offline it stays open with the input kept.
        Assert.Equal(connected ? null : "No Internet Connection", screens.Info);
        Assert.Equal(!connected, panel.gameObject.activeSelf);
        Assert.Equal(connected ? "" : "secret1", panel.inputoldpass!.text);
        // The request arrives on the server some time after the call, so its count is polled while
        // frames run.
        if (connected) screens.Until("cps", () => screens.game.Server.ReceivedCount("cps") == 1);
    }

    [Fact]
    public void The_show_password_markers_unmask_their_own_field()
    {
        screens.AtLogin();
        var panel = ChangePasswordPanel();
        Fill(panel, "abc", "defg", "hij");
        // Passing the marker of the new password reveals "defg" only; the neighbours still show
        // one star per character, "***" for "abc".
        panel.ShowUI(panel.shownewpass!);

        Assert.Equal(("***", "defg", "***"), (panel.inputoldpass!.displayedText, panel.inputnewpass!.displayedText, panel.inputnewpassconfirm!.displayedText));
    }

    static void Fill(ChangePasswordDisplay panel, string oldpass, string newpass, string confirm)
    {
        panel.inputoldpass!.text = oldpass;
        panel.inputnewpass!.text = newpass;
        panel.inputnewpassconfirm!.text = confirm;
    }

    /// <summary>
    /// Builds the panel by hand on a canvas of its own, with just the inputs and markers these
    /// tests touch.
    /// </summary>
    ChangePasswordDisplay ChangePasswordPanel()
    {
        var root = UIBuilder.Canvas("Settings").transform;
        var go = new GameObject("ChangePassword", root);
        // Stays inactive while the component is added and wired, so that start-up work tied to
        // activation finds its fields assigned. The single frame after activation lets that work
        // finish before a test fills the inputs.
        go.SetActive(false);
        var panel = go.AddComponent<ChangePasswordDisplay>();
        InputField Field(string name) => UIBuilder.InputField(go.transform, name, "", new System.Numerics.Vector2(200, 40));
        GameObject Marker(string name)
        {
            var marker = new GameObject(name, go.transform);
            marker.SetActive(false);
            return marker;
        }
        (panel.inputoldpass, panel.inputnewpass, panel.inputnewpassconfirm) = (Field("Old"), Field("New"), Field("Confirm"));
        (panel.showoldpass, panel.shownewpass, panel.shownewpassconfirm) = (Marker("ShowOld"), Marker("ShowNew"), Marker("ShowConfirm"));
        go.SetActive(true);
        screens.host.Step();
        return panel;
    }
}
