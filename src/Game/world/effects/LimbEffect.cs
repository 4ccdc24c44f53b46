using System.Numerics;
using Engine;

namespace Game.world.effects;

/// <summary>
/// Effects laid on a character's limbs: one copy of a template on each of the fourteen limb bones found below the
/// character, placed at the bone with no turn of its own; all of them go when the script does.
/// </summary>
public abstract class LimbEffect : Behaviour
{
    public static readonly string[] BoneNames =
    [
        "head", "head_end", "arm1.L", "arm1.R", "arm2.L", "arm2.R", "hand.L", "hand.R",
        "leg1.L", "leg1.R", "leg2.L", "leg2.R", "foot.L", "foot.R",
    ];

    /// <summary>The character whose bones carry the effects.</summary>
    public Transform? _target;
    public readonly List<Transform> listcontent = new();
    public readonly List<GameObject> listeffect = new();

    /// <summary>Every limb bone below <see cref="_target"/>, inactive ones included, in hierarchy order.</summary>
    protected void FindBones()
    {
        listcontent.Clear();
        if (_target.Exists()) Collect(_target!);
    }

    void Collect(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (Array.IndexOf(BoneNames, child.gameObject.name) >= 0) listcontent.Add(child);
            Collect(child);
        }
    }

    /// <summary>A copy on each bone; with a lifetime, each copy ends by itself after it.</summary>
    protected void SpawnEffects(Template? effect, float lifetime = 0f)
    {
        if (effect is null) return;
        foreach (var bone in listcontent)
        {
            if (!bone.Exists()) continue;
            var copy = Instantiate(effect, bone);
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.rotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            listeffect.Add(copy);
            if (lifetime > 0f) Destroy(copy, lifetime);
        }
    }

    protected void DestroyEffects()
    {
        foreach (var copy in listeffect) Destroy(copy);
        listeffect.Clear();
    }

    protected override void OnDestroy() => DestroyEffects();
}
