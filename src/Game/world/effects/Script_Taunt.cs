using Engine;

namespace Game.world.effects;

/// <summary>Marks the effect of a taunt; it does nothing.</summary>
public sealed class Script_Taunt : Behaviour;
