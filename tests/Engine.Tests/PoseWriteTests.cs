using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests;

/// <summary>The pose turns a joint again only when its angles change, or when other code turned it since.</summary>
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
