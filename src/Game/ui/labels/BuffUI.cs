/*
 * Fills one buff icon from the database row of the buff's id, leaving the image as it was when
 * that row is not found.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.skills;

namespace Game.ui.labels;

/// <summary>One buff icon of the local player's row.</summary>
public class BuffUI : Behaviour
{
    public Image? buffimage;

    public void UpdateData(UserBuff buff)
    {
        if (buffimage is null || DatabaseManager.instance is not { } db || db.GetBuffById(buff.buffid) is not { } row) return;
        // A buff without an icon name gets the shared empty skill icon.
        var icon = string.IsNullOrEmpty(row.bufficon) ? db.emptyskillicon : SkillIcons.Get(row.bufficon, row.buffname);
        if (buffimage.sprite != icon) buffimage.sprite = icon;
    }
}
