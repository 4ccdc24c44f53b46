using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A solid or trigger volume. Colliders of objects that are active in the hierarchy take part in casts, contacts and
/// trigger tests; a disabled one (<see cref="enabled"/> false) takes part in nothing.
/// </summary>
public abstract class Collider : Component
{
    static readonly ActiveList<Collider> active = new();
    static int nextId;

    public bool enabled = true;
    /// <summary>A trigger reports overlaps (enter, stay, exit) and does not block bodies.</summary>
    public bool isTrigger;

    internal readonly int id = ++nextId;

    // The broad phase's bookkeeping: filed in the grid, a move queued, the cells covered or kept apart, the last query that took it.
    internal bool filed, movePending, isLarge;
    internal (int x0, int z0, int x1, int z1) cells;
    internal int seen;
    // Where this collider's entry stands in the list of each cell it covers, row by row; made at its first filing.
    internal int[]? slots;

    internal static IReadOnlyList<Collider> all => active.all;
    /// <summary>Moves on whenever a collider joins or leaves <see cref="all"/>.</summary>
    internal static int allVersion => active.version;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => shape.bounds;

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // Kept until a component comes or goes or an object changes parent: the trigger pass asks every step.
            if (bodyVersion != treeVersion)
            {
                body = gameObject.GetComponentInParent<Rigidbody>(includeInactive: true);
                bodyVersion = treeVersion;
            }
            return body;
        }
    }

    Rigidbody? body;
    int bodyVersion = -1;

    /// <summary>
    /// The behaviours told of this collider's trigger overlaps: its object's, then the rigid body's object's when that
    /// is another; only those that hear the message, so the pass reads no other. The stay, sent every fixed step of
    /// an overlap, has a list of its own.
    /// </summary>
    internal List<Behaviour> Receivers(bool stay)
    {
        // Kept like the body: the trigger pass asks for every pair in every step.
        if (receiversVersion != treeVersion || hearsEnterOrExit is null)
        {
            (hearsEnterOrExit ??= new List<Behaviour>()).Clear();
            (hearsStay ??= new List<Behaviour>()).Clear();
            AddBehaviours(gameObject);
            var rigid = attachedRigidbody;
            if (rigid is not null && rigid.gameObject != gameObject) AddBehaviours(rigid.gameObject);
            receiversVersion = treeVersion;
        }
        return stay ? hearsStay! : hearsEnterOrExit;
    }

    List<Behaviour>? hearsEnterOrExit, hearsStay;
    int receiversVersion = -1;

    void AddBehaviours(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is not Behaviour { isDestroyed: false } b) continue;
            if (b.overrides.enterOrExit) hearsEnterOrExit!.Add(b);
            if (b.overrides.stay) hearsStay!.Add(b);
        }
    }

    /// <summary>The collider's geometry in world space, made from its transform and its settings.</summary>
    internal Shape shape
    {
        get
        {
            if (isKept) return kept;
            var made = madeShape;
            if (filed && keepsShape)
            {
                kept = made;
                isKept = true;
            }
            return made;
        }
    }

    private protected abstract Shape madeShape { get; }

    // A shape made only from the transform and from settings written through Reshape is kept between readings:
    // the broad phase hears of every change to either while the collider is filed, and forgets it then.
    private protected virtual bool keepsShape => false;

    /// <summary>Every change to the shape is heard by the broad phase, so the box it filed stays true.</summary>
    internal bool shapeHeard => keepsShape;
    Shape kept;
    bool isKept;

    /// <summary>The transform moved or a setting changed, or the collider was filed or taken out: the shape is made again.</summary>
    internal void ForgetShape() => isKept = false;

    /// <summary>False while the collider lacks what its shape needs (a terrain collider without a terrain).</summary>
    internal virtual bool hasShape => true;

    // A collider in the active list is known to be active in the hierarchy, without walking its parents.
    internal bool isLive => enabled && !isDestroyed && (activeSlot >= 0 || gameObject.activeInHierarchy) && hasShape;

    /// <summary>Sets a field the shape is made from; the broad phase files the collider again.</summary>
    private protected void Reshape<T>(ref T field, T value)
    {
        field = value;
        BroadPhase.Changed(this);
    }

    internal override void OnHierarchyActiveChanged(bool activeNow)
    {
        active.Track(this, activeNow);
        if (!activeNow) BroadPhase.Remove(this);
        else if (!filed) BroadPhase.Add(this);
    }

    internal override void OnRemoved()
    {
        active.Remove(this);
        BroadPhase.Remove(this);
    }

    internal static void ResetAll()
    {
        active.Clear();
        BroadPhase.Reset();
    }
}
