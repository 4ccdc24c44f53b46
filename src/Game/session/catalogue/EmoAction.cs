namespace Game.session.catalogue;

/// <summary>Catalogue definition of an emote; <see cref="chat"/> is the line a chat emote says.</summary>
public class EmoAction
{
    public int id;
    public string name = "";
    public string description = "";
    public string chat = "";
    public EmoActionType emotype;
    public string icon = "";
}
