namespace LocalServer.Storage;

/// <summary>A character's bag as the server keeps it: one stack per position, the worn items by equipment slot, and the expansions.</summary>
public sealed class StoredBag
{
    public const int EquipmentSlots = 15;

    public int MaxSlot { get; set; }
    public int MaxPetSlot { get; set; }
    /// <summary>The serial number the next new stack takes.</summary>
    public int NextSerial { get; set; } = 1;
    public List<StoredStack> Stacks { get; set; } = [];
    public int[] Equipment { get; set; } = new int[EquipmentSlots];
}
