namespace LocalServer.Spirits;

/// <summary>What the server needs of a spirit's catalogue row: its kind, its HP and its heals.</summary>
public sealed record PetRow(int PetId, string Type, int MaxHp, int MinHealHp, int MaxHealHp, int HealHpTime, int MinHealMp, int MaxHealMp);
