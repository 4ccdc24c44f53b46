namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Buff"/> rows, as authored.</summary>
public class DataBuffScriptable
{
    public List<Buff> dbbuffs = new();
}
