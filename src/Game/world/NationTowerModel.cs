using Engine;
using Engine.Animation;
using Game.session;
using Game.session.records;
using Game.ui.events;
using Game.ui.hud;
using Game.ui.labels;

namespace Game.world;

/// <summary>
/// A nation tower's model: one body per nation, of which the holder's is shown, its damage stage fed to that body's
/// animator as "Percentage", and the overhead label with the tower's name and HP.
/// </summary>
public class NationTowerModel : Behaviour
{
    public static readonly string[] TowerNames = ["Human Tower", "Akhan Tower", "Neo Tower"];

    /// <summary>The nation that holds the tower (a <c>Races</c> value).</summary>
    public int winrace;
    /// <summary>One body per nation, index = <c>Races</c> value.</summary>
    public List<GameObject> racetowers = new();
    /// <summary>The animator of each body, same index.</summary>
    public List<Animator> toweranimatorlist = new();
    public Template? prefabhud;
    public TowerHud? towerhud;
    public Animator? anim1;
    public float percentage;
    public bool useanimator;

    /// <summary>Creates the overhead label in the front of the HUD canvas, pointed at this tower.</summary>
    public void SetupTower()
    {
        if (prefabhud is null || Instantiate(prefabhud).GetComponent<TowerHud>() is not { } hud)
        {
            Log.Warning($"tower {name} has no label template");
            return;
        }
        towerhud = hud;
        if (CanvasGameplay.instance is { } canvas && canvas.Exists()) canvas.AddToCanvasFront(hud.transform);
        hud.target = transform;
    }

    /// <summary>Shows the holder's body, the label's name and HP, and the damage stage (1 outside a nation war).</summary>
    public void RefreshTower(NationTowerData towerdata)
    {
        winrace = towerdata.winrace;
        if (winrace < 0 || winrace >= racetowers.Count) Log.Warning($"tower {name}: no body for nation {winrace}");
        for (var i = 0; i < racetowers.Count; i++)
            if (racetowers[i].Exists()) racetowers[i].SetActive(i == winrace);
        anim1 = winrace >= 0 && winrace < toweranimatorlist.Count ? toweranimatorlist[winrace] : null;

        var max = towerdata.maxhp;
        var hp = Math.Clamp(towerdata.curhp, 0, Math.Max(0, max));
        if (towerhud.Exists())
        {
            if (winrace >= 0 && winrace < TowerNames.Length && towerhud!.txtname is { } label) label.text = TowerNames[winrace];
            if (towerhud!.hpslider is { } bar)
            {
                bar.minValue = 0;
                bar.maxValue = max;
                bar.value = hp;
            }
            if (NationTowerDisplay.instance is { } panel)
            {
                var ally = DatabaseManager.instance is { } me && (int)me.userdata.selectrace == winrace;
                if (towerhud!.hpfill is { } fill) fill.sprite = ally ? panel.allyhealthicon : panel.enemyhealthicon;
                if (towerhud.txtname is { } name) name.color = ally ? panel.allycolor : panel.enemycolor;
            }
        }
        var war = DatabaseManager.instance is { } db && db.Exists() && db.isnationwar;
        percentage = !war ? 1f : max > 0 ? (float)hp / max : 0f;
        useanimator = true;
        DamageStage();
    }

    /// <summary>The stage of <see cref="percentage"/>: 1, 0.75, 0.5, 0.25 or 0.</summary>
    public static float Stage(float percentage) =>
        percentage > 0.75f ? 1f : percentage > 0.5f ? 0.75f : percentage > 0.25f ? 0.5f : percentage > 0.1f ? 0.25f : 0f;

    void DamageStage()
    {
        percentage = Stage(percentage);
        if (anim1.Exists()) anim1!.SetFloat(AnimatorManager.percentid, percentage);
    }
}
