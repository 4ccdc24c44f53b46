/*
 * Checks which audio source footsteps come from and when they are heard, by counting entries in
 * the static AudioSource.voices that match both source and clip.
 */
using Engine;
using Engine.Audio;
using Game.world;
using Game.world.audio;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public sealed class PlayerSoundTests
{
    [Fact]
    public void The_local_player_steps_on_his_own_source_at_the_effects_volume()
    {
        var p = new LocalPlayer();
        var sounds = SoundManager.Build(new GameObject("Audio").transform);
        sounds.SetVolume(0.3f);
        // The player existed before the sound manager, so SetVolume has to reach a source that is
        // already there.
        Assert.Equal(0.3f, p.control.audiosource!.volume);

        p.control.FootR();
        p.control.FootL();
        Assert.Equal(2, AudioSource.voices.Count(v => v.source == p.control.audiosource && v.clip == sounds.sfxfootstep));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, false)]
    public void Another_riders_mech_steps_by_that_riders_own_forward_amount(float forward, bool heard)
    {
        var p = new LocalPlayer();
        var sounds = SoundManager.Build(new GameObject("Audio").transform);
        // The local player gets the opposite amount: 1.5 when the rider has 1, and 1 when the
        // rider has 1.5. Reading the wrong player's value would therefore turn both results round.
        p.control.forwardAmount = forward == 1f ? 1.5f : 1f;
        var rider = new GameObject("Rider");
        var source = rider.AddComponent<AudioSource>();
        rider.AddComponent<NetworkAnimatorReceive>().forward = forward;
        var mech = new GameObject("Mech");
        mech.transform.SetParent(rider.transform, false);
        var controller = mech.AddComponent<MechaController>();
        p.host.Step();

        controller.EventRobotWalk();
        Assert.Equal(heard, AudioSource.voices.Any(v => v.source == source && v.clip == sounds.sfxrobotwalk));
    }
}
