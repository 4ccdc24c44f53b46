using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One skill-bar entry as the server stores it; <see cref="slotid"/> is read by <see cref="slottype"/>.</summary>
public class CharSkillSlot
{
    public int slotno;
    public int slotid;
    public SlotType slottype;
    public int serialno;

    public CharSkillSlot()
    {
    }

    public CharSkillSlot(ISFSObject obj) => FromSFSObject(obj);

    public CharSkillSlot(CharSkillSlot other) => FromCharSkillSlot(other);

    public void FromSFSObject(ISFSObject obj)
    {
        slotno = obj.GetInt("slotno");
        slotid = obj.GetInt("slotid");
        slottype = (SlotType)obj.GetInt("slottype");
        serialno = obj.GetInt("serialno");
    }

    public void FromCharSkillSlot(CharSkillSlot other)
    {
        slotno = other.slotno;
        slotid = other.slotid;
        slottype = other.slottype;
        serialno = other.serialno;
    }

    /// <summary>Clears the entry; its position stays.</summary>
    public void Empty()
    {
        slotid = 0;
        slottype = SlotType.skill;
        serialno = 0;
    }
}
