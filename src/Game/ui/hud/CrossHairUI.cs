/*
 * Chooses what the player's skill is aimed at. TargetEnter, TargetStay and TargetExit feed an
 * enemy and an ally list, and Update prunes both on a timer. Each frame Update then runs EnemyMode
 * or AllyMode, depending on istargetenemy, which sets the crosshair's colour, moves the marker
 * and, unless a cast is running, may write the nearest candidate into the player's targetskill.
 * Without a local player the lists are still pruned, but nothing is aimed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.session;
using Game.world;
using Color = Engine.Color;

namespace Game.ui.hud;

/// <summary>
/// Target picking: the entities in the camera's sensing box sorted into enemy and ally candidates, pruned five times
/// a second, the crosshair's colour, the marker on the current target and the nearest candidate.
/// </summary>
public class CrossHairUI : Behaviour
{
    public const float PruneSeconds = 0.2f;
    public const string EnemyTag = "Enemy";
    public static readonly Color Neutral = Color.white;
    public static readonly Color EnemyColor = new(1f, 0.2f, 0.2f);
    public static readonly Color AllyColor = new(0.25f, 0.5f, 1f);

    public static CrossHairUI? instance;

    public Image? crosshairimage;
    /// <summary>
    /// Must be set before Start, which makes the marker objects from them.
    /// </summary>
    public Template? prefabtargetenemy, prefabtargetally;
    public GameObject? targetenemyfx, targetallyfx;
    /// <summary>
    /// Cached answers to whether each list has entries; code that changes a list refreshes them
    /// through UpdateFlags or after pruning.
    /// </summary>
    public bool hasenemytarget;
    public bool hasallytarget;
    /// <summary>
    /// Picks the mode: true aims at the enemy list, false at the ally list.
    /// </summary>
    public bool istargetenemy;
    public readonly List<NetworkTransformReceive> enemyhitobjectlist = new();
    public readonly List<NetworkTransformReceive> allyhitobjectlist = new();
    /// <summary>
    /// While set, the target is held: the marker follows the chosen entity and no new one is
    /// picked.
    /// </summary>
    public bool iscasting;
    public float time;

    /// <summary>
    /// Kept as fields so that pruning does not create a new delegate each time.
    /// </summary>
    static readonly Func<NetworkTransformReceive, bool> staysEnemy = StaysEnemy, staysAlly = StaysAlly;

    static DatabaseManager? db => DatabaseManager.instance;
    static PlayerControl? player => PlayerControl.instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        crosshairimage = GetComponent<Image>();
        // Without a template the marker stays null, and Park and Place then do nothing.
        if (prefabtargetenemy is not null) targetenemyfx = Instantiate(prefabtargetenemy, Vector3.Zero, Quaternion.Identity);
        if (prefabtargetally is not null) targetallyfx = Instantiate(prefabtargetally, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older crosshair does
        // not unhook a newer one.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Falls back to 0 when there is no database manager, and PeaceRace then falls back to false.
    /// </summary>
    static int OwnRace => (int)(db?.userdata.selectrace ?? 0);
    static bool PeaceRace => db?.ispeacerace ?? false;

    /// <summary>
    /// A tower without a NationTowerModel does not count as own and stays a possible enemy.
    /// </summary>
    static bool OwnTower(NetworkTransformReceive tower) => tower.GetComponent<NationTowerModel>() is { } model && model.winrace == OwnRace;

    static bool SameNation(NetworkTransformReceive entity) => (int)entity.userdata.selectrace == OwnRace;

    /// <summary>The camera's box met a collider: an "Enemy" entity becomes an enemy or ally candidate, or none.</summary>
    public void TargetEnter(Collider other)
    {
        // The tag is read from the collider's own object, while the entity may sit on a parent.
        if (other.gameObject.tag != EnemyTag || Entity(other) is not { } entity) return;
        // No life test on entering: a dead entity can be listed until the next prune removes it.
        ListFor(entity)?.Add(entity);
        UpdateFlags();
    }

    /// <summary>An entity still in the box that no list holds (pruned before) is listed again once it passes the prune test.</summary>
    public void TargetStay(Collider other)
    {
        if (other.gameObject.tag != EnemyTag || Entity(other) is not { } entity) return;
        if (enemyhitobjectlist.Contains(entity) || allyhitobjectlist.Contains(entity)) return;
        // The prune test runs before listing; otherwise a dead body in the box would be added and
        // pruned again and again. Comparing the list reference tells which of the two tests
        // applies.
        if (ListFor(entity) is not { } list || !(list == enemyhitobjectlist ? StaysEnemy(entity) : StaysAlly(entity))) return;
        list.Add(entity);
        UpdateFlags();
    }

    public void TargetExit(Collider other)
    {
        if (other.gameObject.tag != EnemyTag || Entity(other) is not { } entity) return;
        // Follows the same split as ListFor. Removing an entity that was never listed, such as an
        // own tower, changes nothing.
        if (entity.isnpc) enemyhitobjectlist.Remove(entity);
        else if (PeaceRace && SameNation(entity)) allyhitobjectlist.Remove(entity);
        else enemyhitobjectlist.Remove(entity);
        UpdateFlags();
    }

    static NetworkTransformReceive? Entity(Collider other) => other.GetComponentInParent<NetworkTransformReceive>();

    // Which list an entering entity joins, by kind, map rules and nation; none for an own tower or own-nation spirit in a peace-race map.
    List<NetworkTransformReceive>? ListFor(NetworkTransformReceive entity)
    {
        // Decided before the map rule, so monsters and foreign towers are enemies on every map.
        if (entity.isnpc) return entity.istower && OwnTower(entity) ? null : enemyhitobjectlist;
        // Outside peace-race maps nation does not count: other players and spirits all go to the
        // enemy list.
        if (!PeaceRace) return enemyhitobjectlist;
        if (entity.ispet) return SameNation(entity) ? null : enemyhitobjectlist;
        return SameNation(entity) ? allyhitobjectlist : enemyhitobjectlist;
    }

    void UpdateFlags()
    {
        hasenemytarget = enemyhitobjectlist.Count > 0;
        hasallytarget = allyhitobjectlist.Count > 0;
    }

    /// <summary>
    /// Existence is tested first, because the later fields belong to the entity. NPCs and spirits
    /// live by npchp, players by userdata.curhp; a player with 50 HP who is still spawn immune is
    /// dropped, and TargetStay lists him again once the immunity ends.
    /// </summary>
    static bool StaysEnemy(NetworkTransformReceive e) =>
        e.Exists() && (e.isnpc ? e.npchp > 0 && !(e.istower && OwnTower(e))
            : e.ispet ? e.npchp > 0
            : e.userdata.curhp > 0 && !e.userdata.spawnimmune);

    /// <summary>
    /// HP is not tested, so an ally at 0 HP remains a candidate.
    /// </summary>
    static bool StaysAlly(NetworkTransformReceive e) => e.Exists() && !e.userdata.spawnimmune;

    static void Prune(List<NetworkTransformReceive> list, Func<NetworkTransformReceive, bool> stays)
    {
        // The index moves on only when an entry is kept, since RemoveAt shifts the next one into
        // its place. With [a, dead, dead, b], index 1 is tested three times and b is not skipped.
        for (var i = 0; i < list.Count;)
        {
            if (stays(list[i])) i++;
            else list.RemoveAt(i);
        }
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > PruneSeconds)
        {
            // Reset to zero, not reduced by the interval: with frames of 0.15 s the prune runs at
            // 0.30 and the extra 0.10 is dropped.
            time = 0f;
            if (enemyhitobjectlist.Count > 0)
            {
                Prune(enemyhitobjectlist, staysEnemy);
                hasenemytarget = enemyhitobjectlist.Count > 0;
            }
            if (allyhitobjectlist.Count > 0)
            {
                Prune(allyhitobjectlist, staysAlly);
                hasallytarget = allyhitobjectlist.Count > 0;
            }
        }
        if (player is not { } p) return;
        if (istargetenemy) EnemyMode(p);
        else AllyMode(p);
    }

    /// <summary>
    /// Puts away the other mode's marker first, so switching modes does not leave two on screen.
    /// </summary>
    void EnemyMode(PlayerControl p)
    {
        Park(targetallyfx);
        if (iscasting)
        {
            // The target may be destroyed during the cast; the marker is then parked and the
            // crosshair turns neutral, but the cast itself is not touched here.
            if (p.targetskill.Exists()) Place(targetenemyfx, p.targetskill!.transform.position);
            else
            {
                SetColor(Neutral);
                Park(targetenemyfx);
            }
            return;
        }
        // Only the display is reset; targetskill keeps its last value.
        if (!hasenemytarget)
        {
            SetColor(Neutral);
            Park(targetenemyfx);
            return;
        }
        SetColor(EnemyColor);
        // Picked anew every frame, not just after a prune, so the target changes as the player
        // moves. A null result leaves the marker where it was for this frame.
        p.targetskill = GetNearestTarget();
        if (p.targetskill is { } target) Place(targetenemyfx, target.transform.position);
    }

    void AllyMode(PlayerControl p)
    {
        Park(targetenemyfx);
        if (iscasting)
        {
            if (p.targetskill.Exists()) Place(targetallyfx, p.targetskill!.transform.position);
            else
            {
                SetColor(Neutral);
                Park(targetallyfx);
            }
            return;
        }
        if (hasallytarget)
        {
            SetColor(AllyColor);
            // Casting on oneself comes before any candidate and leaves targetskill unchanged.
            if (p.castself)
            {
                Place(targetallyfx, p.transform.position);
                return;
            }
            // With castmarker set, the target chosen elsewhere is respected and not replaced by
            // the nearest.
            if (!p.castmarker) p.targetskill = GetNearestTarget();
            if (p.targetskill.Exists()) Place(targetallyfx, p.targetskill!.transform.position);
            return;
        }
        // Self casts and marked targets need no candidate in the box, so both are still shown with
        // an empty list.
        if (p.castself)
        {
            SetColor(AllyColor);
            Place(targetallyfx, p.transform.position);
        }
        else if (p.castmarker)
        {
            if (p.targetskill.Exists()) Place(targetallyfx, p.targetskill!.transform.position);
        }
        else
        {
            SetColor(Neutral);
            Park(targetallyfx);
        }
    }

    void SetColor(Color color)
    {
        if (crosshairimage is not null) crosshairimage.color = color;
    }

    // A parked marker goes back to the origin and out of sight: the maps' origin is open ground.
    static void Park(GameObject? marker)
    {
        if (!marker.Exists()) return;
        marker!.transform.position = Vector3.Zero;
        marker.SetActive(false);
    }

    static void Place(GameObject? marker, Vector3 at)
    {
        if (!marker.Exists()) return;
        marker!.transform.position = at;
        marker.SetActive(true);
    }

    /// <summary>
    /// The candidate of the current mode nearest to the local player; of equals the one that entered first. A destroyed
    /// first entry is dropped and none is returned this time.
    /// </summary>
    public NetworkTransformReceive? GetNearestTarget()
    {
        var list = istargetenemy ? enemyhitobjectlist : allyhitobjectlist;
        if (list.Count == 0) return null;
        // Only the first entry is removed here, as it seeds the comparison; destroyed entries
        // further on are skipped and left for Prune.
        if (!list[0].Exists())
        {
            list.RemoveAt(0);
            return null;
        }
        // Distances count from the world's origin when there is no local player.
        var from = player.Exists() ? player!.transform.position : Vector3.Zero;
        var best = list[0];
        var bestdistance = Vector3.Distance(from, best.transform.position);
        for (var i = 1; i < list.Count; i++)
        {
            var entry = list[i];
            if (!entry.Exists()) continue;
            var d = Vector3.Distance(from, entry.transform.position);
            if (d < bestdistance)
            {
                best = entry;
                bestdistance = d;
            }
        }
        return best;
    }
}
