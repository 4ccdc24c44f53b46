namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="EmoAction"/> rows, as authored.</summary>
public class DataEmoScriptable
{
    public List<EmoAction> dbemoactions = new();
}
