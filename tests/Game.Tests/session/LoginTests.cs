/*
 * Runs login, room join, ping and logout of a session owner against the server held by Session.
 * Most tests obtain an owner from Connected or InLobby, send a request and wait with Until for a
 * scene, a message or a server state before asserting. The ping and room tests instead hand a
 * built event straight to OnLogin or OnRoomJoin. Where the sent parameters matter, CaptureLogins
 * has to be installed before the request goes out.
 */
using Engine;
using Engine.Platform;
using LocalServer.Core;
using LocalServer.Accounts;
using Net.Core;
using Net.Entities;
using Net.Entities.Data;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class LoginTests : IDisposable
{
    readonly Session session = new();

    public void Dispose() => session.Dispose();

    /// <summary>Wraps the accounts so the test sees what each login carried.</summary>
    List<(string name, ISFSObject parameters)> CaptureLogins()
    {
        var seen = new List<(string, ISFSObject)>();
        // Replaces the server's handler but still forwards to the accounts, so the login completes
        // as usual and the lobby can be reached.
        session.server.LoginHandler = (name, password, parameters, token) =>
        {
            lock (seen) seen.Add((name, parameters));
            return session.lobby.Accounts.Login(name, password, parameters, token);
        };
        return seen;
    }

    /// <summary>
    /// Keys are sorted ordinally, so the order in which parameters were put does not matter. The
    /// type is part of the text: a flag sent as a string instead of BOOL would fail, as would an
    /// extra or missing key.
    /// </summary>
    static string Shape(ISFSObject o) =>
        string.Join(" ", o.GetKeys().Order(StringComparer.Ordinal).Select(k => $"{k}:{o.GetData(k).Type}={o.GetData(k).Data}"));

    /// <summary>
    /// Only the register form turns remember on. The guest form sends the name "guest" but leaves
    /// the stored user name and password empty.
    /// </summary>
    [Theory]
    [InlineData("register", "bob", "appversion:UTF_STRING=1.00 email:UTF_STRING=b@x pass:UTF_STRING=pw1 register:BOOL=True", true, "bob", "pw1")]
    [InlineData("guest", "guest", "appversion:UTF_STRING=1.00 guest:BOOL=True pass:UTF_STRING=", false, "", "")]
    [InlineData("login", "ann", "appversion:UTF_STRING=1.00 pass:UTF_STRING=pw2", false, "ann", "pw2")]
    public void Each_login_form_sends_its_parameters_and_stores_its_part_of_the_login(
        string form, string sentName, string parameters, bool remember, string storedName, string storedPass)
    {
        var owner = session.Connected();
        var seen = CaptureLogins();
        switch (form)
        {
            case "register": owner.RegisterLoginRequest("b@x", "bob", "pw1"); break;
            case "guest": owner.GuestLoginRequest(); break;
            default:
                // The account for ann has to exist before she can log in. It is created directly
                // on the accounts, past the LoginHandler, so the captured list still holds just
                // the one login that Assert.Single expects.
                session.server.Invoke(() => session.lobby.Accounts.Login("ann", "", Register("pw2"), ""));
                session.Until("ann registered", () => session.server.Invoke(() => session.lobby.Accounts.Exists("ann")));
                owner.SendLoginRequest("ann", "pw2");
                break;
        }
        session.Until("lobby", () => SceneManager.activeScene.name == "Scene Character Selection");

        var (name, sent) = Assert.Single(seen);
        Assert.Equal(sentName, name);
        Assert.Equal(parameters, Shape(sent));
        Assert.Equal(remember, owner.GetLoginRemember());
        Assert.Equal(storedName, owner.GetUserName());
        Assert.Equal(storedPass, owner.GetPassword());
        Assert.Equal(0, owner.retrycount);
        Assert.False(PlayerPrefs.HasKey("pass"));
        // The length check limits this to forms that stored a password; for those, no log entry
        // may contain it.
        Assert.DoesNotContain(Log.Entries, e => storedPass.Length > 0 && e.message.Contains(storedPass));
    }

    /// <summary>
    /// Holds just what creating an account directly needs here: the register flag and the password,
    /// without the email and appversion a client login carries.
    /// </summary>
    static SFSObject Register(string pass)
    {
        var p = SFSObject.NewInstance();
        p.PutBool("register", true);
        p.PutUtfString("pass", pass);
        return p;
    }

    [Fact]
    public void The_server_names_the_guest_and_the_next_guest_login_uses_that_name()
    {
        var owner = session.InLobby();
        var issued = owner.GetGuestName();
        // Guest logins go out under the plain name "guest", so a name with the server's prefix
        // shows that the owner took over the one issued to it. The logout test checks that it is
        // used again.
        Assert.StartsWith(AccountService.GuestPrefix, issued);
        Assert.NotEqual("guest", issued);
        Assert.True(Log.Contains("login succes user " + issued));
    }

    [Fact]
    public void A_refused_login_shows_the_server_text_and_clears_remember_but_keeps_the_login()
    {
        var owner = session.Connected();
        // Set to true beforehand so that the false below can only come from the refusal. The name
        // and password of the refused attempt stay stored.
        owner.SetLoginRemember(true);
        owner.SendLoginRequest("nobody", "pw");
        session.Until("refusal", () => session.Info == AccountService.WrongLogin);

        Assert.False(owner.GetLoginRemember());
        Assert.Equal("nobody", owner.GetUserName());
        Assert.Equal("pw", owner.GetPassword());
    }

    [Fact]
    public void A_second_login_event_starts_no_second_ping_loop()
    {
        var owner = session.InLobby();
        session.Idle();
        // Count only what the next 10 s of engine time send.
        session.ServerCaughtUp(owner);
        // The server is brought up to date before both readings, so pings still on their way are
        // not counted on the wrong side. With 4 received before and 7 after, for example, sent is
        // 3.
        var before = session.server.ReceivedCount("p");
        // The owner is already logged in and pinging, so this hand-built event is its second
        // LOGIN.
        owner.OnLogin(new BaseEvent(SFSEvent.LOGIN, new() { ["user"] = new User(1, "again", 0, 0, true), ["data"] = SFSObject.NewInstance() }));
        session.host.RunSeconds(10);
        session.ServerCaughtUp(owner);
        var sent = session.server.ReceivedCount("p") - before;

        // One loop sends 2 or 3 in 10 s, depending on its phase; a second loop would add at least 3 more.
        Assert.InRange(sent, 2, 3);
        session.Until("ping reply", () => owner.ping > 0);
    }

    [Theory]
    [InlineData("lobby", "Scene Character Selection")]
    [InlineData("city", "CityHall")]
    [InlineData("arena", "Scene Arena")]
    [InlineData("survival", "SurvivalMap")]
    [InlineData("tavern", "Offline Map")]
    public void A_room_join_resets_the_spawn_state_and_loads_the_room_scene(string room, string scene)
    {
        session.Load("Offline Map");
        var owner = session.AddOwner();
        // Both flags start as true, otherwise the false values below would say nothing about the
        // join.
        owner.spawnready = true;
        owner.userdata.spawnimmune = true;

        owner.OnRoomJoin(new BaseEvent(SFSEvent.ROOM_JOIN, new() { ["room"] = new Room(7, room, "default", true) }));
        // The scene is checked only after a second of engine time, which lets the load started by
        // the join finish.
        session.host.RunSeconds(1);

        Assert.Equal(scene, SceneManager.activeScene.name);
        Assert.False(owner.spawnready);
        Assert.False(owner.userdata.spawnimmune);
        Assert.True(Log.Contains("you join " + room));
    }

    [Fact]
    public void Logout_closes_the_session_and_a_fresh_owner_logs_in_again_on_the_same_server()
    {
        var first = session.InLobby();
        var guest = first.GetGuestName();
        // Waiting for a reply makes sure the ping loop is running when logout comes, so the logout
        // is tested on a working session.
        session.Until("ping reply", () => first.ping > 0);

        first.LogoutRequest(true);
        session.Until("splash", () => SceneManager.activeScene.name == "Splash");
        Assert.False(first.Exists());
        // The second login must wait until the server has dropped the first user; otherwise both
        // would be on the server at once.
        session.Until("server let go", () => session.server.Users.Count == 0);
        Assert.Null(session.Error);

        var second = session.InLobby();
        Assert.NotSame(first, second);
        // The second owner is a new object, yet has the same guest name, so the name has to
        // outlive the owner that received it.
        Assert.Equal(guest, second.GetGuestName());
        Assert.True(Log.Contains("login succes user " + guest));
        session.Until("ping reply", () => second.ping > 0);
    }
}
