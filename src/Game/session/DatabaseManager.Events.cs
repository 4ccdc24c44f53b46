/*
 * Applies the server's news of timed events, survival results, rankings and nation war towers to
 * local records and the windows showing them. Event rows and rankings are stored even with no
 * window open, while tower packets are dropped without a tower panel, because the towers live in
 * the panel's own list. The batch commands pass each element to the method that serves the single
 * command. "EV" holds back the window refresh until all its events are stored, whereas "tda"
 * refreshes tower by tower.
 */
using System.Numerics;
using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.events;
using Game.ui.rewards;
using Net.Entities.Data;

namespace Game.session;

// The timed events ("ev", "EV", "ec"), the survival result ("sds", "sws"), the rankings ("tf", "ts", "tg") and the
// nation war's towers ("td", "tda", "nw").
public partial class DatabaseManager
{
    /// <summary>A tower hit shows its number only to a player nearer than this.</summary>
    public const float TowerDamageDistance = 20f;

    /// <summary>
    /// The three ranking lists are refilled in place, so a reference to one stays valid but its
    /// rows are replaced by each reply.
    /// </summary>
    public List<PlayerRankData> dbplayerrankdata = new();
    public List<SurvivalRankData> dbsurvivalrankdata = new();
    public List<GuildRankData> dbguildrankdata = new();

    /// <summary>
    /// The operator "?." tests only for a null reference, so an instance that fails Exists is
    /// turned into null here for the callers.
    /// </summary>
    static EventDisplay? EventWindow => EventDisplay.instance.Exists() ? EventDisplay.instance : null;

    void HandleEventGameData(ISFSObject data) => HandleEventGameData(data, true);

    /// <summary>
    /// HandleEventGameDataAll passes false to avoid rebuilding the window once per event.
    /// </summary>
    void HandleEventGameData(ISFSObject data, bool refresh)
    {
        // An id already known is updated in place, so repeated packets do not add a second row.
        var row = FindGameEvent(data.GetInt(NetMessage.id));
        if (row is null) dataevents.dbevents.Add(row = new GameEvent(data));
        else row.FromSFSObject(data);
        if (!refresh || EventWindow is not { } window) return;
        window.SetupEventDisplay();
        window.RefreshEventIcon();
        // Mirrors the condition in HandleEventCallGameData, which opens the popup only for an
        // event in the Start state.
        if (row.eventState != GameEventState.Start) window.HideEventCall();
    }

    void HandleEventGameDataAll(ISFSObject data)
    {
        ForEach(data.GetSFSArray(NetMessage.eventgame), e => HandleEventGameData(e, false));
        if (EventWindow is not { } window) return;
        window.SetupEventDisplay();
        window.RefreshEventIcon();
    }

    void HandleEventCallGameData(ISFSObject data)
    {
        // The call carries only an id, so the event must have arrived through "ev" or "EV" before;
        // otherwise no popup appears.
        if (FindGameEvent(data.GetInt(NetMessage.id)) is { eventState: GameEventState.Start } row && EventWindow is { } window)
            window.ShowPopupEventCall(row);
    }

    void HandleDeadSurvivalData(ISFSObject data) => EventWindow?.ShowFinishSurvival(data.GetInt("rank"), data.GetInt("total"));

    void HandleTopCharFameData(ISFSObject data)
    {
        FillRanking(dbplayerrankdata, data.GetSFSArray(NetMessage.topcharfame), e => new PlayerRankData(e));
        RankingDisplay.instance?.ShowPlayerRankContent();
    }

    void HandleTopSurvivalData(ISFSObject data)
    {
        FillRanking(dbsurvivalrankdata, data.GetSFSArray(NetMessage.topsurvival), e => new SurvivalRankData(e));
        RankingDisplay.instance?.ShowSurvivalRankContent();
    }

    // The guild rows take nothing from their elements.
    void HandleTopGuildData(ISFSObject data)
    {
        FillRanking(dbguildrankdata, data.GetSFSArray(NetMessage.topguild), _ => new GuildRankData());
        RankingDisplay.instance?.ShowGuildRankContent();
    }

    /// <summary>
    /// If a row fails to parse, the list keeps the rows read so far and the exception ends the
    /// handler before the ranking window is shown.
    /// </summary>
    static void FillRanking<T>(List<T> list, ISFSArray array, Func<ISFSObject, T> row)
    {
        list.Clear();
        for (var i = 0; i < array.Size(); i++) list.Add(row(array.GetSFSObject(i)));
    }

    static NationTowerDisplay? TowerPanel => NationTowerDisplay.instance.Exists() ? NationTowerDisplay.instance : null;

    void HandleTowerData(ISFSObject data)
    {
        if (TowerPanel is { } panel) TowerData(panel, data);
    }

    void HandleTowerDataAll(ISFSObject data)
    {
        // Without the panel the whole packet is skipped, including the war flag, so isnationwar
        // keeps its old value.
        if (TowerPanel is not { } panel) return;
        if (data.ContainsKey("war"))
        {
            isnationwar = data.GetBool("war");
            panel.ShowLabels(isnationwar);
            EventWindow?.ShowNationTower(isnationwar);
        }
        // The end is a moment in seconds on the server's clock, and servermstime is in
        // milliseconds. An end of 5000 with a clock of 4940000 leaves 60 seconds.
        if (data.ContainsKey("endsec") && panel.nationwartimeui is { } timer) timer.remainingsec = data.GetDouble("endsec") - servermstime / 1000;
        var towers = data.GetSFSArray(NetMessage.towerdataall);
        // One bad entry is logged and the others are still applied.
        for (var i = 0; i < towers.Size(); i++)
        {
            try { TowerData(panel, towers.GetSFSObject(i)); }
            catch (Exception e) { Log.Exception(e, "\"tda\" entry " + i); }
        }
    }

    void TowerData(NationTowerDisplay panel, ISFSObject data)
    {
        var number = data.GetInt(NetMessage.id);
        // Towers are numbered from 1 and the list from 0: tower 3 is index 2, and with five towers
        // both 0 and 6 are refused.
        if (number < 1 || number > panel.towerdatalist.Count)
        {
            Log.Warning($"\"td\" for tower {number} of {panel.towerdatalist.Count}: ignored");
            return;
        }
        var index = number - 1;
        var tower = panel.towerdatalist[index];
        tower.curhp = data.GetInt("h");
        // Race and maximum health are optional and keep their last values when absent; current
        // health is read from each packet.
        if (data.ContainsKey("rc")) tower.winrace = data.GetInt("rc");
        if (data.ContainsKey("H")) tower.maxhp = data.GetInt("H");
        panel.RefreshContent(index);
        var entity = tower.networktrans.Exists() ? tower.networktrans : null;
        // "cr" and "bl" count by their presence alone, whatever value they hold. The distance
        // limit is strict, so a player exactly 20 away sees no number.
        if (data.ContainsKey("d") && entity is not null && player.Exists()
            && Vector3.Distance(player!.transform.position, entity.transform.position) < TowerDamageDistance)
            SpawnDamageUI(entity.transform, data.GetInt("d"), DamageKind, data.ContainsKey("cr"), data.ContainsKey("bl"));
        // Done last, so the distance check and the damage number use the tower's position before
        // this move. When "x" is present, "y" and "z" are read with it.
        if (data.ContainsKey("x")) entity?.ReceivePositionInstant(data.GetFloat("x"), data.GetFloat("y"), data.GetFloat("z"));
    }

    /// <summary>
    /// The arrival of the command is the whole message; its payload is not read.
    /// </summary>
    void HandleNationWarData(ISFSObject _) => EventWindow?.ShowNationWar();
}
