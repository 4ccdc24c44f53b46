using Game.session.catalogue;
using Game.ui.events;
using Game.ui.hud;
using Game.ui.maps;
using Game.ui.settings;
using Game.ui.labels;
using Game.ui.skills;
using Game.world.effects;

namespace Game.world;

/// <summary>Registers every template the map scenes and the spawn handlers build from.</summary>
public static class WorldTemplates
{
    /// <summary>Needs the catalogue loaded: the bodies are registered under its names.</summary>
    public static void RegisterAll()
    {
        PlayerModelTemplate.Register();
        MainCameraTemplate.Register();
        TouchControlsTemplate.Register();
        RemotePlayerTemplate.Register();
        CharacterBodyTemplates.Register(Catalogue.current);
        MechTemplates.Register(Catalogue.current);
        EntityTemplates.RegisterAll();
        CrossHairTemplate.Register();
        SkillBarTemplate.Register();
        LabelTemplates.Register();
        CanvasGameplayTemplate.Register();
        MiniMapTemplate.Register();
        CanvasTutorialTemplate.Register();
        EventDisplayTemplate.Register();
        EffectTemplates.Register(Catalogue.current);
    }
}
