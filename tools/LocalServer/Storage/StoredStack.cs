namespace LocalServer.Storage;

/// <summary>One bag position of a character: its item, how many (0: empty, the item id kept) and the stack's serial number.</summary>
public sealed class StoredStack
{
    public int ItemId { get; set; }
    public int Amount { get; set; }
    public int SerialNo { get; set; }
}
