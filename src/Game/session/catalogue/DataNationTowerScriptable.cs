namespace Game.session.catalogue;

/// <summary>The catalogue table of <see cref="NationTower"/> rows, as authored.</summary>
public class DataNationTowerScriptable
{
    public List<NationTower> dbnationtowers = new();
}
