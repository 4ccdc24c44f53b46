using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Emits particles from the object's position at <see cref="emissionRate"/> a second along its up axis, spread in a
/// cone of <see cref="spread"/> degrees; each lives <see cref="startLifetime"/> seconds. <see cref="Stop"/> ends the
/// emission and lets the live particles run out; <see cref="isPlaying"/> stays true until the last one is gone.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static readonly List<ParticleSystem> active = new();

    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of emission when not looping.</summary>
    public float duration = 1f;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    public float emissionRate = 10f;
    public int maxParticles = 200;
    public float gravityModifier;
    public float spread = 25f;

    readonly List<Particle> live = new();
    float elapsed;
    float owed;

    /// <summary>Systems of active objects, for the backend to draw.</summary>
    public static IReadOnlyList<ParticleSystem> all => active;

    public bool isEmitting { get; private set; }
    public bool isPlaying => isEmitting || live.Count > 0;
    public int particleCount => live.Count;
    public IReadOnlyList<Particle> particles => live;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => active.Add(this);
    protected internal override void OnDisable() => active.Remove(this);

    public void Play()
    {
        isEmitting = true;
        elapsed = 0f;
        owed = 0f;
    }

    public void Stop() => isEmitting = false;

    public void Clear() => live.Clear();

    public void Emit(int count)
    {
        for (var i = 0; i < count && live.Count < maxParticles; i++)
        {
            var tilt = RandomSource.Range(0f, spread) * Mathf.Deg2Rad;
            var turn = RandomSource.Range(0f, 2f * MathF.PI);
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
            live.Add(new Particle
            {
                position = transform.position,
                velocity = transform.TransformDirection(local) * startSpeed,
                remainingLifetime = startLifetime,
                startLifetime = startLifetime,
                size = startSize,
                color = startColor,
            });
        }
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        var fall = Physics.Physics.gravity * gravityModifier * dt;
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                live.RemoveAt(i);
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * dt;
            live[i] = p;
        }
        if (!isEmitting) return;
        elapsed += dt;
        owed += emissionRate * dt;
        var count = (int)owed;
        owed -= count;
        Emit(count);
        if (!loop && elapsed >= duration) isEmitting = false;
    }

    internal static void ResetAll() => active.Clear();
}
