namespace LocalServer.World;

/// <summary>A nation tower of the arena: where it stands, whose it is and its HP. Touched only on the server thread.</summary>
public sealed class WorldTower(int number, int home, float x, float z, int maxHp)
{
    /// <summary>The tower's number, 1-based: its "i" in "td" and its id in "TI".</summary>
    public int Number { get; } = number;
    /// <summary>The nation that holds it at the start.</summary>
    public int Home { get; } = home;
    public float X { get; } = x;
    public float Z { get; } = z;
    public int MaxHp { get; } = maxHp;
    public int WinRace { get; set; } = home;
    public int Hp { get; set; } = maxHp;
}
