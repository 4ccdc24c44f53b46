/*
 * Drives the login screen: the button handlers check the input fields, then hand the request to
 * DatabaseManager, while CanvasManager shows messages and the loading overlay. The login,
 * agreement and registration panels are switched by activating one and hiding the others.
 * Registration passes through a social sign-in first: ShowRegisterAgree starts Google or Facebook,
 * their callbacks put the e-mail in useremail, and ShowRegister copies it into the form and signs
 * the social account out. The UI fields must be assigned before Start runs or a button is clicked,
 * because the handlers use them without a null check.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;

namespace Game.startup;

/// <summary>
/// "Scene Login": the login form, the agreement panel with its social-account choice, and the registration form.
/// Every field is checked here before anything is sent; the server's answers are the session owner's.
/// </summary>
public sealed class CodeLogin : Behaviour
{
    /// <summary>Read permissions asked of Facebook: only the e-mail is used.</summary>
    public static readonly string[] FacebookPermissions = ["public_profile", "email"];

    static CodeLogin? _instance;
    public static CodeLogin? instance => _instance;

    public GameObject? loginui;
    public InputField? inputusername;
    public InputField? inputpass;
    public Toggle? togremember;
    public GameObject? registerui;
    public GameObject? agreementui;
    public GameObject? googleuion;
    public GameObject? facebookuion;
    public InputField? inputemail;
    public InputField? inputregisterusername;
    public InputField? inputregisterpass;
    public InputField? inputregisterconfirmpass;
    /// <summary>
    /// Carries the address from either sign-in callback to ShowRegister, which puts it in the
    /// e-mail field.
    /// </summary>
    public string useremail = "";

    /// <summary>
    /// Both owners are looked up at each use, not cached. Without a shell the messages are skipped;
    /// without a session a request counts as not sent.
    /// </summary>
    static CanvasManager? shell => CanvasManager.instance;
    static DatabaseManager? session => DatabaseManager.instance;

    protected override void Awake()
    {
        _instance = this;
        Application.runInBackground = true;
        // When the SDK is already initialised only the activation is repeated; otherwise
        // InitCallback activates it once initialisation has finished.
        if (SocialSignIn.facebookInitialized) SocialSignIn.FacebookActivateApp();
        else SocialSignIn.FacebookInit(InitCallback, OnHideUnity);
    }

    protected override void Start()
    {
        SocialSignIn.GoogleActivate(requestEmail: true);
        if (session is not { } owner) return;
        // The toggle takes the stored choice either way, but the name and password are filled in
        // only when it is on.
        togremember!.isOn = owner.GetLoginRemember();
        if (!togremember.isOn) return;
        inputusername!.text = owner.GetUserName();
        inputpass!.text = owner.GetPassword();
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so destroying an old object does not drop a
        // newer one that registered itself in Awake.
        if (_instance == this) _instance = null;
    }

    public void Login()
    {
        var username = inputusername!.text;
        var pass = inputpass!.text;
        if (username.Length == 0) shell?.ShowInfo("username empty");
        else if (pass.Length == 0) shell?.ShowInfo("password empty");
        else
        {
            // The remember choice is handed over before the request, so it is passed on even when
            // the request cannot be sent.
            session?.SetLoginRemember(togremember!.isOn);
            Waiting(() => session?.SendLoginRequest(username, pass) ?? false);
        }
    }

    public void QuickStart() => Waiting(() => session?.GuestLoginRequest() ?? false);

    /// <summary>
    /// The checks run in order and only the first failure is shown. An e-mail or user name of 3
    /// characters is refused and one of 4 passes; a password of 5 is refused and one of 6 passes.
    /// The empty password is tested first to get its own message.
    /// </summary>
    public void Register()
    {
        var pass = inputregisterpass!.text;
        if (inputemail!.text.Length <= 3) shell?.ShowInfo("invalid email");
        else if (inputregisterusername!.text.Length <= 3) shell?.ShowInfo("userid minimum 4 character");
        else if (pass.Length == 0) shell?.ShowInfo("password empty");
        else if (pass.Length <= 5) shell?.ShowInfo("password minimum 6 character");
        else if (pass != inputregisterconfirmpass!.text) shell?.ShowInfo("password not match");
        else Waiting(() => session?.RegisterLoginRequest(inputemail.text, inputregisterusername.text, pass) ?? false);
    }

    // The waiting overlay stays up only while an answer can come.
    static void Waiting(Func<bool> send)
    {
        // Shown before sending, so that anything the send itself does to the overlay comes after
        // it. A false result hides it at once; after true, hiding it is left to whoever handles
        // the answer.
        shell?.ShowLoadingText();
        if (!send()) shell?.HideLoadingText();
    }

    /// <summary>
    /// The markers themselves hold the choice that SelectSocial made. Both start hidden, so
    /// confirming without a choice ends in the message.
    /// </summary>
    public void ShowRegisterAgree()
    {
        if (googleuion!.activeSelf) LoginGoogle();
        else if (facebookuion!.activeSelf) FacebookLogin();
        else shell?.ShowInfo("Select Social Account First");
    }

    /// <summary>Opens the agreement panel from the login form.</summary>
    public void ShowAgreement()
    {
        loginui!.SetActive(false);
        agreementui!.SetActive(true);
    }

    /// <summary>Picks one social account: its marker shows, the other's hides.</summary>
    public void SelectSocial(bool google)
    {
        googleuion!.SetActive(google);
        facebookuion!.SetActive(!google);
    }

    /// <summary>
    /// Serves as Back from both other panels. It empties the e-mail and the two registration
    /// passwords, while the registration user name and the login fields keep their text.
    /// </summary>
    public void ShowLogin()
    {
        loginui!.SetActive(true);
        registerui!.SetActive(false);
        agreementui!.SetActive(false);
        inputemail!.text = "";
        inputregisterpass!.text = "";
        inputregisterconfirmpass!.text = "";
    }

    public void Quit() => Application.Quit();

    /// <summary>
    /// A failed sign-in switches no panel, so the agreement stays open for another try.
    /// </summary>
    public void LoginGoogle() => SocialSignIn.GoogleAuthenticate(success =>
    {
        if (!success)
        {
            shell?.ShowInfo("Sign In Google Failed");
            return;
        }
        useremail = SocialSignIn.googleEmail;
        ShowRegister();
    });

    /// <summary>
    /// The overlay raised here is lowered on each path of the callbacks: a cancelled login, a
    /// profile error, or ShowRegister on success.
    /// </summary>
    public void FacebookLogin()
    {
        shell?.ShowLoadingText();
        if (SocialSignIn.facebookLoggedIn) GetPlayerInfo();
        else SocialSignIn.FacebookLogIn(FacebookPermissions, FacebookAuthCallback);
    }

    public void InitCallback()
    {
        if (SocialSignIn.facebookInitialized) SocialSignIn.FacebookActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }

    /// <summary>
    /// Handed to FacebookInit. False stops scaled time; true sets the scale to 1, whatever it was
    /// before.
    /// </summary>
    public void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    public void FacebookAuthCallback()
    {
        if (SocialSignIn.facebookLoggedIn) GetPlayerInfo();
        else
        {
            Log.Info("User cancelled login");
            shell?.HideLoadingText();
        }
    }

    public void GetPlayerInfo() => SocialSignIn.FacebookProfile("/me?fields=id,name,email", GetPlayerInfoCallback);

    public void GetPlayerInfoCallback(SocialProfile result)
    {
        Log.Info("GetPlayerInfoCallback");
        if (result.error is not null)
        {
            Log.Error(result.error);
            shell?.HideLoadingText();
            return;
        }
        // A profile without an e-mail still leads to the form after the message, since Register
        // reads the address from the input field.
        if (result.fields.TryGetValue("email", out var email)) useremail = Convert.ToString(email) ?? "";
        else shell?.ShowInfo("Email Not Found");
        ShowRegister();
    }

    public void ShowRegister()
    {
        shell?.HideLoadingText();
        loginui!.SetActive(false);
        agreementui!.SetActive(false);
        registerui!.SetActive(true);
        inputemail!.text = useremail;
        // Signing out comes after the address is copied, as the account is needed for nothing
        // else. It also makes the next FacebookLogin go through the login again instead of
        // straight to the profile.
        if (SocialSignIn.facebookLoggedIn) SocialSignIn.FacebookLogOut();
        if (SocialSignIn.googleAuthenticated) SocialSignIn.GoogleSignOut();
    }
}
