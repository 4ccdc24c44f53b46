namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Mecha"/> rows, as authored.</summary>
public class DataMechaScriptable
{
    public List<Mecha> dbmechs = new();
}
