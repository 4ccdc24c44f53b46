namespace Engine.Platform;

/// <summary>
/// The social sign-in services the registration form reads the player's e-mail from: a Facebook account and a
/// Google Play Games account. Neither exists on a desktop: initialising Facebook fails, a Facebook login ends
/// without a login, a profile query answers with an error, and a Google sign-in fails.
/// </summary>
public static class SocialSignIn
{
    public const string Unavailable = "social sign-in is not available on this platform";

    public static bool facebookInitialized => false;
    public static bool facebookLoggedIn => false;
    public static bool googleAuthenticated => false;

    /// <summary>The e-mail address of the signed-in Google account ("" when none is).</summary>
    public static string googleEmail => "";

    /// <summary>Starts Facebook; <paramref name="onInit"/> runs once it has tried. <paramref name="onHide"/> would tell when its own screen covers the game.</summary>
    public static void FacebookInit(Action onInit, Action<bool> onHide) => onInit();

    public static void FacebookActivateApp()
    {
    }

    /// <summary>Asks for a login with the read permissions; <paramref name="onDone"/> runs when the attempt has ended.</summary>
    public static void FacebookLogIn(IReadOnlyList<string> permissions, Action onDone) => onDone();

    /// <summary>A GET on the profile graph; the answer holds the asked fields or an error.</summary>
    public static void FacebookProfile(string query, Action<SocialProfile> onResult) => onResult(new SocialProfile(Unavailable, new Dictionary<string, object>()));

    public static void FacebookLogOut()
    {
    }

    /// <summary>Configures the Google account to give its e-mail address and makes it the active sign-in.</summary>
    public static void GoogleActivate(bool requestEmail)
    {
    }

    /// <summary>Asks the player to sign in to Google; <paramref name="onResult"/> receives whether it succeeded.</summary>
    public static void GoogleAuthenticate(Action<bool> onResult) => onResult(false);

    public static void GoogleSignOut()
    {
    }
}
