/*
 * Holds the game's effect clips and plays them as one-shots, either on the manager's own source or
 * on one the caller passes. The named play methods only choose a clip, by field, at random or by
 * index, and all end in one of the two playsfx overloads. Build creates the object and fills in
 * the clips, while Awake claims the single instance, finds the source and restores the stored
 * volume.
 */
using Engine;
using Engine.Audio;
using Engine.Platform;

namespace Game.world.audio;

/// <summary>Plays the short sound effects, on its own source or on one the caller hands in; keeps the "sfx" volume.</summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>
    /// Set in Awake only for the manager that wins the claim; while it is null, the overloads
    /// without a source play nothing.
    /// </summary>
    public AudioSource? audiosrc;
    public AudioClip? sfxselect, sfxnotif, sfxgunattack, sfxfootstep, sfxblock;
    public AudioClip?[] sfxattacked = new AudioClip?[5];
    public AudioClip?[] sfxchainattack = new AudioClip?[2];
    public AudioClip? sfxrobotatk, sfxrobotstandby, sfxrobotwalk, sfxrobotdestroy;

    public static SoundManager? instance => SingleInstance<SoundManager>.Get();

    /// <summary>The effects volume that other sources copy; full when there is no manager.</summary>
    public static float volume => instance?.audiosrc is { } src ? src.volume : 1f;

    protected override void Awake()
    {
        if (!SingleInstance<SoundManager>.Claim(this)) return;
        audiosrc = GetComponent<AudioSource>();
        // With no stored value, SetVolume both applies full volume and writes the key, so the next
        // start takes the first branch. The source must be assigned before this.
        if (PlayerPrefs.HasKey("sfx")) audiosrc!.volume = PlayerPrefs.GetFloat("sfx", 1f);
        else SetVolume(1f);
    }

    protected override void OnDestroy() => SingleInstance<SoundManager>.Release(this);

    /// <summary>
    /// Stores the value even when there is no source yet. Sources that copied the volume earlier,
    /// as Audio_Skill does in Start, don't follow a later change; only the manager's own and the
    /// player's are updated here.
    /// </summary>
    public void SetVolume(float value)
    {
        PlayerPrefs.SetFloat("sfx", value);
        if (audiosrc is not null) audiosrc.volume = value;
        if (PlayerControl.instance.Exists() && PlayerControl.instance!.audiosource is { } player) player.volume = value;
    }

    public void playsfx(AudioClip? clip) => audiosrc?.PlayOneShot(clip);

    /// <summary>
    /// A null source means silence, not a fall back to the manager's own source. The clip plays at
    /// the volume of the source passed in.
    /// </summary>
    public void playsfx(AudioClip? clip, AudioSource? source) => source?.PlayOneShot(clip);

    public void playnotif() => playsfx(sfxnotif);
    public void playselect() => playsfx(sfxselect);
    public void playattacked() => playsfx(Pick(sfxattacked));
    public void playattacked(int index) => playsfx(At(sfxattacked, index));
    public void playattacked(AudioSource? source) => playsfx(Pick(sfxattacked), source);
    public void playattacked(int index, AudioSource? source) => playsfx(At(sfxattacked, index), source);
    public void playchainattack() => playsfx(Pick(sfxchainattack));
    public void playchainattack(AudioSource? source) => playsfx(Pick(sfxchainattack), source);
    public void playgunattack(AudioSource? source) => playsfx(sfxgunattack, source);
    public void playfootstep() => playsfx(sfxfootstep);
    public void playfootstep(AudioSource? source) => playsfx(sfxfootstep, source);
    public void playblock() => playsfx(sfxblock);
    public void playblock(AudioSource? source) => playsfx(sfxblock, source);
    public void playrobotstandby(AudioSource? source) => playsfx(sfxrobotstandby, source);
    public void playrobotwalk(AudioSource? source) => playsfx(sfxrobotwalk, source);
    public void playrobotatk(AudioSource? source) => playsfx(sfxrobotatk, source);
    public void playrobotdestroy(AudioSource? source) => playsfx(sfxrobotdestroy, source);

    /// <summary>
    /// The empty check comes first because there is no index to draw; otherwise this relies on
    /// Range leaving out its upper bound.
    /// </summary>
    static AudioClip? Pick(AudioClip?[] clips) => clips.Length == 0 ? null : clips[RandomSource.Range(0, clips.Length)];

    /// <summary>
    /// Valid indices run from 0 to the length less one: with five clips, 4 gives the last, while 5
    /// logs a warning and yields null, which the caller passes on to playsfx.
    /// </summary>
    static AudioClip? At(AudioClip?[] clips, int index)
    {
        if (index >= 0 && index < clips.Length) return clips[index];
        Log.Warning($"no hit sound {index}: there are {clips.Length}");
        return null;
    }

    /// <summary>A manager with the synthesised clips on its own object under <paramref name="parent"/>.</summary>
    public static SoundManager Build(Transform parent)
    {
        var go = new GameObject("SoundManager");
        go.transform.SetParent(parent, false);
        // Added before the manager because its Awake looks the source up on the same object.
        go.AddComponent<AudioSource>();
        var manager = go.AddComponent<SoundManager>();
        manager.sfxselect = SoundSynth.Select();
        manager.sfxnotif = SoundSynth.Notif();
        // Replaces the array of empty slots, so the length follows the synthesiser's variant
        // count. SoundSynth keeps each clip by name, so building another manager reuses the same
        // clips.
        manager.sfxattacked = Enumerable.Range(0, SoundSynth.AttackedVariants).Select(i => (AudioClip?)SoundSynth.Attacked(i)).ToArray();
        manager.sfxchainattack = Enumerable.Range(0, SoundSynth.ChainAttackVariants).Select(i => (AudioClip?)SoundSynth.ChainAttack(i)).ToArray();
        manager.sfxgunattack = SoundSynth.GunAttack();
        manager.sfxfootstep = SoundSynth.Footstep();
        manager.sfxblock = SoundSynth.Block();
        manager.sfxrobotatk = SoundSynth.RobotAttack();
        manager.sfxrobotstandby = SoundSynth.RobotStandby();
        manager.sfxrobotwalk = SoundSynth.RobotWalk();
        manager.sfxrobotdestroy = SoundSynth.RobotDestroy();
        return manager;
    }
}
