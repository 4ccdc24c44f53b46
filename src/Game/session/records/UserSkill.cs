using Net.Entities.Data;

namespace Game.session.records;

/// <summary>A skill the local character has learned; cooldowns are in seconds.</summary>
public class UserSkill
{
    public int id;
    public int skillid;
    public int userid;
    public int cooldown;
    public int maxcooldown;
    public bool ismechaskill;
    public int level;
    public int levelpoin;

    public UserSkill()
    {
    }

    public UserSkill(ISFSObject obj) => FromSFSObject(obj);

    /// <summary>Reads the server's record; <see cref="id"/> and <see cref="userid"/> are not sent and stay.</summary>
    public void FromSFSObject(ISFSObject obj)
    {
        skillid = obj.GetInt("skillid");
        cooldown = obj.GetInt("cd");
        maxcooldown = obj.GetInt("maxcd");
        ismechaskill = obj.GetBool("ms");
        level = obj.GetInt("level");
        levelpoin = obj.GetInt("levelpoin");
    }
}
