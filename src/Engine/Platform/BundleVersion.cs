namespace Engine.Platform;

/// <summary>One entry of the bundles' versions file.</summary>
public sealed record BundleVersion(int version, string sha256, long size)
{
    public bool IsWellFormed => size >= 0 && sha256 is { Length: 64 } && sha256.All(Uri.IsHexDigit);
}
