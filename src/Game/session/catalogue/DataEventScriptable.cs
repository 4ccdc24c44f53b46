namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="GameEvent"/> rows, as authored.</summary>
public class DataEventScriptable
{
    public List<GameEvent> dbevents = new();
}
