using System.Numerics;
using Engine;

namespace Game.world.effects;

/// <summary>
/// A buff's marker over its carrier: up to three markers of one carrier stand side by side, laid out again whenever
/// one comes or goes.
/// </summary>
public sealed class Script_Charge : Behaviour
{
    public const string MarkerTag = "buffprefab";

    /// <summary>The carrier, set when the marker starts.</summary>
    public GameObject? PrefabBuff;
    /// <summary>The part that moves sideways.</summary>
    public Transform? _targetMove;
    public GameObject[] buffpref = [];
    public readonly List<Script_Charge> mybuffobject = new();

    static readonly Vector3[][] Rows =
    [
        [Vector3.Zero],
        [new(0.25f, 0f, 0f), new(-0.25f, 0f, 0f)],
        [new(0.5f, 0f, 0f), Vector3.Zero, new(-0.5f, 0f, 0f)],
    ];

    protected override void Start()
    {
        PrefabBuff = transform.parent.Exists() ? transform.parent!.gameObject : null;
        Layout(null);
    }

    // Still in the hierarchy while it goes: it leaves itself out.
    protected override void OnDestroy() => Layout(this);

    void Layout(Script_Charge? leaving)
    {
        mybuffobject.Clear();
        if (PrefabBuff is null) return;
        buffpref = GameObject.FindGameObjectsWithTag(MarkerTag);
        foreach (var marker in buffpref)
            if (marker.GetComponent<Script_Charge>() is { } charge && charge != leaving && charge.PrefabBuff == PrefabBuff) mybuffobject.Add(charge);
        if (mybuffobject.Count < 1 || mybuffobject.Count > Rows.Length) return;
        var row = Rows[mybuffobject.Count - 1];
        for (var i = 0; i < row.Length; i++)
            if (mybuffobject[i]._targetMove.Exists()) mybuffobject[i]._targetMove!.localPosition = row[i];
    }
}
