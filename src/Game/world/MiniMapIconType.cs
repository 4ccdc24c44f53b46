namespace Game.world;

/// <summary>The minimap icon materials, by index into <c>DatabaseManager.minimapmaticons</c>.</summary>
public enum MiniMapIconType
{
    Self = 0,
    Ally = 1,
    Party = 2,
    EnemyHuman = 3,
    EnemyAkhan = 4,
    EnemyNeo = 5,
    Monster = 6,
    Boss = 7,
    Npc = 8,
}
