namespace LocalServer.Combat;

/// <summary>The rules of a fight, small and in one place: damage, critical hits, reach, rewards.</summary>
public static class CombatRules
{
    public const float CriticalFactor = 1.5f;
    /// <summary>How far past a skill's distance, or a monster's range, a hit still lands: the two ends move between packets.</summary>
    public const float Slack = 2f;
    /// <summary>A melee attack reaches this far in front; a ranged one (at a named target) this far.</summary>
    public const float MeleeReach = 3.5f, RangedReach = 26f;
    /// <summary>The fewest seconds between two normal attacks of one player.</summary>
    public const double AttackInterval = 0.3;
    /// <summary>An aggressive monster notices a player this close; any monster gives up a chase this far from home.</summary>
    public const float AggroRange = 8f, LeashRange = 24f;

    /// <summary>
    /// A hit: the roll of a skill level (0 for a normal attack) plus the attacker's attack, less half the defence;
    /// at least 1. A critical hit counts <see cref="CriticalFactor"/> times.
    /// </summary>
    public static int Damage(int roll, int attack, int defence, bool critical)
    {
        var damage = Math.Max(1, roll + attack - defence / 2);
        return critical ? (int)(damage * CriticalFactor) : damage;
    }

    public static int Roll(int min, int max, Random random) => max <= min ? min : random.Next(min, max + 1);

    public static bool Chance(float percent, Random random) => random.NextSingle() * 100f < percent;

    /// <summary>Healers and Sorcerers hit with magic, against magical defence; the other jobs physically.</summary>
    public static bool Magical(int job) => job is 1 or 3;

    /// <summary>Fame for a kill, by the monster's kind.</summary>
    public static int Fame(string monsterType) => monsterType switch { "Elite" => 5, "Boss" => 20, "Tower" => 10, _ => 1 };

    /// <summary>The server's clock in seconds, for cooldowns and buffs.</summary>
    public static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public static float Distance(float x1, float z1, float x2, float z2) => MathF.Sqrt((x1 - x2) * (x1 - x2) + (z1 - z2) * (z1 - z2));
}
