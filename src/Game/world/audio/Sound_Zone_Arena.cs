using Engine;
using Engine.Audio;

namespace Game.world.audio;

/// <summary>A map's general music: plays from the start unless the local player already stands in one of the map's music zones.</summary>
public sealed class Sound_Zone_Arena : Behaviour
{
    public AudioClip? bgmzonearena;
    public List<Sound_Zone> Zone_Area = new();
    public bool inZoneArena;

    protected override void Start()
    {
        inZoneArena = Zone_Area.Any(z => z.Exists() && z.inZone);
        if (!inZoneArena && bgmzonearena is not null) MusicManager.instance?.RestartWith(bgmzonearena);
    }
}
