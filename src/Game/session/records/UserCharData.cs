using Net.Entities.Data;

namespace Game.session.records;

/// <summary>One character of the account, as the roster lists it.</summary>
public class UserCharData
{
    public int charid;
    public string nick = "";
    public int userid;
    public int race;
    public int job;
    public bool male;
    public int curfame;
    public int totalfame;
    public int curskillpoin;
    public int maxskillpoin;

    /// <summary>Stays empty; a character's equipment is kept by the session owner by character id.</summary>
    public List<UserCharEquipData> charequips = new();

    public UserCharData(ISFSObject obj)
    {
        charid = obj.GetInt("charid");
        nick = obj.GetUtfString("charnick");
        userid = obj.GetInt("userid");
        race = obj.GetInt("race");
        job = obj.GetInt("job");
        male = obj.GetInt("male") == 1;
        curfame = obj.GetInt("curfame");
        totalfame = obj.GetInt("totalfame");
        curskillpoin = obj.GetInt("curskillpoin");
        maxskillpoin = obj.GetInt("maxskillpoin");
    }
}
