using System.Collections.Concurrent;
using Engine.Audio;

namespace Game.world.audio;

/// <summary>The game's sound effects and music, made in code from tones, noise and envelopes.</summary>
public static class SoundSynth
{
    public const int Rate = 22050;
    /// <summary>The variants of <see cref="Attacked"/> and <see cref="ChainAttack"/> the sound manager holds.</summary>
    public const int AttackedVariants = 5, ChainAttackVariants = 2;

    // A clip is data only and the same at every start: each is made once and shared, as every scene load builds a shell
    // with its own managers, even the copies that then give way to the first.
    static readonly ConcurrentDictionary<string, AudioClip> made = new();

    /// <summary>Makes every clip the shell's sound and music managers take, so that a start-up task can make them while the window opens.</summary>
    public static void MakeShellClips()
    {
        Bgm1();
        Bgm2();
        Select();
        Notif();
        for (var i = 0; i < AttackedVariants; i++) Attacked(i);
        for (var i = 0; i < ChainAttackVariants; i++) ChainAttack(i);
        GunAttack();
        Footstep();
        Block();
        RobotAttack();
        RobotStandby();
        RobotWalk();
        RobotDestroy();
    }

    public static AudioClip Select() => Render("select", 0.06f, (t, _) => Decay(t, 40f) * Sine(1400f, t));

    public static AudioClip Notif() =>
        Render("notif", 0.6f, (t, _) => 0.5f * Decay(t, 5f) * (Sine(880f, t) + (t > 0.15f ? Sine(1320f, t) : 0f)));

    /// <summary>A short thud; <paramref name="variant"/> shifts its pitch.</summary>
    public static AudioClip Attacked(int variant)
    {
        var pitch = 120f + 25f * variant;
        return Render("attacked" + variant, 0.2f, (t, noise) => Decay(t, 18f) * (0.6f * Sine(pitch, t) + 0.5f * noise));
    }

    /// <summary>A swish of noise that swells and fades; <paramref name="variant"/> makes it longer.</summary>
    public static AudioClip ChainAttack(int variant)
    {
        var length = 0.25f + 0.08f * variant;
        return Render("chainattack" + variant, length, (t, noise) => 0.8f * MathF.Sin(MathF.PI * t / length) * noise, smooth: 0.25f);
    }

    /// <summary>A skill's cast: a rising sweep with a shimmer of noise.</summary>
    public static AudioClip Skill() =>
        Render("skill", 0.6f, (t, noise) => 0.6f * Decay(t, 4f) * (Sine(400f + 900f * t, t) + 0.3f * noise), smooth: 0.3f);

    public static AudioClip GunAttack() => Render("gunattack", 0.3f, (t, noise) => Decay(t, 14f) * (noise + 0.5f * Sine(90f, t)));

    public static AudioClip Footstep() => Render("footstep", 0.12f, (t, noise) => Decay(t, 35f) * (0.7f * noise + 0.4f * Sine(70f, t)), smooth: 0.15f);

    public static AudioClip Block() =>
        Render("block", 0.35f, (t, _) => 0.5f * Decay(t, 10f) * (Sine(1250f, t) + 0.6f * Sine(1870f, t) + 0.4f * Sine(2630f, t)));

    public static AudioClip RobotAttack() => Render("robotatk", 0.35f, (t, noise) => Decay(t, 9f) * (0.6f * Square(110f, t) + 0.4f * noise));

    public static AudioClip RobotStandby() => Render("robotstandby", 0.9f, (t, _) => 0.4f * MathF.Min(1f, t * 4f) * Square(50f + 80f * t, t));

    public static AudioClip RobotWalk() => Render("robotwalk", 0.25f, (t, noise) => Decay(t, 16f) * (0.7f * Square(55f, t) + 0.3f * noise), smooth: 0.2f);

    public static AudioClip RobotDestroy() => Render("robotdestroy", 1.4f, (t, noise) => Decay(t, 2.5f) * noise, smooth: 0.1f);

    /// <summary>A looping tune of <paramref name="notes"/> (hertz, one each half second) over a held bass note.</summary>
    static AudioClip Music(string name, float bass, float[] notes)
    {
        const float step = 0.5f;
        return Render(name, step * notes.Length, (t, _) =>
        {
            var i = Math.Min(notes.Length - 1, (int)(t / step));
            var local = t - i * step;
            var note = MathF.Min(1f, local * 50f) * Decay(local, 3f) * Sine(notes[i], t);
            return 0.25f * note + 0.12f * Sine(bass, t);
        });
    }

    public static AudioClip Bgm1() => Music("bgm1", 110f, [440f, 554f, 659f, 554f, 494f, 587f, 740f, 587f, 440f, 554f, 659f, 880f, 740f, 659f, 587f, 494f]);

    public static AudioClip Bgm2() => Music("bgm2", 98f, [392f, 466f, 587f, 466f, 349f, 440f, 523f, 440f, 392f, 466f, 587f, 698f, 622f, 587f, 523f, 466f]);

    static float Sine(float hertz, float t) => MathF.Sin(2f * MathF.PI * hertz * t);

    static float Square(float hertz, float t) => Sine(hertz, t) >= 0f ? 0.6f : -0.6f;

    static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>
    /// Samples <paramref name="wave"/> (time, white noise) over <paramref name="seconds"/>; the noise is smoothed by a
    /// one-pole low pass with factor <paramref name="smooth"/> (1 = none) and every clip fades in and out over 2 ms.
    /// </summary>
    static AudioClip Render(string name, float seconds, Func<float, float, float> wave, float smooth = 1f) =>
        made.GetOrAdd(name, _ => Make(name, seconds, wave, smooth));

    static AudioClip Make(string name, float seconds, Func<float, float, float> wave, float smooth)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        // Seeded from the name, so that a clip is the same at every start.
        var random = new Random(name.Aggregate(17, (h, c) => h * 31 + c));
        var noise = 0f;
        var edge = Rate * 0.002f;
        for (var i = 0; i < n; i++)
        {
            noise += smooth * ((float)(random.NextDouble() * 2.0 - 1.0) - noise);
            var t = (float)i / Rate;
            var envelope = MathF.Min(1f, MathF.Min(i, n - 1 - i) / edge);
            data[i] = Math.Clamp(envelope * wave(t, smooth < 1f ? noise / MathF.Sqrt(smooth) : noise), -1f, 1f);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }
}
