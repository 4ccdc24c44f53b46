using LocalServer.Core;

namespace LocalServer.Party;

/// <summary>A leader's summon waiting for one member's recall: where to go, and until when (server seconds).</summary>
public sealed record Summon(ServerUser Leader, string Room, float X, float Y, float Z, double Until);
