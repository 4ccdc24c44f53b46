using Game.session.catalogue;
using Game.session.records;
using Game.world;

namespace Game.session;

/// <summary>
/// The charge of the skill being cast: its id, the charge levels reached and possible, and the seconds charged
/// towards the next level. The HUD steps it every frame and shows it.
/// </summary>
public class CastState
{
    /// <summary>How long the box naming a cast skill stays up.</summary>
    public const float SkillNameSeconds = 1f;

    public int castskillid;
    public int currentcastlevel = 1;
    public int maxcastlevel = 1;
    public float curcasttime;
    public float nextcasttime;
    public bool showcastui;
    public string skillname = "";
    /// <summary>Seconds the skill name box still stays up.</summary>
    public float skillnametime;

    /// <summary>Opens the charge of <paramref name="level"/>'s skill up to the learned level; the first step needs the level-2 row's whole cast time.</summary>
    public void ShowCastSlider(DatabaseManager db, SkillLevel level, UserSkill learned)
    {
        if (PlayerControl.instance is not { isCasting: true } control) return;
        control.castsfx?.SetActive(true);
        showcastui = true;
        castskillid = level.skillid;
        curcasttime = 0f;
        currentcastlevel = 1;
        maxcastlevel = learned.level;
        nextcasttime = maxcastlevel > 1 ? db.GetSkillLevel(castskillid, 2)?.casttime ?? 0f : 0f;
        db.casttime = 0f;
        db.castmax = level.casttime;
    }

    public void HideCast()
    {
        showcastui = false;
        PlayerControl.instance?.castsfx?.SetActive(false);
    }

    public void ShowCastSkillName(string name)
    {
        skillname = name;
        skillnametime = SkillNameSeconds;
        HideCast();
    }

    /// <summary>One frame of charging: a full step raises the level, and the top level holds the bar full.</summary>
    public void Step(DatabaseManager db, float deltatime, bool casting)
    {
        if (!casting)
        {
            curcasttime = 0f;
            currentcastlevel = 1;
            return;
        }
        if (curcasttime >= nextcasttime)
        {
            if (currentcastlevel >= maxcastlevel) return;
            currentcastlevel++;
            if (currentcastlevel == maxcastlevel) curcasttime = nextcasttime;
            else
            {
                var from = db.GetSkillLevel(castskillid, currentcastlevel)?.casttime ?? 0f;
                var to = db.GetSkillLevel(castskillid, currentcastlevel + 1)?.casttime ?? from;
                nextcasttime = to - from;
                curcasttime = 0f;
            }
        }
        else curcasttime += deltatime;
    }

    /// <summary>The bar's fill; a skill of one level shows it full.</summary>
    public float Fill => nextcasttime > 0f ? Math.Clamp(curcasttime / nextcasttime, 0f, 1f) : 1f;
}
