using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>
/// The survival map's zone, driven by the server: a red circle that eases to its centre and shrinks or grows to its
/// size at 20 units a second, the white circle of the next zone, and the screen smoke while the local player stands
/// outside the red circle. The sizes are diameters: the circles are scaled by them in their local x and y axes.
/// </summary>
public sealed class NetworkSurvivalZone : Behaviour
{
    public const float EaseRate = 12f;
    public const float ResizeRate = 20f;
    public const float SmokeCheckSeconds = 1f;

    public static NetworkSurvivalZone? instance;

    public GameObject? smokeui;
    public Vector3 targetposition;
    public Vector3 nextposition;
    public Transform? circleredzone, deathzone, minicircleredzone;
    public Transform? circlewhitezone, minicirclewhitezone;
    public float targetradius;
    public float targetredradius;
    public float redradius;
    public float sec;

    protected override void Awake()
    {
        instance = this;
        targetposition = nextposition = transform.position;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateRadius(float redr, float targetr, bool instant)
    {
        targetradius = targetr;
        targetredradius = redr;
        if (instant) redradius = redr;
    }

    public void UpdatePosition(float posx, float posz, bool instant)
    {
        targetposition = new Vector3(posx, targetposition.Y, posz);
        if (instant) transform.position = targetposition;
    }

    public void UpdateNextPosition(float posx, float posz) => nextposition = new Vector3(posx, targetposition.Y, posz);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (transform.position != targetposition)
            transform.position = Vector3.Lerp(transform.position, targetposition, MathF.Min(1f, EaseRate * dt));
        if (circlewhitezone.Exists() && (circlewhitezone!.position.X != nextposition.X || circlewhitezone.position.Z != nextposition.Z))
        {
            PlaceAtNext(circlewhitezone);
            PlaceAtNext(minicirclewhitezone);
        }
        Scale(minicircleredzone, redradius);
        Scale(circleredzone, redradius);
        Scale(deathzone, redradius);
        Scale(minicirclewhitezone, targetradius);
        Scale(circlewhitezone, targetradius);

        sec += dt;
        if (sec > SmokeCheckSeconds)
        {
            if (smokeui.Exists()) smokeui!.SetActive(Outside());
            sec = 0f;
        }
        if (redradius != targetredradius) redradius = Mathf.MoveTowards(redradius, targetredradius, ResizeRate * dt);
    }

    // Outside the red circle, measured on the ground: a player high above the zone (the jetpack start) is inside it.
    bool Outside()
    {
        if (PlayerControl.instance is not { } player || !player.Exists()) return false;
        var at = player.transform.position;
        var centre = transform.position;
        return new Vector2(at.X - centre.X, at.Z - centre.Z).Length() > redradius * 0.5f;
    }

    void PlaceAtNext(Transform? circle)
    {
        if (!circle.Exists()) return;
        circle!.position = new Vector3(nextposition.X, circle.position.Y, nextposition.Z);
    }

    static void Scale(Transform? circle, float size)
    {
        if (!circle.Exists()) return;
        circle!.localScale = new Vector3(size, size, circle.localScale.Z);
    }
}
