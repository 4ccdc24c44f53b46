namespace LocalServer.Storage;

/// <summary>One bag position of a character: its item, how many (an empty position has neither) and the stack's serial number.</summary>
public sealed class StoredStack
{
    public int ItemId { get; set; }
    public int Amount { get; set; }
    public int SerialNo { get; set; }
}
