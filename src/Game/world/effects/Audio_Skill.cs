using Engine;
using Engine.Audio;
using Game.world.audio;

namespace Game.world.effects;

/// <summary>
/// A skill's sounds, played by the effect's animation events: without <see cref="loop"/> only the first event is heard;
/// with it every event plays, the first twice.
/// </summary>
public sealed class Audio_Skill : Behaviour
{
    public AudioSource? audiosrc;
    public AudioClip? audio1, audio2, audio3, audio4, audio5;
    public bool loop, firstsound, onplay;

    protected override void Start()
    {
        if (audiosrc is not null) audiosrc.volume = SoundManager.volume;
        if (onplay) playaudio1();
    }

    public void playaudio1() => Play(audio1);
    public void playaudio2() => Play(audio2);
    public void playaudio3() => Play(audio3);
    public void playaudio4() => Play(audio4);
    public void playaudio5() => Play(audio5);

    void Play(AudioClip? clip)
    {
        if (!firstsound)
        {
            audiosrc?.PlayOneShot(clip);
            firstsound = true;
        }
        if (loop && firstsound) audiosrc?.PlayOneShot(clip);
    }
}
