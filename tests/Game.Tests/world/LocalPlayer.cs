/*
 * Sets up in its constructor a small world in which the local player can walk, and hands out the
 * parts that tests reach for. The catalogue comes first because the mech templates are registered
 * from it, and the body is hung under the player's root before the animator is set up.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.session;
using Game.world;
using Object = Engine.Object;
using Game.session.catalogue;

namespace Game.Tests.world;

/// <summary>A flat floor, a session owner with the shipped catalogue, and the local player standing on the floor with a humanoid body.</summary>
public sealed class LocalPlayer
{
    public readonly HeadlessHost host = HeadlessHost.Create(0.02f);
    public readonly DatabaseManager db;
    public readonly PlayerControl control;
    public readonly PlayerBoneControl rig;

    public LocalPlayer(WeaponMode mode = WeaponMode.OneSwordShield, float height = 0f, Action? survival = null)
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        db = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
        MechTemplates.Register(Catalogue.current);
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, so its top, the ground, lies at height 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(200f, 1f, 200f) });

        WeaponTemplates.Register();
        // Lets a test add its own set-up after the weapon templates are registered and before the
        // player exists.
        survival?.Invoke();
        var root = Object.Instantiate(PlayerModelTemplate.Register());
        root.transform.position = new Vector3(0f, height, 0f);
        var body = CharacterBodyTemplates.Build("Body", mode, Color.white, true, null);
        rig = body.GetComponent<PlayerBoneControl>()!;
        body.transform.SetParent(root.transform, false);
        control = root.GetComponent<PlayerControl>()!;
        control.SetUpAnimator();
        host.Step(5);
    }

    public Vector3 position => control.transform.position;

    /// <summary>Holds forward for the given seconds and gives the way walked on the ground plane.</summary>
    public float Walk(float seconds)
    {
        // Measures the straight line from start to end without height, so a fall adds nothing and
        // a detour counts less than its length.
        var from = position;
        host.Hold(KeyCode.W);
        host.RunSeconds(seconds);
        host.Release(KeyCode.W);
        return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(position.X, position.Z));
    }
}
