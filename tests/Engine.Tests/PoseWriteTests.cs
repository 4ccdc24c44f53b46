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
}
