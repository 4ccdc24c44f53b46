namespace Game.session.records;

/// <summary>A row of the guild ranking. Guilds do not exist yet: every row is the same placeholder.</summary>
public class GuildRankData
{
    public string guildname = "guild test";
    public Races races = Races.Human;
    public int totalfame;
}
