namespace Engine.Animation;

/// <summary>The body description an animator goes with; here only a name that travels with the controller.</summary>
public sealed class Avatar(string name)
{
    public string name { get; } = name;
}
