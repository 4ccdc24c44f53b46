using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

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
}
