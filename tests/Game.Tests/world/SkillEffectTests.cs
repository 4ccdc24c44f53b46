/*
 * Checks the flight of skill effects and the playing of skill sounds on a headless host with a
 * fixed step. The flight tests place a caster and a target, launch an effect through Fly and count
 * steps to know how far it should be. The sound tests add an Audio_Skill beside an AudioSource and
 * count the entries in the static voice list that belong to that source.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.world.audio;
using Game.world.effects;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public sealed class SkillEffectTests
{
    /// <summary>
    /// One step is 0.1 seconds, so an effect at speed 5 covers 0.5 a step.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.Create(0.1f);

    static Transform At(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.transform;
    }

    /// <summary>
    /// The target is set before the first step, and the effect is returned after that step, so it
    /// has already moved once: 0.5 at the default speed.
    /// </summary>
    SkillEffect Fly(Transform start, Transform end, float speed = 5f, float life = 5f)
    {
        var mover = (SkillEffect)new GameObject("fx").AddComponent(new SkillEffect { speed = speed, destroytime = life });
        mover.UpdateTarget(start, end);
        host.Step();
        return mover;
    }

    [Fact]
    public void An_effect_starts_at_the_caster_facing_the_target_and_flies_at_its_speed_then_stays()
    {
        var mover = Fly(At("Caster", Vector3.Zero), At("Target", new Vector3(0f, 0f, 3f)));
        Assert.InRange(mover.transform.position.Z, 0.45f, 0.55f);
        Assert.True(Vector3.Dot(mover.transform.forward, Vector3.UnitZ) > 0.99f);

        // The 3 units take six steps; the extra ones show that the effect neither overshoots nor
        // leaves before its 5 seconds are up.
        host.Step(10);
        Assert.Equal(new Vector3(0f, 0f, 3f), mover.transform.position);
    }

    [Fact]
    public void An_effect_follows_a_moving_target()
    {
        var target = At("Target", new Vector3(0f, 0f, 1f));
        var mover = Fly(At("Caster", Vector3.Zero), target);
        target.position = new Vector3(4f, 0f, 0f);
        // From z 0.5 to the new place is about 4 units, or nine steps, well within the 20 given
        // and the 5 second life.
        host.Step(20);
        Assert.Equal(target.position, mover.transform.position);
    }

    [Fact]
    public void An_effect_whose_target_goes_stops_where_it_is_and_ends_with_its_lifetime()
    {
        var target = At("Target", new Vector3(0f, 0f, 10f));
        var mover = Fly(At("Caster", Vector3.Zero), target, life: 2f);
        Engine.Object.Destroy(target.gameObject);
        host.Step();
        var stopped = mover.transform.position;
        host.Step(5);
        Assert.Equal(stopped, mover.transform.position);
        // The effect stood at 0.5 before the target was destroyed, so a stop near 1.0 means that
        // it still makes one move in that step and none after.
        Assert.InRange(stopped.Z, 0.9f, 1.1f);

        // Brings the total to 22 steps, 2.2 seconds, just past the life of 2.
        host.Step(15);
        Assert.False(mover.Exists());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void A_skill_sound_without_loop_plays_once_and_with_loop_every_event_the_first_twice(bool loop, int plays)
    {
        var sounds = SoundManager.Build(new GameObject("Audio").transform);
        sounds.SetVolume(0.6f);
        var go = new GameObject("fx");
        var source = go.AddComponent<AudioSource>();
        var audio = (Audio_Skill)go.AddComponent(new Audio_Skill { audiosrc = source, audio1 = SoundSynth.Skill(), audio2 = SoundSynth.Skill(), loop = loop });
        host.Step();
        Assert.Equal(0.6f, source.volume);

        // Three events in all: without loop only one voice results, with loop each gives one and
        // the first gives a second, making 4.
        audio.playaudio1();
        audio.playaudio2();
        audio.playaudio1();
        Assert.Equal(plays, AudioSource.voices.Count(v => v.source == source));
    }

    [Fact]
    public void A_skill_sound_set_to_play_at_once_plays_when_it_starts()
    {
        var go = new GameObject("fx");
        var source = go.AddComponent<AudioSource>();
        go.AddComponent(new Audio_Skill { audiosrc = source, audio1 = SoundSynth.Skill(), onplay = true });
        // No play method is called, so the voice can only come from the component's own start.
        host.Step();
        Assert.Single(AudioSource.voices, v => v.source == source);
    }
}
