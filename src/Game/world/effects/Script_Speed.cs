using Engine;

namespace Game.world.effects;

/// <summary>Marks the effect of a speed skill; it does nothing.</summary>
public sealed class Script_Speed : Behaviour;
