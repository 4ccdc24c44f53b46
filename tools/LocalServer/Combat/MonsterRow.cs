namespace LocalServer.Combat;

/// <summary>What the server needs of one monster of the catalogue.</summary>
public sealed record MonsterRow(int MonsterId, string Name, string Type, bool Aggressive, int MaxHp, int AtkRange, int Patk, int Pdef,
    int Mdef, float AtkSpeed, float RespawnSeconds, int Gold);
