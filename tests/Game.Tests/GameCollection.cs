namespace Game.Tests;

// Game tests that drive the engine's statics run one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public class GameCollection
{
    public const string Name = "Game";
}
