namespace Game.Tests;

// Game tests that drive the engine share its statics: they reset it and never run in parallel.
[CollectionDefinition("Game", DisableParallelization = true)]
public class GameCollection
{
}
