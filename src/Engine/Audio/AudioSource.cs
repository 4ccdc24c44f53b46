namespace Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> starts <see cref="clip"/> (again from its start, replacing the one playing),
/// <see cref="PlayOneShot"/> adds a voice that plays once beside the others, so shots overlap. Muting keeps the
/// voices running silently; disabling the source stops them all. Time runs in real seconds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    static readonly List<AudioVoice> all = new();
    static bool warnedNoListener;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    float volumeValue = 1f;
    AudioVoice? main;

    /// <summary>Every voice playing in the scene, for the backend.</summary>
    public static IReadOnlyList<AudioVoice> voices => all;

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Mathf.Clamp01(value);
    }

    public bool isPlaying => main is not null && all.Contains(main);

    /// <summary>Seconds into the clip that <see cref="Play"/> started.</summary>
    public float time => isPlaying ? main!.time : 0f;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => all.RemoveAll(v => v.source == this);

    public void Play()
    {
        Stop();
        if (clip is null || !isActiveAndEnabled) return;
        main = new AudioVoice { source = this, clip = clip, volumeScale = 1f };
        Start(main);
    }

    public void Stop()
    {
        if (main is not null) all.Remove(main);
        main = null;
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled) return;
        Start(new AudioVoice { source = this, clip = shot, volumeScale = volumeScale, isOneShot = true });
    }

    static void Start(AudioVoice voice)
    {
        all.Add(voice);
        if (AudioListener.anyListening || warnedNoListener) return;
        warnedNoListener = true;
        Log.Warning("sound plays but no audio listener is enabled: it is not heard");
    }

    /// <summary>Advances every voice by the frame's real time and drops the ones that have ended.</summary>
    internal static void UpdateAll()
    {
        var dt = Time.unscaledDeltaTime;
        foreach (var v in all) v.time = v.loop && v.clip.length > 0f ? (v.time + dt) % v.clip.length : v.time + dt;
        all.RemoveAll(v => v.finished);
    }

    internal static void Reset()
    {
        all.Clear();
        warnedNoListener = false;
        AudioListener.Reset();
    }
}
