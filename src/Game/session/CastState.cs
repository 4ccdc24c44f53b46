using Engine;
using Game.session.catalogue;
using Game.session.records;

namespace Game.session;

/// <summary>The charge of the skill being cast: its id and the charge levels reached and possible. The HUD shows it.</summary>
public class CastState
{
    public int castskillid;
    public int currentcastlevel = 1;
    public int maxcastlevel = 1;
    public bool showcastui;
    public string skillname = "";

    /// <summary>Opens the charge of <paramref name="level"/>'s skill up to the learned level, and sets the charge limit.</summary>
    public void ShowCastSlider(DatabaseManager db, SkillLevel level, UserSkill learned)
    {
        showcastui = true;
        castskillid = level.skillid;
        currentcastlevel = 1;
        maxcastlevel = learned.level;
        db.casttime = 0f;
        db.castmax = level.casttime;
    }

    public void HideCast() => showcastui = false;

    public void ShowCastSkillName(string name)
    {
        skillname = name;
        Log.Info("cast " + name);
        HideCast();
    }
}
