namespace Engine.Rendering;

/// <summary>Something drawn in the world. Active, enabled renderers are listed in <see cref="all"/> for the backend.</summary>
public abstract class Renderer : Component
{
    static readonly ActiveList<Renderer> active = new();

    /// <summary>Renderers whose objects are active in the hierarchy, in activation order.</summary>
    public static IReadOnlyList<Renderer> all => active.all;

    public bool enabled = true;
    /// <summary>The body this renderer is a piece of, if any.</summary>
    public RendererGroup? group;
    // The default material is made at the first read, so a renderer given its own never makes one. A renderer with
    // one material holds it alone until its list is asked for: the drawing reads the first material only.
    Material? single;
    Material[]? materials_;

    public Material[] materials
    {
        get
        {
            if (materials_ is null)
            {
                materials_ = [single ?? Material.Default()];
                single = null;
            }
            return materials_;
        }
        set
        {
            materials_ = value;
            single = null;
        }
    }

    public Material material
    {
        get
        {
            if (materials_ is null) return single ??= Material.Default();
            return materials_.Length > 0 ? materials_[0] : (materials = [Material.Default()])[0];
        }
        set
        {
            if (materials_ is null) single = value;
            else if (materials_.Length == 0) materials_ = [value];
            else materials_[0] = value;
        }
    }

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Enabled, alive and active in the hierarchy (a renderer in <see cref="all"/> is known to be, without walking its parents).</summary>
    public bool isDrawn => enabled && !isDestroyed && (activeSlot >= 0 || gameObject.activeInHierarchy);

    internal override void OnHierarchyActiveChanged(bool activeNow) => active.Track(this, activeNow);

    internal override void OnRemoved() => active.Remove(this);

    internal static void ResetAll() => active.Clear();
}
