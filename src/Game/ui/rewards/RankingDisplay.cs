using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.rewards;

/// <summary>The ranking window: the top players by fame and by survival wins, one row each in the server's order.</summary>
public class RankingDisplay : Behaviour
{
    public static RankingDisplay? instance;

    public Transform? PlayerRankContent, GuildRankContent, SurvivalRankContent;
    public Template? prefabrank;
    public float rowheight = 30f;

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        ShowPlayerRankContent();
        if (db is not { } d) return;
        d.TopCharFameRequest();
        d.TopCharSurvivalRequest();
        d.TopGuildRequest();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowPlayerRankContent()
    {
        if (db is { } d) Fill(PlayerRankContent, d.dbplayerrankdata.Count, (row, i) => row.UpdateData(i + 1, d.dbplayerrankdata[i].nick, d.dbplayerrankdata[i].races, d.dbplayerrankdata[i].totalfame));
    }

    public void ShowSurvivalRankContent()
    {
        if (db is { } d) Fill(SurvivalRankContent, d.dbsurvivalrankdata.Count, (row, i) => row.UpdateData(i + 1, d.dbsurvivalrankdata[i].nick, d.dbsurvivalrankdata[i].races, d.dbsurvivalrankdata[i].totalwin));
    }

    /// <summary>The guild ranking has nothing to show.</summary>
    public void ShowGuildRankContent()
    {
    }

    // One row per record: surplus rows destroyed, missing ones made from the template, each placed under the last.
    void Fill(Transform? content, int count, Action<PlayerRankUI, int> show)
    {
        if (content is null) return;
        for (var i = content.childCount - 1; i >= count; i--) DestroyImmediate(content.GetChild(i).gameObject);
        for (var i = 0; i < count; i++)
        {
            var row = i < content.childCount ? content.GetChild(i).gameObject : prefabrank is null ? null : Instantiate(prefabrank, content);
            if (row is null) return;
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1f);
                rect.anchoredPosition = new Vector2(0f, -i * rowheight);
            }
            if (row.GetComponent<PlayerRankUI>() is { } ui) show(ui, i);
        }
    }

    /// <summary>Closes the window when it is open.</summary>
    public static bool CloseOpen()
    {
        if (instance is not { } window || !window.gameObject.activeInHierarchy) return false;
        window.gameObject.SetActive(false);
        return true;
    }
}
