using Engine;
using Game.session;

namespace Game.startup;

/// <summary>The start-up object of the survival map: asks the server with "ss", or spawns locally offline; holds the nations' jetpacks.</summary>
public sealed class CodeSurvival : Behaviour
{
    public static CodeSurvival? instance;

    /// <summary>One jetpack per nation: 0 Human, 1 Akhan, 2 Neo.</summary>
    public Template?[] prefabjetpacks = new Template?[3];

    protected override void Awake() => instance = this;

    protected override void Start() => MapStart.Spawn(DatabaseManager.instance, d => d.SpawnSurvivalRequest());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Template? GetPrefabJetPack(int raceno) => prefabjetpacks[raceno switch { 0 => 0, 1 => 1, _ => 2 }];
}
