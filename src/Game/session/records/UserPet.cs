/*
 * Copies one server object into a spirit record, which UserPetLookups finds by slot, serial number
 * or active flag.
 */
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>A spirit owned by the local character.</summary>
public class UserPet
{
    public int id;
    public int userid;
    public int charid;
    public int slotno;
    public int petid;
    public int curhp;
    public int serialno;
    public bool activate;

    public UserPet()
    {
    }

    public UserPet(ISFSObject obj)
    {
        charid = obj.GetInt("ci");
        // SN and sn are different keys; only their case separates slot from serial number.
        slotno = obj.GetInt("SN");
        petid = obj.GetInt("pid");
        curhp = obj.GetInt("h");
        serialno = obj.GetInt("sn");
        activate = obj.GetBool("a");
    }
}
