namespace Net.Core;

/// <summary>An event of the client: its type and its named parameters.</summary>
public class BaseEvent(string type, Dictionary<string, object> parameters)
{
    public string Type { get; } = type;
    public Dictionary<string, object> Params { get; } = parameters;

    public override string ToString() => $"{Type} {{{string.Join(", ", Params.Select(p => $"{p.Key}: {p.Value}"))}}}";
}
