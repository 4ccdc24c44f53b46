/*
 * Sends the login, account, character and room requests, and applies the events and replies that
 * answer them. The three login forms meet in SendLogin, and their true result means only that a
 * request went out; acceptance or refusal comes later through OnLogin or OnLoginError. The first
 * successful login starts a ping that repeats from then on. Joining a room resets the state tied
 * to the previous one and then loads the scene matching the room's name. Without a connection most
 * requests do nothing or report it to the caller, while MoveMapRequest loads the scene locally.
 */
using Engine;
using Game.startup;
using Net.Core;
using Net.Entities;
using Net.Entities.Data;
using Net.Requests;
using Game.ui.maps;
using Game.ui.skills;
using Game.world;

namespace Game.session;

// Zone login in its three forms, the login, logout and room events, and the replies of the login road.
public partial class DatabaseManager
{
    /// <summary>
    /// In seconds. It is also the delay before the first repeated ping, because OnLogin sends one
    /// immediately.
    /// </summary>
    const float PingPeriod = 4f;

    /// <summary>
    /// Set by the first successful login, so that logging in again does not start a second
    /// repeating ping beside the first.
    /// </summary>
    bool pinging;

    /// <summary>The scene each room loads; another room name loads nothing.</summary>
    static readonly Dictionary<string, Action<CanvasManager>> RoomScenes = new(StringComparer.Ordinal)
    {
        ["lobby"] = c => c.LoadSceneCharacter(),
        ["city"] = c => c.LoadSceneCity(),
        ["arena"] = c => c.LoadSceneArena(),
        ["survival"] = c => c.LoadSceneSurvival(),
    };

    /// <summary>The scene a map move loads locally when there is no connection.</summary>
    static readonly Dictionary<int, Action<CanvasManager>> MapScenes = new()
    {
        [1] = c => c.LoadSceneCity(),
        [2] = c => c.LoadSceneArena(),
        [3] = c => c.LoadSceneSurvival(),
    };

    // The three login forms answer whether they sent anything, so a screen can take its waiting overlay down.
    public bool RegisterLoginRequest(string email, string username, string pass)
    {
        var data = LoginParameters(pass);
        data.PutUtfString("email", email);
        data.PutBool("register", true);
        // Name and password are stored only once the request has gone out, so an attempt without a
        // connection leaves the stored ones as they were. The server's refusal comes later, when
        // OnLoginError switches the remember flag off again.
        if (!SendLogin(username, data)) return false;
        SetLoginRemember(true);
        SetUsername(username);
        SetPassword(pass);
        return true;
    }

    public bool GuestLoginRequest()
    {
        var data = LoginParameters("");
        data.PutBool("guest", true);
        // The name may come from an earlier session: OnLogin stores the "guestname" the server
        // sends, and this sends it back.
        return SendLogin(GetGuestName(), data);
    }

    /// <summary>
    /// Unlike registration, this leaves the remember flag alone; only name and password are stored.
    /// </summary>
    public bool SendLoginRequest(string username, string pass)
    {
        if (!SendLogin(username, LoginParameters(pass))) return false;
        SetUsername(username);
        SetPassword(pass);
        return true;
    }

    /// <summary>
    /// Repeats a login with the stored name and password, and stores the same pair again when it is
    /// sent.
    /// </summary>
    public bool AutoLoginRequest() => SendLoginRequest(GetUserName(), GetPassword());

    /// <summary>
    /// The password travels in these parameters, as SendLogin leaves the password argument of
    /// LoginRequest empty.
    /// </summary>
    static SFSObject LoginParameters(string pass)
    {
        var data = new SFSObject();
        data.PutUtfString("appversion", Application.version);
        data.PutUtfString("pass", pass);
        return data;
    }

    bool SendLogin(string username, ISFSObject data)
    {
        // The player is told here, so a caller that gets false needs no message of its own.
        if (!sfs.IsConnected)
        {
            ShowNoInternetConnection();
            return false;
        }
        sfs.Send(new LoginRequest(username, "", serverZone, data));
        return true;
    }

    public void LogoutRequest(bool restart)
    {
        // With restart true the application keeps running and only the logout command is sent.
        if (!restart) shell?.Quit();
        Send(NetMessage.safelogout, new SFSObject());
    }

    public void AppVersionRequest()
    {
        var data = new SFSObject();
        data.PutUtfString(NetMessage.appversion, Application.version);
        SendToZone(NetMessage.appversion, data);
    }

    public void PingRequest()
    {
        // Checked before the time is stamped, so a skipped ping does not move the start from which
        // HandlePingData measures.
        if (!sfs.IsConnected) return;
        timebeforeping = Time.time;
        Send(NetMessage.ping, new SFSObject());
    }

    public void PacketInfoRequest() => Send(NetMessage.packetinfo, new SFSObject());

    /// <summary>False (and nothing sent) without a connection.</summary>
    public bool ChangePasswordRequest(string oldpass, string newpass)
    {
        var data = new SFSObject();
        data.PutUtfString(NetMessage.oldpass, oldpass);
        data.PutUtfString(NetMessage.newpass, newpass);
        return Send(NetMessage.changepass, data);
    }

    public void JoinLobbyRoomRequest() => JoinRoom("lobby");

    public void JoinArenaRoomRequest() => JoinRoom("arena");

    void JoinRoom(string room)
    {
        // Without a connection this does nothing and tells nobody; the result of a sent request
        // arrives in OnRoomJoin or OnRoomJoinError.
        if (sfs.IsConnected) sfs.Send(new JoinRoomRequest(room));
    }

    public void MoveMapRequest(int mapid)
    {
        // Offline, map 1 loads the city directly, and an id missing from MapScenes loads nothing.
        // Online, this method loads no scene itself; OnRoomJoin does that when a room is joined.
        if (!sfs.IsConnected)
        {
            if (MapScenes.TryGetValue(mapid, out var load) && shell is { } c) load(c);
            return;
        }
        Send(NetMessage.movemap, Ints((NetMessage.mapid, mapid)));
    }

    public void RegisterNewCharacterRequest()
    {
        // The choices are read from userdata, so the creation screen must have filled in name,
        // job, race and sex before this call. Job and race travel as the numbers of their enums,
        // so renumbering those enums changes what the server receives.
        var data = new SFSObject();
        data.PutUtfString(NetMessage.nick, userdata.nick);
        data.PutInt(NetMessage.jobno, (int)userdata.selectjob);
        data.PutInt(NetMessage.raceno, (int)userdata.selectrace);
        data.PutBool(NetMessage.male, userdata.isMale);
        Send(NetMessage.registerchar, data);
    }

    /// <summary>
    /// Plays whichever character userdata.charid names at this moment, so the selection must be
    /// stored first.
    /// </summary>
    public void StartPlayCharacterRequest() => Send(NetMessage.startplaychar, Ints(("charid", userdata.charid)));

    /// <summary>
    /// The answer "dlc" has a null handler in DispatchTable, so it changes no local record.
    /// </summary>
    public void DeleteCharacterRequest(int mycharid) => Send(NetMessage.deletechar, Ints(("charid", mycharid)));

    public void DeleteCharacterRequest(int mycharid, string password)
    {
        var data = Ints(("charid", mycharid));
        data.PutUtfString("pass", password);
        Send(NetMessage.deletechar, data);
    }

    /// <summary>False without a connection: the caller then spawns locally.</summary>
    public bool SpawnMeRequest() => Send(NetMessage.spawnme, new SFSObject());

    /// <summary>False without a connection: the caller then spawns locally.</summary>
    public bool SpawnSurvivalRequest() => Send(NetMessage.survivalspawn, new SFSObject());

    void HandleAppVersionData(ISFSObject data) => shell?.ShowInfo("There is New Version " + data.GetUtfString(NetMessage.appversion), 3f);

    void HandlePingData(ISFSObject data)
    {
        // Time.time counts seconds, so the difference is scaled to milliseconds: sent at 10.00 and
        // answered at 10.08 gives 80.
        ping = (Time.time - timebeforeping) * 1000f;
        MiniMapDisplay.instance?.UpdatePing();
    }

    void HandleInfoData(ISFSObject data) => shell?.ShowInfo(data.GetUtfString(NetMessage.info), 2f);

    void HandleInfoSuccessData(ISFSObject data) => shell?.ShowSuccess(data.GetUtfString(NetMessage.info), 2f);

    void HandleStartPlayerCharacterData(ISFSObject data)
    {
        // The text stays up after this handler; OnRoomJoin takes it down when the room is entered.
        shell?.ShowLoadingText();
        // The flags arrive as ints, and only 1 means true; 0 or another number gives false.
        isvip = data.GetInt("vip") == 1;
        vipendtime = data.GetDouble("vipendtime");
        dailycheckin = data.GetInt("dailycheckin") == 1;
        vipcheckin = data.GetInt("vipcheckin") == 1;
    }

    public void OnLogin(BaseEvent evt)
    {
        shell?.HideLoadingText();
        retrycount = 0;
        var user = (User)evt.Params["user"];
        Log.Info("login succes user " + user.Name);
        // The login data is optional, so both its presence and its type are tested; a reply
        // without "guestname" keeps the stored guest name.
        if (evt.Params.TryGetValue("data", out var value) && value is ISFSObject data && data.ContainsKey("guestname"))
            SetGuestName(data.GetUtfString("guestname"));
        // The lines above run for each login, those below only for the first.
        if (pinging) return;
        pinging = true;
        PingRequest();
        InvokeRepeating(PingRequest, PingPeriod, PingPeriod);
    }

    public void OnLoginError(BaseEvent evt)
    {
        shell?.HideLoadingText();
        SetLoginRemember(false);
        // A null message becomes an empty string, so the log and the info box receive text in
        // either case.
        var message = Convert.ToString(evt.Params["errorMessage"]) ?? "";
        Log.Info(Convert.ToString(evt.Params["errorCode"]) ?? "");
        Log.Info(message);
        shell?.ShowInfo(message, 2f);
    }

    public void OnLogout(BaseEvent evt)
    {
        Log.Info("Loged out game");
        shell?.Logout();
    }

    public void OnRoomJoin(BaseEvent evt)
    {
        var room = (Room)evt.Params["room"];
        Log.Info("you join " + room.Name);
        // Lowered before the registries are cleared, so monster and NPC packets cannot fill them
        // again until spawnready is raised for the new room.
        spawnready = false;
        recipients.Clear();
        recipientnonplayers.Clear();
        shell?.HideLoadingText();
        userdata.spawnimmune = false;
        // A positive mechid means the bar shows a mech's skills; the player's own are put back
        // before the next scene loads.
        if (PlayerControl.instance is not null && userdata.mechid > 0) SkillController.instance?.ChangeBackToPlayerSkill();
        // Comes last, so the new scene starts from the reset state. A room name missing from
        // RoomScenes still gets the resets above but loads no scene.
        if (RoomScenes.TryGetValue(room.Name, out var load) && shell is { } c) load(c);
    }

    public void OnRoomJoinError(BaseEvent evt) => Log.Info("Room join failed: " + evt.Params["errorMessage"]);
}
