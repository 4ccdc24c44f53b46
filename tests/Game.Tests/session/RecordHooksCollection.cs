namespace Game.Tests.session;

// The player records reach the catalogue and the world through static hooks: these tests run one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public class RecordHooksCollection
{
    public const string Name = "record hooks";
}
