/*
 * Fills one row from a tower record and the icons and colours of its NationTowerDisplay, which
 * calls UpdateData for the rows at its start and again for the row of a changed tower.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.world;

namespace Game.ui.events;

/// <summary>One tower's row of the tower panel: the holder's icon and name, and the tower's HP in ally or enemy colours.</summary>
public class NationTowerUI : Behaviour
{
    public Animator? animatoricon;
    public Text? txtname;
    public Image? image;
    public Slider? hpslider;
    public Image? hpfill;

    public void UpdateData(NationTowerData towerdata, NationTowerDisplay display)
    {
        var race = towerdata.winrace;
        // A nation outside the icon list, such as -1, keeps the row's previous icon and is logged;
        // the name and HP are still written.
        if (race >= 0 && race < display.towericons.Count) image?.sprite = display.towericons[race];
        else Log.Warning($"tower {towerdata.towerid}: no icon for nation {race}");
        if (txtname is not null) txtname.text = ((Races)race).ToString();
        if (hpslider is not null)
        {
            hpslider.minValue = 0;
            hpslider.maxValue = towerdata.maxhp;
            hpslider.value = towerdata.curhp;
        }
        // Without a DatabaseManager no tower counts as ally, so the enemy look is used.
        var ally = DatabaseManager.instance is { } db && (int)db.userdata.selectrace == race;
        hpfill?.sprite = ally ? display.allyhealthicon : display.enemyhealthicon;
        txtname?.color = ally ? display.allycolor : display.enemycolor;
        // Fires on any refresh below full HP, such as 80 of 100, even if the HP has just risen.
        if (hpslider is not null && hpslider.value != hpslider.maxValue && animatoricon.Exists()) animatoricon!.SetTrigger(AnimatorManager.hitTid);
    }
}
