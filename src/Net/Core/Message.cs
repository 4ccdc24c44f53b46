using Net.Entities.Data;

namespace Net.Core;

/// <summary>The envelope of every payload: controller "c", action "a" and parameters "p".</summary>
public sealed class Message(byte controller, short action, ISFSObject parameters)
{
    public const byte SystemController = 0;
    public const byte ExtensionController = 1;

    public byte Controller { get; } = controller;
    public short Action { get; } = action;
    public ISFSObject Params { get; } = parameters;

    public SFSObject ToSFSObject()
    {
        var obj = new SFSObject();
        obj.PutByte("c", Controller);
        obj.PutShort("a", Action);
        obj.PutSFSObject("p", Params);
        return obj;
    }

    /// <summary>Reads the envelope; throws <see cref="SFSDataException"/> when a key is missing or mistyped.</summary>
    public static Message FromSFSObject(ISFSObject obj) => new(obj.GetByte("c"), obj.GetShort("a"), obj.GetSFSObject("p"));

    public override string ToString() => $"message {Controller}/{Action}";
}
