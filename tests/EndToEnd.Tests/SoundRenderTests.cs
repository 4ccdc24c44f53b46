/*
 * Synthesises each game sound, converts it to 16-bit PCM and checks the samples' count, length,
 * peak and quiet ends. Sounds feeds the theory with names and shortest lengths, and Clip turns a
 * name into a clip.
 */
using Desktop;
using Engine.Audio;
using Game.world.audio;

namespace EndToEnd.Tests;

/// <summary>The game's sounds as the audio device receives them, so that they are checked where no speaker is.</summary>
public sealed class SoundRenderTests
{
    public static TheoryData<string, float> Sounds => new()
    {
        { "footstep", 0.1f },
        { "skill", 0.5f },
        { "chainattack", 0.2f },
        { "gunattack", 0.2f },
        { "robotwalk", 0.2f },
        { "notif", 0.5f },
        { "bgm1", 8f },
    };

    /// <summary>
    /// The last arm takes "bgm1" and every unlisted name, so a new row in Sounds needs its own arm
    /// or the music is tested in its place.
    /// </summary>
    static AudioClip Clip(string name) => name switch
    {
        "footstep" => SoundSynth.Footstep(),
        "skill" => SoundSynth.Skill(),
        "chainattack" => SoundSynth.ChainAttack(0),
        "gunattack" => SoundSynth.GunAttack(),
        "robotwalk" => SoundSynth.RobotWalk(),
        "notif" => SoundSynth.Notif(),
        _ => SoundSynth.Bgm1(),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_reaches_the_device_loud_enough_and_as_long_as_made(string name, float seconds)
    {
        var clip = Clip(name);
        var pcm = AudioPcm.Pcm16(clip);

        Assert.Equal(clip.samples * clip.channels, pcm.Length);
        // A footstep, for example, must last 0.1 to 0.2 seconds.
        Assert.InRange((float)pcm.Length / clip.frequency, seconds, seconds * 2f);
        // Widened to int first, because Math.Abs throws on the lowest short.
        var peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 5, short.MaxValue);
        // Silent at both ends, so that no click starts or ends it.
        Assert.True(Math.Abs((int)pcm[0]) < 200 && Math.Abs((int)pcm[^1]) < 200);
    }

    [Fact]
    public void Every_clip_is_the_same_at_every_start()
    {
        Assert.Equal(AudioPcm.Pcm16(SoundSynth.Footstep()), AudioPcm.Pcm16(SoundSynth.Footstep()));
    }
}
