using Engine;
using Engine.Audio;
using Engine.Physics;

namespace Game.world.audio;

/// <summary>An area with its own music: walking in restarts the music from silence with <see cref="bgmzone"/>; walking out goes back to <see cref="bgmzonearena"/>, if set.</summary>
public sealed class Sound_Zone : Behaviour
{
    public AudioClip? bgmzone, bgmzonearena;
    public bool inZone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        MusicManager.instance?.RestartWith(bgmzone);
        inZone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (bgmzonearena is not null) MusicManager.instance?.RestartWith(bgmzonearena);
        inZone = false;
    }
}
