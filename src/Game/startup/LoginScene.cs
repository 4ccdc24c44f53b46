/*
 * Assembles the login screen in code: the shell, the DatabaseManager with its server address, the
 * CodeLogin controller, then three panels. Each panel builder stores its controls in the CodeLogin
 * it is given and binds the buttons to that object's methods, so the controller is created first.
 * The three panels lie on the same spot and only the login form starts active; from then on
 * CodeLogin switches between them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>Builds "Scene Login": the session owner aimed at the server, the shell, and the login, agreement and registration panels.</summary>
public static class LoginScene
{
    /// <summary>The sizes of the scene's texts, made ahead while the splash shows.</summary>
    public static readonly int[] TextSizes = [19, 21, 22, 24, 25, 27, 32, 44];

    /// <summary>
    /// The order matters: the shell and the session owner come first because CodeLogin reaches both
    /// through their static instances, and the panels come last because they are wired to the
    /// controller.
    /// </summary>
    public static void Build(ServerAddress server)
    {
        Engine.Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!);
        var owner = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        // The address is set right after the component is added and before any button exists, so
        // no click can send a request without it. One port number serves both TCP and UDP.
        owner.serverhost = server.host;
        owner.serverTcpPort = server.port;
        owner.serverUdpPort = server.port;
        owner.serverZone = server.zone;

        var root = ScreenStyle.Canvas("LoginCanvas", new Color(0.12f, 0.2f, 0.38f), new Color(0.03f, 0.04f, 0.08f));
        var login = new GameObject("CodeLogin").AddComponent<CodeLogin>();
        ScreenStyle.Label(root, "Title", "Welcome, adventurer", 44, new Vector2(900, 70), new Vector2(0, 290));

        BuildLoginForm(root, login);
        BuildAgreement(root, login);
        BuildRegisterForm(root, login);
    }

    /// <summary>
    /// The only panel builder that does not hide its panel at the end, which is why the scene opens
    /// on the login form.
    /// </summary>
    static void BuildLoginForm(Transform root, CodeLogin login)
    {
        var panel = ScreenStyle.Panel(root, "LoginForm", new Vector2(520, 470), new Vector2(0, -30)).transform;
        login.loginui = panel.gameObject;
        ScreenStyle.Label(panel, "Header", "Login", 32, new Vector2(480, 50), new Vector2(0, 195));
        login.inputusername = ScreenStyle.Field(panel, "Username", "user name", new Vector2(0, 125));
        login.inputpass = ScreenStyle.Field(panel, "Password", "password", new Vector2(0, 65), password: true);
        login.togremember = UIBuilder.Toggle(panel, "Remember", "Remember me", 28, new Vector2(-176, 15), ScreenStyle.FieldColour, textColor: ScreenStyle.TextColour);
        var submit = ScreenStyle.Button(panel, "LoginButton", "Login", new Vector2(380, 56), new Vector2(0, -45), ScreenStyle.PrimaryColour, login.Login);
        ScreenStyle.Button(panel, "GuestButton", "Guest Start", new Vector2(380, 56), new Vector2(0, -110), ScreenStyle.GuestColour, login.QuickStart);
        // Opens the agreement, not the registration form; that form is reached through
        // ShowRegister, after a social sign-in. Two buttons 185 wide at -97 and 97 leave a gap of
        // 9 and together span 379, in line with the 380 of the buttons above.
        ScreenStyle.Button(panel, "RegisterButton", "Register", new Vector2(185, 48), new Vector2(-97, -180), ScreenStyle.PlainColour, login.ShowAgreement);
        ScreenStyle.Button(panel, "QuitButton", "Quit", new Vector2(185, 48), new Vector2(97, -180), ScreenStyle.DangerColour, login.Quit);
        panel.gameObject.AddComponent<Form>().defaultButton = submit;
    }

    /// <summary>
    /// Builds the step between login and registration. The two markers returned by Choice go to
    /// CodeLogin, which shows one of them on a click and reads them again on Confirm.
    /// </summary>
    static void BuildAgreement(Transform root, CodeLogin login)
    {
        var panel = ScreenStyle.Panel(root, "Agreement", new Vector2(620, 470), new Vector2(0, -30)).transform;
        login.agreementui = panel.gameObject;
        ScreenStyle.Label(panel, "Header", "Register", 32, new Vector2(560, 50), new Vector2(0, 195));
        ScreenStyle.Label(panel, "Text",
            "A new account takes the e-mail address of a social account. Choose one and confirm; the social account is not kept and plays no part in the login.",
            22, new Vector2(560, 130), new Vector2(0, 100));
        login.googleuion = Choice(panel, "Google", new Vector2(-130, -10), () => login.SelectSocial(google: true));
        login.facebookuion = Choice(panel, "Facebook", new Vector2(130, -10), () => login.SelectSocial(google: false));
        ScreenStyle.Button(panel, "ConfirmButton", "Confirm", new Vector2(240, 56), new Vector2(-130, -150), ScreenStyle.PrimaryColour, login.ShowRegisterAgree);
        // ShowLogin hides the agreement and the registration form alike, so both Back buttons can
        // share it.
        ScreenStyle.Button(panel, "BackButton", "Back", new Vector2(240, 56), new Vector2(130, -150), ScreenStyle.PlainColour, login.ShowLogin);
        // Hidden only after its controls are built and handed over; ShowAgreement activates it.
        panel.gameObject.SetActive(false);
    }

    // A choice button with its marker (a bright frame behind it), hidden until chosen.
    static GameObject Choice(Transform panel, string name, Vector2 position, Action onClick)
    {
        // The marker is 232 by 72 around a button of 220 by 60, so a rim of 6 shows on each side.
        // It is created before the button so that the button is drawn over it.
        var marker = UIBuilder.Panel(panel, name + "On", ScreenStyle.MarkerColour, new Vector2(232, 72), position);
        // The rim must not take clicks meant for the controls around it.
        marker.raycastTarget = false;
        marker.gameObject.SetActive(false);
        ScreenStyle.Button(panel, name + "Button", name, new Vector2(220, 60), position, ScreenStyle.PlainColour, onClick);
        // The marker is returned, not the button: its active state is the record of the choice.
        return marker.gameObject;
    }

    /// <summary>
    /// Builds the last step. CodeLogin also writes to these fields while the panel is hidden, as
    /// ShowLogin empties them, so they have to be assigned even though the form starts inactive.
    /// </summary>
    static void BuildRegisterForm(Transform root, CodeLogin login)
    {
        var panel = ScreenStyle.Panel(root, "RegisterForm", new Vector2(520, 470), new Vector2(0, -30)).transform;
        login.registerui = panel.gameObject;
        ScreenStyle.Label(panel, "Header", "New account", 32, new Vector2(480, 50), new Vector2(0, 195));
        // ShowRegister fills this from the social account, but Register sends what stands in the
        // field at that moment, not useremail.
        login.inputemail = ScreenStyle.Field(panel, "Email", "e-mail", new Vector2(0, 130));
        login.inputregisterusername = ScreenStyle.Field(panel, "Username", "user name", new Vector2(0, 70));
        login.inputregisterpass = ScreenStyle.Field(panel, "Password", "password", new Vector2(0, 10), password: true);
        // Only compared with the password above; it is not sent.
        login.inputregisterconfirmpass = ScreenStyle.Field(panel, "ConfirmPassword", "repeat password", new Vector2(0, -50), password: true);
        var submit = ScreenStyle.Button(panel, "RegisterButton", "Register", new Vector2(380, 56), new Vector2(0, -120), ScreenStyle.PrimaryColour, login.Register);
        ScreenStyle.Button(panel, "BackButton", "Back", new Vector2(380, 48), new Vector2(0, -185), ScreenStyle.PlainColour, login.ShowLogin);
        panel.gameObject.AddComponent<Form>().defaultButton = submit;
        panel.gameObject.SetActive(false);
    }
}
