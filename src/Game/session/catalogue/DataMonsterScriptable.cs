namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Monster"/> rows, as authored.</summary>
public class DataMonsterScriptable
{
    public List<Monster> dbmonsters = new();
}
