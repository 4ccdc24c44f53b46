/*
 * Checks the built humanoid body and the way its animator drives it. One test inspects bones and
 * renderers straight after Humanoid.Build. The others attach PoseController's state machine, set
 * animator parameters, step a HeadlessHost, and then read HumanoidPose.applied or a joint's
 * rotation. Parameters only show in the pose after a step, so setting them comes before stepping
 * and asserting after it. The collection attribute keeps these tests from running in parallel with
 * others that use the same static engine state.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public class HumanoidTests
{
    /// <summary>
    /// Receives Locomotion's footstep events: the method names must equal the event names "FootL"
    /// and "FootR" in PoseController, and the component sits on the object that holds the animator.
    /// </summary>
    public class Steps : Behaviour
    {
        public readonly List<string> heard = new();
        public void FootL() => heard.Add("L");
        public void FootR() => heard.Add("R");
    }

    [Fact]
    public void The_body_has_its_named_bones_and_the_five_armour_renderers()
    {
        HeadlessHost.Create();
        var body = Humanoid.Build();
        string[] bones =
        [
            "head", "Neck", "Rhand", "Lhand", "Lshield", "LArm", "SheatheBackRhand", "SheatheHipRhand", "SheatheBackLhand",
            "SheatheHipLhand", "SheatheAxe", "SheatheBow", "SheatheShield", "SheatheStaff", "SheatheGun", .. HumanoidPose.Joints,
        ];
        Assert.All(bones, b => Assert.NotNull(body.transform.FindDeep(b)));
        // The limbs that limb effects sit on.
        string[] limbs = ["head", "head_end", "arm1.L", "arm1.R", "arm2.L", "arm2.R", "hand.L", "hand.R", "leg1.L", "leg1.R", "leg2.L", "leg2.R", "foot.L", "foot.R"];
        // Exactly one transform may carry each limb name, inactive ones included, since a lookup
        // by name could otherwise pick the wrong one.
        Assert.All(limbs, b => Assert.Single(body.GetComponentsInChildren<Transform>(includeInactive: true), t => t.gameObject.name == b));
        foreach (var part in Humanoid.ArmourParts)
        {
            var r = body.transform.Find(part)!.GetComponent<SkinnedMeshRenderer>();
            Assert.NotNull(r);
            Assert.NotEmpty(r.pieces);
            Assert.Contains(r, Renderer.all);
        }
        // Feet on the ground, head at about 1.8.
        var box = body.GetComponentsInChildren<Renderer>().Select(r => r.bounds).Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
        // One decimal of precision lets the lowest point lie about 0.05 above or below the ground.
        Assert.Equal(0f, box.min.Y, 1);
        Assert.InRange(box.max.Y, 1.6f, 1.9f);
    }

    [Theory]
    [InlineData(0f, "", "Idle")]
    [InlineData(0.8f, "", "Locomotion")]
    [InlineData(0f, "Swim", "Swim")]
    [InlineData(0f, "Dead Attack", "Dead")]
    // The stance's layer comes after the attack's, and its pose still goes first.
    [InlineData(0f, "Attack CombatMode", "Idle Ready Attack")]
    public void Animator_states_choose_the_pose(float forward, string flags, string poses)
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: PoseController.Create());
        var animator = body.GetComponent<Animator>()!;
        animator.SetFloat("Forward", forward);
        foreach (var flag in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries)) animator.SetBool(flag, true);
        host.Step(3);
        Assert.Equal(poses, string.Join(" ", body.GetComponent<HumanoidPose>()!.applied));
    }

    [Fact]
    public void Walking_swings_the_legs_in_turn_and_raises_footsteps_while_standing_keeps_them_straight()
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: PoseController.Create());
        var steps = body.AddComponent<Steps>();
        var left = body.transform.FindDeep("leg1.L")!;
        host.Step(10);
        Assert.True(Rotations.Angle(left.localRotation, Quaternion.Identity) < 0.01f);

        body.GetComponent<Animator>()!.SetFloat("Forward", 1f);
        var pitches = new List<float>();
        // At 1/60 s a frame, 96 frames make 1.6 s, two rounds of the 0.8 s Locomotion state, hence
        // two left and two right steps.
        for (var i = 0; i < 96; i++)
        {
            host.Step();
            // The signed difference from zero turns an angle such as 330 into -30; without it a
            // backward swing would never give the negative minimum checked below.
            pitches.Add(Mathf.DeltaAngle(0f, left.localEulerAngles.X));
        }

        Assert.True(pitches.Max() > 30f && pitches.Min() < -30f, $"legs swing {pitches.Min()}..{pitches.Max()}");
        Assert.Equal(["L", "R", "L", "R"], steps.heard);
    }

    [Fact]
    public void A_body_whose_controller_was_taken_over_by_its_parent_follows_the_parent_animator()
    {
        var host = HeadlessHost.Create();
        var player = new GameObject("Player");
        var root = player.AddComponent<Animator>();
        var body = Humanoid.Build(controller: PoseController.Create());
        body.transform.SetParent(player.transform, false);
        var own = body.GetComponent<Animator>()!;
        root.runtimeAnimatorController = own.runtimeAnimatorController;
        root.avatar = own.avatar;
        Object.Destroy(own);
        // Destroy takes effect at the end of a frame, so this step removes the body's own animator
        // before the parent's is given a flag.
        host.Step();

        root.SetBool("Swim", true);
        host.Step(2);
        Assert.Equal(["Swim"], body.GetComponent<HumanoidPose>()!.applied);
    }
}
