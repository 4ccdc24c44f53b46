using Engine;
using Engine.Audio;
using Engine.Platform;

namespace Game.world.audio;

/// <summary>Plays the background music on its own source, fading out to a new track and in again; keeps the "music" volume.</summary>
public sealed class MusicManager : Behaviour
{
    /// <summary>Seconds for a fade-in from silence to full volume; the fade-out falls at one per second.</summary>
    public const float FadeInSeconds = 1.5f;

    public AudioSource? audiosrc;
    /// <summary>The ears of the screens without a camera of their own; off while a scene's own listener is on.</summary>
    public AudioListener? ears;
    public AudioClip? bgm1, bgm2;
    public float targetvolume = 1f;
    public float targetvolumezone = 1f;
    public AudioClip? targetclip;
    public bool startchangemusic;

    public static MusicManager? instance => SingleInstance<MusicManager>.Get();

    protected override void Awake()
    {
        if (!SingleInstance<MusicManager>.Claim(this)) return;
        audiosrc = GetComponent<AudioSource>();
        if (PlayerPrefs.HasKey("music")) audiosrc!.volume = PlayerPrefs.GetFloat("music", 1f);
        else SetVolume(1f);
        targetvolume = audiosrc!.volume;
    }

    protected override void OnDestroy() => SingleInstance<MusicManager>.Release(this);

    public void SetVolume(float value)
    {
        PlayerPrefs.SetFloat("music", value);
        if (audiosrc is null) return;
        audiosrc.volume = value;
        targetvolume = targetvolumezone = audiosrc.volume;
        audiosrc.mute = audiosrc.volume <= 0f;
    }

    public void PlayBGM1() => PlayMusic(bgm1, targetvolume);

    public void PlayBGM2() => PlayMusic(bgm2, targetvolume);

    public void PlayMusic(AudioClip? clip, float vol)
    {
        if (audiosrc is null || audiosrc.clip == clip) return;
        targetclip = clip;
        targetvolumezone = vol;
        startchangemusic = true;
    }

    /// <summary>Stops the track at once and changes to <paramref name="clip"/>, which thus starts from silence even when it is the one that played.</summary>
    public void RestartWith(AudioClip? clip)
    {
        if (audiosrc is null) return;
        audiosrc.Stop();
        audiosrc.clip = null;
        PlayMusic(clip, targetvolume);
    }

    /// <summary>The track for a scene by its build index: the first up to index 2, the second at 3, none to change elsewhere.</summary>
    public void PlayForScene(int buildIndex)
    {
        if (buildIndex is >= 0 and <= 2) PlayBGM1();
        else if (buildIndex == 3) PlayBGM2();
    }

    protected override void Update()
    {
        // A scene's own listener takes over from the ears; with none left they listen again.
        if (ears is { enabled: true } && AudioListener.listening > 1) ears.enabled = false;
        else if (ears is { enabled: false } && AudioListener.listening == 0) ears.enabled = true;
        if (audiosrc is null) return;
        if (startchangemusic)
        {
            if (audiosrc.volume > 0f)
            {
                audiosrc.volume = MathF.Max(0f, audiosrc.volume - Time.deltaTime);
                if (audiosrc.volume > 0f) return;
            }
            audiosrc.Stop();
            audiosrc.clip = targetclip;
            audiosrc.Play();
            startchangemusic = false;
            return;
        }
        if (audiosrc.volume < targetvolumezone)
            audiosrc.volume = MathF.Min(targetvolumezone, audiosrc.volume + Time.deltaTime / FadeInSeconds);
    }

    /// <summary>A manager with the two synthesised tracks on its own looping source under <paramref name="parent"/>.</summary>
    public static MusicManager Build(Transform parent)
    {
        var go = new GameObject("MusicManager");
        go.transform.SetParent(parent, false);
        go.AddComponent<AudioSource>().loop = true;
        var manager = go.AddComponent<MusicManager>();
        manager.ears = go.AddComponent<AudioListener>();
        manager.bgm1 = SoundSynth.Bgm1();
        manager.bgm2 = SoundSynth.Bgm2();
        return manager;
    }
}
