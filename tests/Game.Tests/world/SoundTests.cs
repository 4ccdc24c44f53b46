/*
 * Drives the sound and music managers through scene loads, volume changes, trigger zones and
 * direct calls. The session creates both managers, and the tests reach them through their static
 * instances. Music changes are spread over frames, so tests wait with FramesUntil and divide the
 * count by 30 frames a second to get a duration. One-shot sounds are instead counted in the static
 * voice list, filtered by source.
 */
using Engine;
using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Engine.Platform;
using Game.Tests.session;
using Game.world.audio;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public sealed class SoundTests : IDisposable
{
    readonly Session session = new();

    public void Dispose() => session.Dispose();

    static SoundManager Sounds => SoundManager.instance!;
    static MusicManager Music => MusicManager.instance!;

    /// <summary>
    /// Tests the condition before stepping, so it returns 0 when it already holds. It fails at the
    /// 1000th frame, about 33 seconds of game time, so a change that never comes cannot hang the
    /// run.
    /// </summary>
    int FramesUntil(Func<bool> condition)
    {
        var frames = 0;
        while (!condition())
        {
            session.host.Step();
            Assert.True(++frames < 1000, "never happened");
        }
        return frames;
    }

    [Fact]
    public void A_first_start_stores_full_volumes_and_both_sources_play_at_them()
    {
        // The default of -1 would show through if nothing had been stored, which tells a stored 1
        // from a missing key.
        Assert.Equal(1f, PlayerPrefs.GetFloat("sfx", -1f));
        Assert.Equal(1f, PlayerPrefs.GetFloat("music", -1f));
        Assert.Equal(1f, Sounds.audiosrc!.volume);
        Assert.Equal(1f, Music.audiosrc!.volume);
    }

    [Fact]
    public void Volumes_are_stored_and_a_music_volume_of_zero_mutes()
    {
        Sounds.SetVolume(0.4f);
        Music.SetVolume(0f);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("sfx"));
        Assert.Equal(0.4f, Sounds.audiosrc!.volume);
        Assert.Equal(0f, PlayerPrefs.GetFloat("music", -1f));
        Assert.True(Music.audiosrc!.mute);

        // A volume above zero must lift the mute again, and it becomes the goal of both kinds of
        // fade.
        Music.SetVolume(0.5f);
        Assert.False(Music.audiosrc.mute);
        Assert.Equal((0.5f, 0.5f), (Music.targetvolume, Music.targetvolumezone));
    }

    [Fact]
    public void A_later_copy_of_the_managers_goes_and_the_stored_volume_is_read_by_the_first()
    {
        Sounds.SetVolume(0.3f);
        var first = Sounds;
        // Building a second manager must leave the static instance alone; the copy is gone after
        // one step.
        var copy = SoundManager.Build(new GameObject("Other").transform);
        session.host.Step();
        Assert.Same(first, SoundManager.instance);
        Assert.False(copy.Exists());
        Assert.Equal(0.3f, first.audiosrc!.volume);
    }

    [Theory]
    [InlineData("Scene Login", "bgm1")]
    [InlineData("Splash", "bgm1")]
    [InlineData("Scene Character Selection", "bgm1")]
    [InlineData("CityHall", "bgm2")]
    public void A_scene_load_picks_the_track_by_build_index(string scene, string track)
    {
        session.Load(scene);
        // The track does not start in the frame of the load, so the clip is read only once
        // something plays.
        FramesUntil(() => Music.audiosrc!.isPlaying);
        Assert.Equal(track, Music.audiosrc!.clip!.name);
        Assert.True(Music.audiosrc.loop);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Scene Login")]
    [InlineData("Scene Character Selection")]
    public void The_start_screens_music_is_heard_and_a_scene_with_its_own_listener_listens_with_that_only(string scene)
    {
        session.Load(scene);
        FramesUntil(() => Music.audiosrc!.isPlaying);
        Assert.True(AudioListener.anyListening, "the music plays to no listener");
        // Only one listener may be active at a time: the music's own ears switch off while a scene
        // has a listener and come back when it is destroyed, so the count stays at 1 throughout.
        var camera = new GameObject("Main Camera").AddComponent<AudioListener>();
        session.host.Step(2);
        Assert.Equal((1, false), (AudioListener.listening, Music.ears!.enabled));
        Engine.Object.Destroy(camera.gameObject);
        session.host.Step(2);
        Assert.Equal((1, true), (AudioListener.listening, Music.ears!.enabled));
    }

    [Fact]
    public void Scenes_past_index_3_keep_the_music_that_plays()
    {
        session.Load("CityHall");
        FramesUntil(() => Music.audiosrc!.isPlaying);
        session.Load("Scene Arena");
        // Two seconds, longer than the one second a fade-out from full volume takes, so a change
        // of track would have shown by now.
        session.host.Step(60);
        Assert.Equal("bgm2", Music.audiosrc!.clip!.name);
    }

    [Fact]
    public void A_change_fades_out_at_one_a_second_then_the_new_track_fades_in_over_one_and_a_half()
    {
        Music.SetVolume(0.8f);
        Music.PlayBGM1();
        FramesUntil(() => Music.audiosrc!.clip == Music.bgm1);
        // Waits for the clip first and the volume second, because the volume alone could still be
        // that of the track before.
        FramesUntil(() => Music.audiosrc!.volume >= 0.8f);

        // Asking for the track that already plays must not begin a change.
        Music.PlayBGM1();
        Assert.False(Music.startchangemusic);

        Music.PlayBGM2();
        // From 0.8 at one a second the fade-out takes 0.8 seconds, or 24 frames. The fade-in needs
        // 1.5 seconds for a full 1.0, so 0.8 is reached after 1.2 seconds, or 36 frames.
        var fadeOut = FramesUntil(() => Music.audiosrc!.clip == Music.bgm2) / 30f;
        Assert.InRange(fadeOut, 0.75f, 0.9f);
        var fadeIn = FramesUntil(() => Music.audiosrc!.volume >= 0.8f) / 30f;
        Assert.InRange(fadeIn, 1.15f, 1.25f);
        Assert.True(Music.audiosrc!.isPlaying);
    }

    [Fact]
    public void A_new_track_asked_during_a_change_replaces_the_target()
    {
        Music.PlayBGM1();
        Music.PlayBGM2();
        FramesUntil(() => !Music.startchangemusic);
        Assert.Same(Music.bgm2, Music.audiosrc!.clip);
    }

    /// <summary>
    /// Starts at x 50, far outside a zone that reaches 5 from the origin. Being kinematic and
    /// without gravity, it moves only when a test sets its position.
    /// </summary>
    static GameObject Walker()
    {
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(50f, 0f, 0f);
        player.AddComponent(new CapsuleCollider { radius = 0.5f, height = 2f });
        player.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        return player;
    }

    /// <summary>
    /// A trigger cube 10 wide at the origin. The first track is for inside, the second for after
    /// leaving; either may be null.
    /// </summary>
    static Sound_Zone Zone(AudioClip? track, AudioClip? back)
    {
        var go = new GameObject("Sound_Zone");
        go.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(10f, 10f, 10f) });
        return (Sound_Zone)go.AddComponent(new Sound_Zone { bgmzone = track, bgmzonearena = back });
    }

    [Fact]
    public void Walking_into_a_zone_restarts_its_track_from_silence_and_walking_out_goes_back()
    {
        Music.PlayBGM1();
        FramesUntil(() => Music.audiosrc!.clip == Music.bgm1 && Music.audiosrc.volume >= 1f);
        // The zone's track is the one already playing, so a restart shows that entering does not
        // follow the rule by which PlayBGM1 ignores the current track.
        var zone = Zone(Music.bgm1, Music.bgm2);
        var player = Walker();
        session.host.Step();

        player.transform.position = Vector3.Zero;
        session.host.Step(2);
        Assert.True(zone.inZone);
        Assert.False(Music.audiosrc!.isPlaying);
        // About 30 frames of silence pass before the same clip starts again.
        var silence = FramesUntil(() => Music.audiosrc.isPlaying) / 30f;
        Assert.InRange(silence, 0.9f, 1.1f);
        Assert.Same(Music.bgm1, Music.audiosrc.clip);

        player.transform.position = new Vector3(50f, 0f, 0f);
        session.host.Step(2);
        Assert.False(zone.inZone);
        FramesUntil(() => Music.audiosrc.clip == Music.bgm2);
    }

    [Fact]
    public void A_maps_general_track_starts_unless_the_player_is_in_one_of_its_zones()
    {
        var zone = Zone(Music.bgm1, null);
        var arena = (Sound_Zone_Arena)new GameObject("Sound_Zone_Arena").AddComponent(new Sound_Zone_Arena { bgmzonearena = Music.bgm2, Zone_Area = [zone] });
        session.host.Step();
        Assert.False(arena.inZoneArena);
        FramesUntil(() => Music.audiosrc!.clip == Music.bgm2);

        // Set by hand, as no player walks here, and before the second arena object has its first
        // step, in which it looks at its zones.
        zone.inZone = true;
        var inside = (Sound_Zone_Arena)new GameObject("Sound_Zone_Arena").AddComponent(new Sound_Zone_Arena { bgmzonearena = Music.bgm1, Zone_Area = [zone] });
        // Long enough for a full fade-out, so the unchanged clip shows that no change was begun.
        session.host.Step(60);
        Assert.True(inside.inZoneArena);
        Assert.Same(Music.bgm2, Music.audiosrc!.clip);
    }

    [Fact]
    public void A_footstep_plays_on_the_source_handed_in_and_shots_overlap()
    {
        var source = new GameObject("Walker").AddComponent<AudioSource>();
        Sounds.playfootstep(source);
        Sounds.playfootstep(source);
        Assert.Equal(2, AudioSource.voices.Count(v => v.source == source && v.clip == Sounds.sfxfootstep && v.isOneShot));
    }

    [Fact]
    public void A_hit_sound_picks_each_of_five_clips_about_a_fifth_of_the_time()
    {
        // A fixed seed makes the picks repeat from run to run. A thousand picks over five clips
        // average 200 each, and the allowed 50 either way is about four standard deviations.
        RandomSource.Seed(7);
        var source = new GameObject("Target").AddComponent<AudioSource>();
        for (var i = 0; i < 1000; i++) Sounds.playattacked(source);
        var counts = AudioSource.voices.Where(v => v.source == source).GroupBy(v => v.clip).Select(g => g.Count()).ToList();
        Assert.Equal(5, counts.Count);
        Assert.All(counts, c => Assert.InRange(c, 150, 250));
    }

    [Fact]
    public void A_hit_sound_index_out_of_range_plays_nothing()
    {
        var source = new GameObject("Target").AddComponent<AudioSource>();
        // The five clips have indexes 0 to 4, so 5 is the first past the end and -1 the first
        // below the start.
        Sounds.playattacked(5, source);
        Sounds.playattacked(-1, source);
        Assert.DoesNotContain(AudioSource.voices, v => v.source == source);
    }
}
