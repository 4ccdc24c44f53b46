namespace LocalServer.Items;

/// <summary>What the server needs of an item's catalogue row to decide its use.</summary>
public sealed record ItemRow(int ItemId, string Type, string CooldownType, int MaxCooldown, int HpHeal, int MpHeal, float HpHealPercent,
    float MpHealPercent, int MechId, int CharType, string EquipType, string WeaponType, int MaxHpAdd, int MaxMpAdd, int BuffId, int SpawnId, int SkillId);
