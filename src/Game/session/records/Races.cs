namespace Game.session.records;

/// <summary>A player's nation; catalogue rows also use Special.</summary>
public enum Races
{
    Human = 0,
    Akhan = 1,
    Neo = 2,
    Total = 3,
    Special = 4,
}
