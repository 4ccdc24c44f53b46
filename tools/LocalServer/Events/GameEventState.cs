namespace LocalServer.Events;

/// <summary>An event's state as the client reads it ("s").</summary>
public enum GameEventState
{
    None = 0,
    Prepare = 1,
    Start = 2,
    Playing = 3,
    Finish = 4,
}
