/*
 * Copies one server object into a fame ranking row; a race number outside Races is kept as it is.
 */
using Net.Entities.Data;

namespace Game.session.records;

/// <summary>A row of the fame ranking.</summary>
public class PlayerRankData
{
    public string nick = "";
    public Races races;
    public int totalfame;

    public PlayerRankData(ISFSObject obj)
    {
        nick = obj.GetUtfString("charnick");
        races = (Races)obj.GetInt("race");
        totalfame = obj.GetInt("totalfame");
    }
}
