namespace Game.session.catalogue;

/// <summary>Phase of a game event.</summary>
public enum GameEventState
{
    None = 0,
    Prepare = 1,
    Start = 2,
    Playing = 3,
    Finish = 4,
}
