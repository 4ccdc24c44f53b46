using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>The pose turns a joint again only when its angles may change, or when other code turned it since.</summary>
[Collection("Engine")]
public class PoseWriteTests
{
    [Fact]
    public void A_joint_turned_by_other_code_takes_the_pose_again_on_the_next_frame()
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: PoseController.Create());
        var leg = body.transform.FindDeep("leg1.L")!;
        host.Step(3);
        Assert.Equal(Quaternion.Identity, leg.localRotation);

        leg.localRotation = Rotations.Euler(40f, 0f, 0f);
        host.Step();
        Assert.Equal(Quaternion.Identity, leg.localRotation);

        body.GetComponent<Animator>()!.SetFloat("Forward", 1f);
        host.Step(5);
        Assert.NotEqual(Quaternion.Identity, leg.localRotation);
    }

    [Theory]
    [InlineData("world rotation")]
    [InlineData("euler angles")]
    [InlineData("look at")]
    [InlineData("while the pose is off")]
    [InlineData("on another body")]
    public void A_joint_turned_by_other_code_in_any_way_takes_the_pose_again(string how)
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: PoseController.Create());
        var other = Humanoid.Build(controller: PoseController.Create());
        var leg = body.transform.FindDeep("leg1.L")!;
        host.Step(3);
        var pose = body.GetComponentInChildren<HumanoidPose>()!;
        var posed = leg.localRotation;

        switch (how)
        {
            case "world rotation": leg.rotation = Rotations.Euler(0f, 0f, 30f); break;
            case "euler angles": leg.localEulerAngles = new Vector3(25f, 0f, 0f); break;
            case "look at": leg.LookAt(leg.position + new Vector3(1f, 1f, 0f)); break;
            case "while the pose is off":
                pose.enabled = false;
                host.Step();
                leg.localRotation = Rotations.Euler(40f, 0f, 0f);
                host.Step();
                pose.enabled = true;
                break;
            default:
                other.transform.FindDeep("leg1.L")!.localRotation = Rotations.Euler(40f, 0f, 0f);
                leg.localRotation = Rotations.Euler(40f, 0f, 0f);
                host.Step();
                break;
        }
        host.Step();
        Assert.Equal(posed, leg.localRotation);
    }

    /// <summary>
    /// A body posed frame after frame, where only the joints its poses move are worked out again, holds every joint as
    /// a body posed for the first time at that frame does: for each pose alone, with "Forward" changing and staying,
    /// and for the layered controller switching between its poses.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Locomotion")]
    [InlineData("Jump")]
    [InlineData("Swim")]
    [InlineData("Dead")]
    [InlineData("Sit")]
    [InlineData("Ready")]
    [InlineData("Attack")]
    [InlineData("Cast")]
    [InlineData("Hit")]
    [InlineData("layers")]
    public void A_body_posed_over_frames_matches_one_posed_afresh(string state)
    {
        const int Frames = 12;
        float[] forward = [0f, 0.3f, 0.3f, 1.2f, 1.2f, 2f, 0.05f, 0.05f, 0.8f, 0f, 0f, 1f];
        var host = HeadlessHost.Create(1f / 30f);
        var bodies = Enumerable.Range(0, Frames + 1).Select(_ => Humanoid.Build(controller: Controller(state))).ToArray();
        var poses = bodies.Select(b => b.GetComponentInChildren<HumanoidPose>()!).ToArray();
        // Body 0 is posed every frame; body k + 1 only from frame k on, so that frame is its first pose.
        for (var k = 1; k < poses.Length; k++) poses[k].enabled = false;
        for (var frame = 0; frame < Frames; frame++)
        {
            foreach (var body in bodies)
            {
                var animator = body.GetComponent<Animator>()!;
                animator.SetFloat("Forward", forward[frame]);
                if (state != "layers") continue;
                animator.SetBool("Attack", frame is >= 3 and < 7);
                animator.SetBool("CombatMode", frame >= 5);
                animator.SetBool("Swim", frame is 9 or 10);
            }
            poses[frame + 1].enabled = true;
            host.Step();
            var posed = poses[0].joints;
            var fresh = poses[frame + 1].joints;
            Assert.Equal(poses[0].applied, poses[frame + 1].applied);
            for (var i = 0; i < posed.Length; i++)
                Assert.True(Quaternion.Dot(posed[i]!.localRotation, fresh[i]!.localRotation) > 1f - 1e-6f,
                    $"{HumanoidPose.Joints[i]} at frame {frame} ({string.Join(", ", poses[0].applied)})");
        }
    }

    // One state of that pose's name, looping, or the layered controller.
    static AnimatorController Controller(string state)
    {
        if (state == "layers") return PoseController.Create();
        var c = new AnimatorController(state).AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState(state, 0.9f);
        return c;
    }

    /// <summary>
    /// The cached world matrices of a walking body agree with its joints every frame, whether the pose turns them in
    /// place or, with a collider under a hand, through their transforms; the broad phase finds that collider where the
    /// arm swung it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walking_body_s_matrices_and_filed_colliders_follow_its_pose(bool gripCollider)
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: PoseController.Create());
        var foot = body.transform.FindDeep("foot.L")!;
        var grip = new GameObject("Grip", body.transform.FindDeep("hand.R")!);
        grip.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        var box = gripCollider ? (BoxCollider)grip.AddComponent(new BoxCollider { size = new Vector3(0.1f) }) : null;
        body.GetComponent<Animator>()!.SetFloat("Forward", 1f);
        var reach = 0f;
        var start = grip.transform.position;
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            Assert.True(Vector3.Distance(foot.position, foot.localToWorldMatrix.Translation) < 1e-4f, $"frame {frame}");
            var at = grip.transform.position;
            Assert.True(Vector3.Distance(at, grip.transform.localToWorldMatrix.Translation) < 1e-4f, $"frame {frame}");
            reach = MathF.Max(reach, Vector3.Distance(at, start));
            if (box is null) continue;
            Assert.True(Engine.Physics.Physics.Raycast(at + new Vector3(-1f, 0f, 0f), Vector3.UnitX, out var hit, 2f), $"frame {frame}");
            Assert.Same(box, hit.collider);
        }
        Assert.True(reach > 0.2f, $"the hand swung {reach} m");
    }
}
