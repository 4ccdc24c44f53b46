namespace LocalServer.World;

/// <summary>The character a user plays in the maps: name, job 0-4, nation 0-2, sex.</summary>
public sealed record WorldCharacter(string Nick, int Job, int Race, bool Male);
