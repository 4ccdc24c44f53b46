/*
 * Builds the map interface in code: a corner frame on one canvas, the big map and settings windows
 * on a second canvas above it, and two overhead cameras with party markers in the world. Register
 * hands Build to the template registry; Build lays out the frame and calls BigMap for the window,
 * and both take their cameras from MapCamera. Each camera draws into its own texture, which a
 * RawImage then shows. The display components receive their references here, and their own
 * callbacks do the running work.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.ui.settings;
using Color = Engine.Color;

namespace Game.ui.maps;

/// <summary>
/// The map canvas: the minimap under the logout buttons with the position, the ping and the clock, the buttons of
/// the big map and the settings, the big map window and the settings menu; and in the world the two map cameras
/// and the big map's five party markers.
/// </summary>
public static class MiniMapTemplate
{
    public const string Name = "CanvasMiniMap", FrameName = "CanvasMiniMapFrame";
    public const int MiniMapTexture = 256, BigMapTexture = 512;
    /// <summary>
    /// Height and field of view together set the ground shown. The square textures make both axes
    /// equal: at 45 degrees the minimap spans about 2 * 60 * tan(22.5°) = 50 units at ground level
    /// 0, and at 60 degrees the big map spans about 150.
    /// </summary>
    public const float MiniMapHeight = 60f, BigMapHeight = 130f;
    public const float MiniMapSize = 180f, BigMapSize = 480f;
    static readonly Color Frame = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// Fills a map texture wherever its camera draws nothing.
    /// </summary>
    static readonly Color Ground = new(0.1f, 0.12f, 0.1f);
    static readonly Color MarkerColour = new(0.2f, 0.85f, 1f);

    /// <summary>
    /// Passes Build as a delegate, so this call itself creates no canvas.
    /// </summary>
    public static Template Register()
    {
        LayerMask.SetLayerName(MiniMapCamera.Layer, MiniMapCamera.LayerName);
        return Templates.Register(Name, Build);
    }

    static GameObject Build()
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 25);
        var root = canvas.transform;
        // The minimap stands under the HUD's windows, which would otherwise lose their corners to it; the big map and the settings stay over them.
        var under = UIBuilder.Canvas(FrameName, CanvasLayer.Normal, sortingOrder: 15).transform;

        // The frame is 188 by 264 and hangs from the top right corner: half its height is added to
        // the 62 gap, giving a centre at -194.
        var frame = UIBuilder.Panel(under, "MiniMap", Frame, new Vector2(MiniMapSize + 8, MiniMapSize + 84), new Vector2(-100, -62 - (MiniMapSize + 84) / 2));
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(1f, 1f);
        var display = frame.gameObject.AddComponent<MiniMapDisplay>();
        var minicamera = MapCamera("MiniMapCamera", MiniMapHeight, 45f, MiniMapTexture);
        minicamera.gameObject.AddComponent<MiniMapCamera>();
        // Rows are measured down from the top edge at 132: view centre 38, text line -64, clock
        // -84, buttons -110. Changing MiniMapSize moves them all together.
        var top = (MiniMapSize + 84) / 2;
        var view = UIBuilder.Node(frame.transform, "View", new Vector2(MiniMapSize, MiniMapSize), new Vector2(0, top - 4 - MiniMapSize / 2)).gameObject.AddComponent<RawImage>();
        view.texture = minicamera.targetTexture;
        view.raycastTarget = false;
        var line = top - MiniMapSize - 16;
        display.txtposition = UIBuilder.Label(frame.transform, "Position", "0,0", 15, new Vector2(90, 20), new Vector2(-44, line), TextAnchor.MiddleLeft);
        display.txtping = UIBuilder.Label(frame.transform, "Ping", "0", 15, new Vector2(50, 20), new Vector2(44, line), TextAnchor.MiddleRight);
        display.txtms = UIBuilder.Label(frame.transform, "Ms", "ms", 15, new Vector2(24, 20), new Vector2(82, line), TextAnchor.MiddleLeft);
        UIBuilder.Label(frame.transform, "Clock", "", 14, new Vector2(MiniMapSize, 20), new Vector2(0, line - 20)).gameObject.AddComponent<DateTimeText>();
        var buttons = line - 46;
        var bigmap = BigMap(root);
        var settings = SettingsMenuTemplate.Build(root);
        // The toggles and shortcut keys act through these two references, and do nothing while
        // they are null.
        display.bigmap = bigmap.gameObject;
        display.settingsmenu = settings.gameObject;
        UIBuilder.Button(frame.transform, "BigMapButton", "Map", new Vector2(84, 28), new Vector2(-44, buttons)).onClick.AddListener(display.ToggleBigMap);
        UIBuilder.Button(frame.transform, "SettingsButton", "Settings", new Vector2(84, 28), new Vector2(44, buttons)).onClick.AddListener(display.ToggleSettings);
        return canvas.gameObject;
    }

    static BigMapDisplay BigMap(Transform root)
    {
        var panel = UIBuilder.Panel(root, "BigMap", Frame, new Vector2(BigMapSize + 20, BigMapSize + 70));
        var map = panel.gameObject.AddComponent<BigMapDisplay>();
        map.mapcamera = MapCamera("BigMapCamera", BigMapHeight, 60f, BigMapTexture);
        // Off until the window opens; BigMapDisplay switches the camera with its own enabling and
        // disabling.
        map.mapcamera.enabled = false;
        // Must equal the image's size, since name positions are scaled by it: a marker at viewport
        // x 0.75 gets its name at 0.25 * 480 = 120 from the centre.
        map.imagesize = new Vector2(BigMapSize, BigMapSize);
        var image = UIBuilder.Node(panel.transform, "View", map.imagesize, new Vector2(0, -15)).gameObject.AddComponent<RawImage>();
        image.texture = map.mapcamera.targetTexture;
        image.raycastTarget = false;
        var head = (BigMapSize + 70) / 2 - 22;
        UIBuilder.Label(panel.transform, "Ping", "", 15, new Vector2(90, 24), new Vector2(-BigMapSize / 2 + 50, head), TextAnchor.MiddleLeft).gameObject.AddComponent<PingUI>();
        var monsters = UIBuilder.Toggle(panel.transform, "Monsters", "Monsters", 20, new Vector2(-60, head));
        monsters.onValueChanged.AddListener(map.OnShowMapMonster);
        // Sets the initial state without running the listener added just above.
        monsters.SetIsOn(false, notify: false);
        map.monstermapui = UIBuilder.Node(image.transform, "MonsterLayer", Vector2.Zero, stretch: true).gameObject;
        map.monstermapui.SetActive(false);
        UIBuilder.Button(panel.transform, "CloseBigMap", "Close", new Vector2(80, 28), new Vector2(BigMapSize / 2 - 40, head)).onClick.AddListener(() => panel.gameObject.SetActive(false));

        var markers = new GameObject("BigMapMarkers");
        var look = new Material("Party Marker", MarkerColour, ShaderKind.Unlit);
        // One marker a party slot.
        for (var i = 0; i < DatabaseManager.PartySlotCount; i++)
        {
            var marker = new GameObject("BigMapPartyUI " + i, markers.transform) { layer = MiniMapCamera.Layer };
            marker.transform.localScale = new Vector3(4f, 0.5f, 4f);
            marker.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cube), material = look });
            var ui = marker.AddComponent<BigMapPartyUI>();
            ui.txtname = UIBuilder.Label(image.transform, "Name " + i, "", 14, new Vector2(160, 20));
            ui.txtname.gameObject.SetActive(false);
            // List order matters: RefreshMapPosition pairs index i with party slot i.
            map.listpartyui.Add(ui);
            marker.SetActive(false);
        }
        // Starts closed, so the first toggle opens it.
        panel.gameObject.SetActive(false);
        return map;
    }

    // A camera looking straight down from a height, drawing into a texture of its own.
    static Camera MapCamera(string name, float height, float fov, int size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, height, 0f);
        go.transform.rotation = Rotations.Euler(90f, 0f, 0f);
        return (Camera)go.AddComponent(new Camera
        {
            fieldOfView = fov,
            nearClipPlane = 1f,
            farClipPlane = height * 2f,
            clearFlags = CameraClearFlags.SolidColor,
            backgroundColor = Ground,
            targetTexture = new RenderTexture(size, size) { name = name },
        });
    }
}
