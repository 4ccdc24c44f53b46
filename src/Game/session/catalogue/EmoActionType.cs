namespace Game.session.catalogue;

/// <summary>What an emote does when played.</summary>
public enum EmoActionType
{
    Attack = 0,
    Jump = 1,
    Walk = 2,
    Run = 3,
    Chat = 4,
    OffMecha = 5,
    Return = 6,
    EmoAll = 7,
    Misc = 8,
}
