namespace LocalServer.Combat;

/// <summary>What the server needs of one skill level of the catalogue.</summary>
public sealed record SkillLevelRow(int SkillLvId, int SkillId, int Level, string Target, float Distance, int Cooldown, int MpCost,
    int MinDamage, int MaxDamage, int MinHpHeal, int MaxHpHeal, int MinMpHeal, int MaxMpHeal, int BuffId)
{
    /// <summary>Skills that hit enemies; the others heal or buff their target.</summary>
    public bool Hostile => Target is "Enemy" or "FreeEnemyTarget" or "FrontEnemyTarget";

    /// <summary>Area skills sent without a target: they hit every enemy within their distance of the caster.</summary>
    public bool Area => Target is "FreeEnemyTarget" or "FrontEnemyTarget";
}
