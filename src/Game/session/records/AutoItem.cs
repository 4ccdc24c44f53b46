namespace Game.session.records;

/// <summary>An auto-potion setting: take <see cref="itemid"/> at or below <see cref="percentage"/> of HP or MP.</summary>
public class AutoItem
{
    public int id;
    public int itemid;
    public int percentage;
}
