using System.Text;

namespace Engine.Platform;

/// <summary>A data file loaded from a bundle. Unloading its bundle with its assets destroys it.</summary>
public sealed class BundleAsset : Object
{
    internal BundleAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
    }

    public byte[] bytes { get; private set; }
    public string text => Encoding.UTF8.GetString(bytes);

    internal void Release()
    {
        bytes = [];
        isDestroyed = true;
    }
}
