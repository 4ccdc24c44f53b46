/*
 * Unpacks one element of the equipment array that UserData reads, by that message's two-letter
 * keys.
 */
using Net.Entities.Data;
using Game.session.catalogue;

namespace Game.session.records;

/// <summary>One equipped item of a character.</summary>
public class UserCharEquipData
{
    public int charequipid;
    public int charid;
    public int userid;
    public int itemid;
    public int equipslot;
    public ItemEquipmentSlot itemequipmentslot;

    public UserCharEquipData(ISFSObject obj)
    {
        charequipid = obj.GetInt("CI");
        charid = obj.GetInt("ci");
        userid = obj.GetInt("ui");
        itemid = obj.GetInt("it");
        equipslot = obj.GetInt("es");
        // Same key as equipslot: one number is kept both raw and as the enum.
        itemequipmentslot = (ItemEquipmentSlot)obj.GetInt("es");
    }
}
