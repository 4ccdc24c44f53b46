/*
 * Builds the entities through one shared path: each factory hands Make a callback, and Make runs
 * it last, on an object that already has its tag, position, trigger capsule and entity component.
 * The flags isnpc, istower and ispet tell the kinds apart, and a player has none of them set.
 * Health sits in npchp for monsters, towers and spirits but in userdata.curhp for players.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.session.records;
using Game.world;

namespace Game.Tests.ui;

/// <summary>Remote entities to aim at: a monster, a tower, a spirit or a player, each with its "Enemy" volume.</summary>
public static class Targets
{
    public static NetworkTransformReceive Monster(Vector3 at, int hp = 100) => Make("Monster", at, e =>
    {
        e.isnpc = true;
        e.npchp = hp;
    });

    public static NetworkTransformReceive Tower(Vector3 at, int owner) => Make("Tower", at, e =>
    {
        e.isnpc = e.istower = true;
        e.npchp = 100;
        // A tower's owner lives in this component, not in userdata.selectrace.
        e.gameObject.AddComponent<NationTowerModel>().winrace = owner;
    });

    public static NetworkTransformReceive Spirit(Vector3 at, Races nation) => Make("Spirit", at, e =>
    {
        e.ispet = true;
        e.npchp = 50;
        e.userdata.selectrace = nation;
    });

    public static NetworkTransformReceive Player(Vector3 at, Races nation, int hp = 100, bool immune = false) => Make("Player", at, e =>
    {
        e.userdata.selectrace = nation;
        e.userdata.curhp = hp;
        e.userdata.spawnimmune = immune;
    });

    static NetworkTransformReceive Make(string name, Vector3 at, Action<NetworkTransformReceive> set)
    {
        var go = new GameObject(name) { tag = "Enemy" };
        go.transform.position = at;
        go.AddComponent(new CapsuleCollider { isTrigger = true });
        var entity = go.AddComponent<NetworkTransformReceive>();
        // Kept equal to the transform's position, so both agree on where the entity stands.
        entity.targetposition = at;
        set(entity);
        return entity;
    }
}
