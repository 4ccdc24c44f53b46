using Engine;
using Game.ui.hud;
using Game.ui.labels;
using Game.world;

namespace Game.session;

// The overhead labels the spawn handlers create: made from their templates and put under the HUD's other elements.
public partial class DatabaseManager
{
    /// <summary>The minimap icon materials, by <see cref="MiniMapIconType"/>.</summary>
    public List<Engine.Rendering.Material> minimapmaticons => MiniMapIcons.Materials(catalogue);

    /// <summary>A label from its template in the HUD's front layer, or null without a template or a HUD.</summary>
    static T? CreateLabel<T>(Template? template) where T : Component
    {
        if (template is null || CanvasGameplay.instance is not { } hud) return null;
        var label = Instantiate(template);
        hud.AddToCanvasFront(label.transform);
        if (label.GetComponent<T>() is { } component) return component;
        Destroy(label);
        return null;
    }

    /// <summary>A player's label over <paramref name="target"/>.</summary>
    PlayerHUD? CreatePlayerLabel(Transform target)
    {
        var label = CreateLabel<PlayerHUD>(prefabplayerhud ??= Templates.Get(LabelTemplates.PlayerHud));
        if (label is not null) label.target = target;
        return label;
    }
}
