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
    // The default material is made at the first read, so a renderer given its own never makes one.
    Material[]? materials_;

    public Material[] materials
    {
        get => materials_ ??= [Material.Default()];
        set => materials_ = value;
    }

    public Material material
    {
        get => materials.Length > 0 ? materials[0] : (materials = [Material.Default()])[0];
        set
        {
            if (materials_ is null || materials_.Length == 0) materials_ = [value];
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
