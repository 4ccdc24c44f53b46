/*
 * Exercises the session owner, DatabaseManager, in a headless engine against a loopback server:
 * connecting, duplicate copies, lost connections, the start-up settings, the tick and quitting.
 * Each test gets its own Session; loading the login scene builds an owner there, while other
 * scenes get one through AddOwner. Frames advance only when the test steps the host, directly or
 * through Load, Until and Idle, and results are read from the owner, the log, the popups and the
 * server's record of requests. Preferences have to be stored before the owner that reads them
 * starts.
 */
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Game.session;
using Net.Core;

namespace Game.Tests.session;

/// <summary>
/// xunit runs the tests of one collection one after another, which these need because the scene
/// manager, the log, the preferences and the owner instance are static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SessionOwnerTests : IDisposable
{
    readonly Session session = new();

    public void Dispose() => session.Dispose();

    [Fact]
    public void A_second_copy_destroys_itself_without_connecting_and_the_live_owner_keeps_its_connection()
    {
        var first = session.Connected();
        session.Load("Splash");
        // The second load runs the login scene's builder again, which adds a second owner while
        // the first is still alive.
        session.Load(DatabaseManager.LoginSceneName);
        session.host.Step();

        // A copy that wrongly went on to connect would write its log lines during these frames,
        // before the checks below count them.
        session.Idle();

        Assert.Same(first, DatabaseManager.instance);
        Assert.Single(Engine.Object.FindObjectsByType<DatabaseManager>());
        Assert.True(first.sfs.IsConnected);
        Assert.Single(Log.Entries, e => e.message == "retry 1");
        Assert.Single(Log.Entries, e => e.message == "connect to smartfox");
        Assert.Single(Log.Entries, e => e.message == "connection sucess");
    }

    [Fact]
    public void The_accessor_adopts_a_copy_in_the_scene_and_after_a_logout_a_new_copy_becomes_the_owner()
    {
        session.Load("Offline Map");
        var adopted = session.AddOwner();
        // With the registration released, the accessor can return this owner only by finding it in
        // the scene.
        SingleInstance<DatabaseManager>.Release(adopted);
        Assert.Same(adopted, DatabaseManager.instance);

        Engine.Object.Destroy(adopted.gameObject);
        // Destroy takes effect in the frame, so the accessor is read only after a step.
        session.host.Step();
        Assert.Null(DatabaseManager.instance);
        var next = session.AddOwner();
        Assert.Same(next, DatabaseManager.instance);
    }

    [Fact]
    public void The_ip_preference_sets_the_tcp_and_udp_host()
    {
        // Stored before the load, because the owner built by the login scene picks its host while
        // starting.
        PlayerPrefs.SetString("ip", "127.0.0.9");
        session.Load(DatabaseManager.LoginSceneName);

        var config = session.Owner.sfs.Config!;
        Assert.Equal("127.0.0.9", config.Host);
        Assert.Equal("127.0.0.9", config.UdpHost);
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void An_ip_preference_stored_with_another_type_leaves_the_scene_host()
    {
        // The key exists but holds an int, so reading it as a string must fall back to the host
        // the owner already has.
        PlayerPrefs.SetInt("ip", 7);
        session.Load(DatabaseManager.LoginSceneName);

        Assert.Equal("127.0.0.1", session.Owner.sfs.Config!.Host);
    }

    [Fact]
    public void It_connects_only_in_the_login_scene()
    {
        session.Load("Offline Map");
        var owner = session.AddOwner();
        session.Idle();

        // A null Config shows that no attempt was even prepared, which is stronger than not being
        // connected.
        Assert.Null(owner.sfs.Config);
        Assert.Equal(0, owner.retrycount);
        Assert.False(Log.Contains("connect to smartfox"));
    }

    [Fact]
    public void Events_are_delivered_only_inside_the_frame_drain()
    {
        session.Load(DatabaseManager.LoginSceneName);
        // Real time passes without frames: the socket may queue the event, but nothing delivers it.
        Thread.Sleep(300);
        Assert.False(Log.Contains("connection sucess"));

        // Until steps the host, and those frames drain the queue that the sleep above left
        // untouched.
        session.Until("connection event", () => Log.Contains("connection sucess"));
        Assert.True(Log.Contains("retry 1"));
    }

    [Theory]
    [InlineData(ClientDisconnectionReason.MANUAL, false)]
    [InlineData(ClientDisconnectionReason.KICK, true)]
    [InlineData(ClientDisconnectionReason.IDLE, true)]
    public void Only_a_loss_the_client_did_not_cause_itself_shows_the_error_popup(string reason, bool popup)
    {
        var owner = session.InLobby();
        // The manual row closes from the client's side; the other rows have the server drop its
        // only user with the given reason.
        if (reason == ClientDisconnectionReason.MANUAL) owner.sfs.Disconnect();
        else session.server.DropConnection(session.server.Users.Single(), reason);
        // Without this wait the manual row would pass at once, since Error is also null before the
        // loss has been handled.
        session.Until("connection lost", () => Log.Contains("connection lost"));

        Assert.Equal(popup ? "No Server Connection" : null, session.Error);
    }

    [Fact]
    public void The_tick_comes_on_the_fifth_frame_of_quarter_second_frames()
    {
        // A separate session is needed for the longer frame time; 0.25 is exact in binary, so the
        // sums below can be compared without a tolerance.
        using var quarter = new Session(0.25f);
        quarter.Load("Offline Map");
        var owner = quarter.AddOwner();
        owner.normalchatcooldown = 2;
        owner.worldchatcooldown = 0.5f;

        quarter.host.Step(4);
        // Four frames add up to exactly 1 and do not tick yet; the fifth ticks and sets
        // secondcheck to 0, carrying no remainder over.
        Assert.Equal(1f, owner.secondcheck);
        Assert.Equal(2f, owner.normalchatcooldown);

        quarter.host.Step();
        Assert.Equal(0f, owner.secondcheck);
        Assert.Equal(1f, owner.normalchatcooldown);
        // The tick takes a whole second off a cooldown above zero without clamping, so 0.5 becomes
        // -0.5, while one already at 0 stays there.
        Assert.Equal(-0.5f, owner.worldchatcooldown);
        Assert.Equal(0f, owner.nationchatcooldown);
    }

    [Fact]
    public void The_clock_starts_from_utc()
    {
        session.Load("Offline Map");
        var owner = session.AddOwner();
        session.host.Step();

        Assert.InRange(DateTimeExtension.GetCurrentMilisecondsUTC() - owner.servermstime, 0, 5000);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(9, 5)]
    [InlineData(-1, 0)]
    [InlineData(4, 4)]
    [InlineData(3, 3)]
    public void The_stored_quality_level_is_clamped_and_applied_at_start_and_only_4_shows_terrain_trees(int? stored, int level)
    {
        if (stored is int value) PlayerPrefs.SetInt("qualitylevel", value);
        QualitySettings.SetQualityLevel(3);
        session.Load("Offline Map");
        var terrain = Terrain.CreateTerrainGameObject(new TerrainData(2, new System.Numerics.Vector2(10, 10))).GetComponent<Terrain>()!;
        // Starts as the opposite of the expected result, so the owner has to switch the trees on
        // for level 4 and off for the others. The terrain must exist before the owner starts.
        terrain.drawTreesAndFoliage = level != 4;
        var owner = session.AddOwner();
        session.host.Step();

        Assert.Equal(level == 4, terrain.drawTreesAndFoliage);
        Assert.Equal(level, owner.GetQualityLevel());
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Quitting_sends_the_auto_potion_settings_and_closes_without_a_popup()
    {
        var owner = session.InLobby();
        owner.autoitems[0].itemid = 11;
        owner.autoitems[0].percentage = 40;

        Application.Quit();
        session.host.Step();
        session.Until("closed", () => session.server.Users.Count == 0);

        // Slot 0 of autoitems travels under the hp keys. Single also fails if quitting sent the
        // settings twice.
        var ua = session.server.Received.Single(r => r.Cmd == "ua").Params;
        Assert.Equal(11, ua.GetInt("hpitemid"));
        Assert.Equal(40, ua.GetInt("hppercent"));
        Assert.Null(session.Error);
    }

    [Fact]
    public void F1_ends_the_application_and_sends_the_logout_request()
    {
        session.InLobby();
        session.host.Tap(KeyCode.F1);
        session.host.Step();

        Assert.True(Application.isQuitting);
        session.Until("slg", () => session.server.ReceivedCount("slg") == 1);
    }

    [Fact]
    public void An_administrator_message_is_announced_for_five_seconds()
    {
        session.InLobby();
        session.server.SendAdminMessage("Server restarts soon");
        session.Until("banner", () => session.shell.txtannouncement!.gameObject.activeSelf);

        Assert.Equal("Server restarts soon", session.shell.txtannouncement!.text);
        // The extra tenth of a second covers a few frames of 1/30 second, so rounding cannot leave
        // the banner up at the check.
        session.host.RunSeconds(5.1f);
        Assert.False(session.shell.txtannouncement.gameObject.activeSelf);
    }
}
