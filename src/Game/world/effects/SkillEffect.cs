using System.Numerics;
using Engine;

namespace Game.world.effects;

/// <summary>The mover on every skill effect: starts at <see cref="startpos"/>, flies to <see cref="endpos"/> and ends after <see cref="destroytime"/>.</summary>
public sealed class SkillEffect : Behaviour
{
    public float destroytime = 5f;
    public float speed = 5f;
    public Transform? startpos, endpos;

    public void UpdateTarget(Transform start, Transform end)
    {
        startpos = start;
        endpos = end;
    }

    protected override void Start()
    {
        if (startpos.Exists()) transform.position = startpos!.position;
        Destroy(gameObject, destroytime);
        if (endpos.Exists() && endpos!.position != transform.position) transform.LookAt(endpos);
    }

    /// <summary>Follows the end as it moves; a target that is gone leaves the effect where it is.</summary>
    protected override void Update()
    {
        if (!endpos.Exists()) return;
        var to = endpos!.position - transform.position;
        var step = speed * Time.deltaTime;
        transform.position = to.Length() <= step ? endpos.position : transform.position + Vector3.Normalize(to) * step;
    }
}
