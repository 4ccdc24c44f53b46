namespace Game.session.records;

/// <summary>Lookups over the owned spirits; each returns the first match in list order, or null.</summary>
public static class UserPetLookups
{
    public static UserPet? GetUserPetBySlotNo(this List<UserPet> userpets, int slotno) => userpets.Find(p => p.slotno == slotno);

    public static UserPet? GetUserPetBySerialno(this List<UserPet> userpets, int serialno) => userpets.Find(p => p.serialno == serialno);

    public static UserPet? GetUserPetByActivate(this List<UserPet> userpets) => userpets.Find(p => p.activate);
}
