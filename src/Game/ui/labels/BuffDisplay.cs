/*
 * Keeps one child row per buff of the local player under buffcontent. RefreshBuffContent removes
 * surplus rows, reuses or instantiates the others, and has each one filled by BuffUI.UpdateData
 * and placed by Lay; it runs at Start and must be called again when the buffs change.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;

namespace Game.ui.labels;

/// <summary>The row of the local player's buff icons, in the order of his buffs; rows are reused between refreshes.</summary>
public class BuffDisplay : Behaviour
{
    public static BuffDisplay? instance;

    public const float Spacing = 4f;

    public Template? buffrow;
    public Transform? buffcontent;

    protected override void Awake() => instance = this;

    protected override void Start() => RefreshBuffContent();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void RefreshBuffContent()
    {
        if (buffcontent is null || DatabaseManager.instance is not { } db) return;
        var buffs = db.userdata.userbuffs;
        // Runs from the last child down so that the remaining indices stay valid, and destroys at
        // once because the loop below relies on childCount.
        for (var i = buffcontent.childCount - 1; i >= buffs.Count; i--) DestroyImmediate(buffcontent.GetChild(i).gameObject);
        for (var i = 0; i < buffs.Count; i++)
        {
            BuffUI? row;
            if (i < buffcontent.childCount) row = buffcontent.GetChild(i).GetComponent<BuffUI>();
            else if (buffrow is not null) row = Instantiate(buffrow, buffcontent).GetComponent<BuffUI>();
            else return;
            if (row is null) continue;
            row.UpdateData(buffs[i]);
            Lay(row, i);
        }
    }

    // Left to right from the row's left edge.
    static void Lay(BuffUI row, int index)
    {
        if (row.GetComponent<RectTransform>() is not { } rect) return;
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        // With icons 28 wide the step is 28 + 4 = 32, so the third buff starts at x = 64.
        rect.anchoredPosition = new Vector2(index * (rect.sizeDelta.X + Spacing), 0f);
    }
}
