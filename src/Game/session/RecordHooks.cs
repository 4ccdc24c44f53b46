namespace Game.session;

/// <summary>
/// Where the player records reach beyond themselves: the catalogue, the log and the world. The session
/// owner and the world components set these; a hook left unset does nothing.
/// </summary>
public static class RecordHooks
{
    public static Catalogue catalogue = new();

    /// <summary>The user id of the local player's record.</summary>
    public static Func<int> localsfsid = () => 0;

    public static Action<string> log = _ => { };

    /// <summary>The local player controller's ShowMech; set only while the controller exists.</summary>
    public static Action? showlocalmech;

    /// <summary>ShowMech of the other player held under this user id; does nothing when none is held.</summary>
    public static Action<int>? showremotemech;

    /// <summary>Creates the visual effect of a buff a reply added to the player with this user id.</summary>
    public static Action<int, UserBuff>? spawnuserbuff;

    /// <summary>Gives the player with this user id its normal look back after camouflage.</summary>
    public static Action<int>? changebackdiffuse;

    /// <summary>Destroys a buff's effect object.</summary>
    public static Action<object>? destroygameobject;

    /// <summary>The skill bar's UpdateCooldownSkillId; set only while the skill bar exists, called when the local player's own mana shield ends.</summary>
    public static Action<int>? updatecooldownskillid;

    /// <summary>Copies fame and skill points of the chosen character into the session owner.</summary>
    public static Action<UserCharData>? charselected;

    public static void Reset()
    {
        catalogue = new Catalogue();
        localsfsid = () => 0;
        log = _ => { };
        showlocalmech = null;
        showremotemech = null;
        spawnuserbuff = null;
        changebackdiffuse = null;
        destroygameobject = null;
        updatecooldownskillid = null;
        charselected = null;
    }
}
