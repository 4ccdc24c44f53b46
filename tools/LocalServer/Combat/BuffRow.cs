namespace LocalServer.Combat;

/// <summary>A buff of the catalogue: how long it lasts and its control effect (0 none, 1 root, 2 silence, 3 stun).</summary>
public sealed record BuffRow(int BuffId, double Seconds, int HitType);
