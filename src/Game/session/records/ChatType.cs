namespace Game.session.records;

/// <summary>The channel of a chat line (0 to 5, the ones a player writes in) or the kind of a system line.</summary>
public enum ChatType
{
    Nearby = 0,
    Whisper = 1,
    Party = 2,
    Guild = 3,
    Nation = 4,
    World = 5,
    RedSystem = 6,
    GreenSystem = 7,
    YellowSystem = 8,
    GM = 9,
}
