using Engine;
using Engine.Rendering;
using Game.session;

namespace Game.startup;

/// <summary>The start-up object of the city and arena maps: asks the server to place the player, or spawns locally offline.</summary>
public sealed class CodeGameplay : Behaviour
{
    public static CodeGameplay? instance;

    public GameObject? canvas;
    public Color ambientcolor = RenderSettings.DefaultAmbient;
    public Material? darkskymat;
    public Material? lightskymat;
    public GameObject? inventoryui;

    protected override void Awake() => instance = this;

    protected override void Start() => MapStart.Spawn(DatabaseManager.instance, d => d.SpawnMeRequest());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ChangeSkyMat()
    {
        RenderSettings.ambientLight = ambientcolor;
        RenderSettings.skybox = RenderSettings.skybox == darkskymat ? lightskymat : darkskymat;
    }
}
