/*
 * Builds the crosshair canvas and the two world markers that show the current target. Register
 * files three templates; Build fetches the marker templates and hands them to CrossHairUI, which
 * makes its own copies in Start.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.hud;

/// <summary>The crosshair in the middle of the screen, and the two target markers: a ring and a floating pointer, red or blue.</summary>
public static class CrossHairTemplate
{
    public const string Name = "CrossHair";
    public const string EnemyMarker = "TargetEnemy", AllyMarker = "TargetAlly";

    public static void Register()
    {
        // Both markers are registered ahead of the crosshair, whose Build looks them up by name.
        Templates.Register(EnemyMarker, () => Marker(EnemyMarker, CrossHairUI.EnemyColor));
        Templates.Register(AllyMarker, () => Marker(AllyMarker, CrossHairUI.AllyColor));
        Templates.Register(Name, Build);
    }

    static GameObject Build()
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 5);
        // Sits 60 above the exact middle of the canvas.
        var image = UIBuilder.Panel(canvas.transform, "CrossHairImage", Color.white, new Vector2(14, 14), new Vector2(0, 60),
            sprite: Sprite.RoundedBox("crosshair", Color.white, 7));
        image.raycastTarget = false;
        var crosshair = image.gameObject.AddComponent<CrossHairUI>();
        crosshair.prefabtargetenemy = Templates.Get(EnemyMarker);
        crosshair.prefabtargetally = Templates.Get(AllyMarker);
        return canvas.gameObject;
    }

    static GameObject Marker(string name, Color color)
    {
        var root = new GameObject(name);
        // Ring and pointer share one material; being unlit, it keeps its colour in dark places.
        var material = new Material(name, color, ShaderKind.Unlit);
        var ring = new GameObject("Ring", root.transform);
        // A cylinder squashed to a thin disc, raised slightly so it does not flicker against the
        // ground it marks.
        ring.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        ring.transform.localScale = new Vector3(1.8f, 0.04f, 1.8f);
        ring.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cylinder), material = material });
        var pointer = new GameObject("Pointer", root.transform);
        // Three units up, so the pointer can be seen when the ring is hidden at the target's feet.
        pointer.transform.localPosition = new Vector3(0f, 3f, 0f);
        pointer.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        pointer.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Sphere), material = material });
        return root;
    }
}
