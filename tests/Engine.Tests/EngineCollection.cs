namespace Engine.Tests;

// The engine is static: every test resets it, and none run in parallel.
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection
{
}
