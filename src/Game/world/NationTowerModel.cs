using Engine;

namespace Game.world;

/// <summary>On a nation tower: the nation that holds it.</summary>
public class NationTowerModel : Behaviour
{
    public int winrace;
}
