using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;

namespace Game.ui.events;

/// <summary>
/// The nation-war map's towers: their records (set up with the scene, updated by "td" and "tda"), the panel's row per
/// tower, and the tower models with their labels, which are shown only while a nation war runs.
/// </summary>
public class NationTowerDisplay : Behaviour
{
    public static NationTowerDisplay? instance;

    public NationWarTimeUI? nationwartimeui;
    public List<NationTowerData> towerdatalist = new();
    public List<NationTowerUI> toweruilist = new();
    /// <summary>The tower icon of each nation, index = <c>Races</c> value.</summary>
    public List<Sprite> towericons = new();
    public Sprite? allyhealthicon, enemyhealthicon;
    public Color allycolor = Color.white, enemycolor = Color.white;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        RefreshContent();
        var war = DatabaseManager.instance?.isnationwar ?? false;
        foreach (var tower in towerdatalist)
        {
            if (!tower.nationtowermodel.Exists()) continue;
            tower.nationtowermodel!.SetupTower();
            tower.nationtowermodel.RefreshTower(tower);
        }
        ShowLabels(war);
    }

    public void RefreshContent()
    {
        for (var i = 0; i < toweruilist.Count && i < towerdatalist.Count; i++) toweruilist[i].UpdateData(towerdatalist[i], this);
    }

    /// <summary>Tower <paramref name="index"/> changed: its row, its model and its entity's HP follow.</summary>
    public void RefreshContent(int index)
    {
        var tower = towerdatalist[index];
        if (index < toweruilist.Count) toweruilist[index].UpdateData(tower, this);
        if (tower.nationtowermodel.Exists()) tower.nationtowermodel!.RefreshTower(tower);
        if (!tower.networktrans.Exists()) return;
        tower.networktrans!.npchp = tower.curhp;
        tower.networktrans.npcmaxhp = tower.maxhp;
    }

    /// <summary>The towers' overhead labels, shown exactly while a nation war runs.</summary>
    public void ShowLabels(bool shown)
    {
        foreach (var tower in towerdatalist)
            if (tower.nationtowermodel.Exists() && tower.nationtowermodel!.towerhud.Exists() && tower.nationtowermodel.towerhud!.gameObject.activeSelf != shown)
                tower.nationtowermodel.towerhud.gameObject.SetActive(shown);
    }
}
