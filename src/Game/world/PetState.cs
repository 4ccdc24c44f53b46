namespace Game.world;

/// <summary>The mode the player chose for the own spirit.</summary>
public enum PetState
{
    Attack = 0,
    Defense = 1,
    Idle = 2,
    Spawn = 3,
}
