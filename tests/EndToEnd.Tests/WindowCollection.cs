namespace EndToEnd.Tests;

// One real window at a time: the desktop host and the engine are process-wide.
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection
{
}
