namespace LocalServer.Storage;

/// <summary>A spirit a character owns, in its slot, with its HP; the active one goes out with the player.</summary>
public sealed class StoredPet
{
    public int SerialNo { get; set; }
    public int SlotNo { get; set; }
    public int PetId { get; set; }
    public int CurHp { get; set; }
    public bool Active { get; set; }
}
