using Engine;

namespace Game.world.effects;

/// <summary>
/// A skill in two stages, driven by its clip's events: a stream is sent from <see cref="startpos"/> to
/// <see cref="endpos"/>, then the charging part gives way to the stream's own.
/// </summary>
public sealed class Script_Arcane : Behaviour
{
    public GameObject? PrefabArcane, PrefabBloodStream;
    public Transform? startpos, endpos;

    public void SpawnBloodStream()
    {
        if (PrefabBloodStream?.template is not { } stream || !startpos.Exists() || !endpos.Exists()) return;
        var copy = Instantiate(stream);
        copy.transform.rotation = startpos!.rotation;
        copy.GetComponent<SkillEffect>()?.UpdateTarget(startpos, endpos!);
    }

    public void ActiveBloodStream()
    {
        PrefabArcane?.SetActive(false);
        PrefabBloodStream?.SetActive(true);
    }
}
