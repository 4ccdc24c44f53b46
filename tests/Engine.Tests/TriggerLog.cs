using Engine.Physics;

namespace Engine.Tests;

/// <summary>Writes the trigger messages it receives as "Enter other", "Stay other", "Exit other".</summary>
public class TriggerLog : Behaviour
{
    public readonly List<string> seen = new();

    protected internal override void OnTriggerEnter(Collider other) => seen.Add($"Enter {other.name}");
    protected internal override void OnTriggerStay(Collider other) => seen.Add($"Stay {other.name}");
    protected internal override void OnTriggerExit(Collider other) => seen.Add($"Exit {other.name}");

    /// <summary>The messages with runs of stays folded into one.</summary>
    public List<string> Folded() => seen.Where((s, i) => i == 0 || s != seen[i - 1] || !s.StartsWith("Stay")).ToList();
}
