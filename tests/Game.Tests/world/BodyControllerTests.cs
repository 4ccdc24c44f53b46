/*
 * Feeds animator parameters to the humanoid body controller, lets the host step, and compares the
 * poses that HumanoidPose lists as applied, in order and joined by spaces. An empty row sets
 * nothing and must rest in Idle.
 */
using Engine.Animation;
using Engine.Hosting;
using Game.world;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public class BodyControllerTests
{
    [Theory]
    [InlineData("", "Idle")]
    [InlineData("Forward=0.8", "Locomotion")]
    [InlineData("StartJump", "Jump")]
    [InlineData("Swim", "Swim")]
    [InlineData("Dead Attack", "Dead")]
    [InlineData("Attack CombatMode", "Idle Ready Attack")]
    [InlineData("Skill=12", "Idle Cast")]
    [InlineData("HitT", "Idle Hit")]
    [InlineData("EmoAction=1500", "Idle Sit")]
    public void The_body_controllers_states_choose_the_pose(string parameters, string poses)
    {
        var host = HeadlessHost.Create();
        var body = Humanoid.Build(controller: HumanoidControllers.Body());
        var animator = body.GetComponent<Animator>()!;
        foreach (var p in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A bare name counts as 1. As a row does not give the parameter's type, the value goes
            // through all four setters: "Forward=0.8" becomes float 0.8, integer 0, true and a
            // trigger.
            var (name, value) = p.Contains('=') ? (p.Split('=')[0], float.Parse(p.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture)) : (p, 1f);
            animator.SetFloat(name, value);
            animator.SetInteger(name, (int)value);
            animator.SetBool(name, true);
            animator.SetTrigger(name);
        }
        host.Step(3);
        Assert.Equal(poses, string.Join(" ", body.GetComponent<HumanoidPose>()!.applied));
    }
}
