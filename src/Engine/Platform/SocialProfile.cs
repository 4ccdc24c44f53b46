namespace Engine.Platform;

/// <summary>A profile query's answer: an error text, or the fields that were asked for.</summary>
public sealed record SocialProfile(string? error, IReadOnlyDictionary<string, object> fields);
