namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="Item"/> rows, as authored.</summary>
public class DataItemScriptable
{
    public List<Item> dbitems = new();
}
