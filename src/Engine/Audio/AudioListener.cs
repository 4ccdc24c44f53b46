namespace Engine.Audio;

/// <summary>The ears of the scene: sound is heard while an enabled listener exists; <see cref="volume"/> is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = new();

    public static float volume = 1f;

    public static bool anyListening => enabledListeners.Count > 0;

    /// <summary>How many listeners are enabled.</summary>
    public static int listening => enabledListeners.Count;

    protected internal override void OnEnable() => enabledListeners.Add(this);
    protected internal override void OnDisable() => enabledListeners.Remove(this);

    internal static void Reset()
    {
        enabledListeners.Clear();
        volume = 1f;
    }
}
