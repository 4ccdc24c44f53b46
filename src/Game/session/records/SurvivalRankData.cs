using Net.Entities.Data;

namespace Game.session.records;

/// <summary>A row of the survival ranking: survival matches won.</summary>
public class SurvivalRankData
{
    public string nick = "";
    public Races races;
    public int totalwin;

    public SurvivalRankData(ISFSObject obj)
    {
        nick = obj.GetUtfString("charnick");
        races = (Races)obj.GetInt("race");
        totalwin = obj.GetInt("totalwinsurvival");
    }
}
