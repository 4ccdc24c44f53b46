namespace Engine.Audio;

/// <summary>
/// One sound being played by a source: the clip from its start, or looping. The backend starts a voice it has not
/// seen, sets its <see cref="volume"/> every frame and stops it when it leaves <see cref="AudioSource.voices"/>.
/// </summary>
public sealed class AudioVoice
{
    static long nextId;

    public long id { get; } = ++nextId;
    public required AudioSource source { get; init; }
    public required AudioClip clip { get; init; }
    public required float volumeScale { get; init; }
    public bool isOneShot { get; init; }
    /// <summary>A source's main voice loops while the source's <see cref="AudioSource.loop"/> is set; one-shots never loop.</summary>
    public bool loop => !isOneShot && source.loop;
    /// <summary>Seconds played so far.</summary>
    public float time { get; internal set; }

    /// <summary>What the voice is heard at now: source volume × scale, silent when muted or when no listener listens.</summary>
    public float volume => source.mute || !AudioListener.anyListening ? 0f : Math.Clamp(source.volume * volumeScale * AudioListener.volume, 0f, 1f);

    internal bool finished => !loop && time >= clip.length;
}
