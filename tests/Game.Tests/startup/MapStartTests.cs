/*
 * Checks what a map scene sets up when it starts with a server connection, without one, or opened
 * directly without passing the login. Online, the map only sends a request and leaves spawning to
 * the answer; offline, it creates the player and a second figure itself. Session supplies the
 * host, the server and the owner, and the tests load a scene, then look for spawned components and
 * count received requests.
 */
using Engine;
using Game;
using Game.session;
using Game.startup;
using Game.Tests.session;
using Game.world;
using Game.session.catalogue;
using Game.world.maps;

namespace Game.Tests.startup;

[Collection(GameCollection.Name)]
public sealed class MapStartTests : IDisposable
{
    readonly Session session = new();

    /// <summary>
    /// Field initialisers run before this body, so the session already exists when the catalogue is
    /// loaded and the map scenes are registered.
    /// </summary>
    public MapStartTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        MapScene.RegisterAll(10);
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void Online_the_start_up_object_asks_for_the_player_and_spawns_nothing_itself()
    {
        // Entering the lobby first is what makes this the online case; the map then sends "sm"
        // once.
        session.InLobby();
        session.Load(CanvasManager.SceneCity);
        session.Until("sm", () => session.server.ReceivedCount("sm") == 1);
        Assert.NotNull(CodeGameplay.instance);
        Assert.Empty(Engine.Object.FindObjectsByType<PlayerControl>());
    }

    [Theory]
    [InlineData(CanvasManager.SceneArena, 0f)]
    [InlineData(CanvasManager.SceneSurvival, DatabaseManager.SurvivalOfflineHeight)]
    public void Offline_the_player_and_an_unregistered_dummy_are_spawned_locally(string scene, float height)
    {
        // An owner is added without entering the lobby, so the map finds a session object but no
        // connection.
        SceneManager.LoadScene("Splash");
        session.host.Step();
        var owner = session.AddOwner();
        session.Load(scene);

        Assert.Equal(0, session.server.ReceivedCount("sm") + session.server.ReceivedCount("ss"));
        Assert.True(owner.player.Exists());
        // Placed there before the first fixed step lets it fall.
        Assert.InRange(owner.player!.transform.position.Y, height - 0.1f, height + 0.01f);
        // The dummy is the one object with this receiver, and the empty recipients show that it
        // was not entered there as a player from the server would be.
        Assert.Single(Engine.Object.FindObjectsByType<NetworkAnimatorReceive>());
        Assert.Empty(owner.recipients);
    }

    [Theory]
    [InlineData(CanvasManager.SceneCity)]
    [InlineData(CanvasManager.SceneArena)]
    public void A_map_opened_directly_starts_offline_with_the_player_and_a_stand_alone_other_player_in_front(string scene)
    {
        // Has to come before the scene loads: it prepares the start without a login, and the owner
        // read below exists only because of it.
        GameSetup.OpenDirectly(scene);
        SceneManager.LoadScene(scene);
        session.host.Step(3);

        var owner = DatabaseManager.instance!;
        Assert.False(owner.sfs.IsConnected);
        Assert.Equal(0, owner.retrycount);
        Assert.NotNull(CanvasManager.instance);
        Assert.True(owner.player.Exists());
        // Towers carry the same receiver component, so they are filtered out before exactly one
        // other player is expected.
        var other = Assert.Single(Engine.Object.FindObjectsByType<NetworkTransformReceive>(), e => !e.istower);
        Assert.Empty(owner.recipients);
        // Equal names of the bone objects show that both figures use the same model; inactive
        // children are searched too.
        Assert.Equal(owner.player!.GetComponentInChildren<PlayerBoneControl>(true)!.gameObject.name,
            other.GetComponentInChildren<PlayerBoneControl>(true)!.gameObject.name);
        // The difference runs from the player to the other, so a positive Z of 4 to 6 puts the
        // other in front. The heading is compared to one decimal.
        var apart = other.transform.position - owner.player.transform.position;
        Assert.InRange(apart.Z, 4f, 6f);
        Assert.Equal(DatabaseManager.OfflineEnemyHeading, other.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_scene_that_is_no_map_opened_directly_gets_nothing()
    {
        GameSetup.OpenDirectly(CanvasManager.SceneLogin);
        Assert.Null(DatabaseManager.instance);
    }

    /// <summary>
    /// Nations 0 to 2 pick the entry of the same number, while 3 has none of its own and gets entry
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void The_survival_jetpack_is_chosen_by_nation_with_every_other_number_on_the_third(int race, int entry)
    {
        session.Load(CanvasManager.SceneSurvival);
        var survival = CodeSurvival.instance!;
        Assert.Same(survival.prefabjetpacks[entry], survival.GetPrefabJetPack(race));
    }

    [Fact]
    public void The_sky_button_swaps_between_the_two_skies()
    {
        session.Load(CanvasManager.SceneCity);
        var gameplay = CodeGameplay.instance!;
        // Starting from the dark sky fixes what the first press must give; the second press shows
        // that the swap also goes back.
        Engine.Rendering.RenderSettings.skybox = gameplay.darkskymat;
        gameplay.ChangeSkyMat();
        Assert.Same(gameplay.lightskymat, Engine.Rendering.RenderSettings.skybox);
        gameplay.ChangeSkyMat();
        Assert.Same(gameplay.darkskymat, Engine.Rendering.RenderSettings.skybox);
    }
}
