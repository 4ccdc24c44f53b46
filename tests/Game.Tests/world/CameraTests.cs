/*
 * Checks the camera's zoom, rotation limits, wall handling and sensing box by setting input or
 * fields and stepping the host. The constructor steps once before it gives the camera its target,
 * which stands at the origin. WantedDistance is what zooming changes and starts at 10, while
 * distance is where the camera really is, shortened by walls and easing back afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.world;
using Object = Engine.Object;

namespace Game.Tests.world;

[Collection("Game")]
public class CameraTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.02f);
    readonly CameraMovement cam;
    readonly GameObject target = new("Player");

    public CameraTests()
    {
        cam = Object.Instantiate(MainCameraTemplate.Register()).GetComponent<CameraMovement>()!;
        host.Step();
        cam.StartCameraTarget(target);
    }

    [Theory]
    [InlineData(-1f, 40, 15f)]
    [InlineData(1f, 40, 1f)]
    [InlineData(-1f, 3, 13f)]
    public void The_wheel_zooms_one_step_a_notch_within_1_and_15(float wheel, int notches, float expected)
    {
        // The wheel value stays set, so each step counts as one notch. From 10, three notches of
        // -1 give 13, while 40 run into the limit of 15 or, the other way, 1.
        host.input.scrollDelta = new Vector2(0f, wheel);
        host.Step(notches);
        Assert.Equal(expected, cam.WantedDistance);
    }

    [Theory]
    // Both fingers on the left half spread by 10 pixels: 10 units farther, then clamped.
    [InlineData(100f, 300f, 15f)]
    // One finger on the right half: no zoom.
    [InlineData(100f, 1000f, 10f)]
    public void A_pinch_zooms_on_the_left_half_only(float x1, float x2, float expected)
    {
        // The last move of each finger is 5 pixels outwards, so the gap has just grown from 190 to
        // 200 in the first row.
        host.SetTouches(new Touch(0, new Vector2(x1, 200), new Vector2(-5, 0), TouchPhase.Moved),
            new Touch(1, new Vector2(x2, 200), new Vector2(5, 0), TouchPhase.Moved));
        host.Step();
        Assert.Equal(expected, cam.WantedDistance);
    }

    [Fact]
    public void Pitch_keeps_within_its_limits_and_yaw_wraps()
    {
        // Yaw 365 wraps to 5, and pitch 80 is cut to 30. Below, -360 wraps to 0 and -50 stops at
        // the lowered minimum of -45.
        cam.inputRotation = new Vector2(365f, 80f);
        host.Step();
        Assert.Equal(new Vector2(5f, 30f), cam.inputRotation);
        cam.inputRotation = new Vector2(-360f, -50f);
        cam.yMinAngle = -45f;
        host.Step();
        Assert.Equal(new Vector2(0f, -45f), cam.inputRotation);
    }

    [Theory]
    // A wall 4 units behind the pivot: the camera stops 0.2 in front of it at once.
    [InlineData(-4f, 3.8f)]
    // A wall right behind the player: the pull-in stops at the least distance, never in front of the player.
    [InlineData(-0.3f, CameraMovement.MinWallDistance)]
    public void A_wall_pulls_the_camera_in_at_once_but_not_past_the_pivot(float wallZ, float expected)
    {
        var wall = new GameObject("Wall");
        // The box is 1 deep, so its centre goes half a unit farther back to put the near face at
        // wallZ: for -4 it spans -5 to -4, and the camera stops at 4 - 0.2 = 3.8.
        wall.transform.position = new Vector3(0f, 1.5f, wallZ - 0.5f);
        wall.AddComponent(new BoxCollider { size = new Vector3(10f, 10f, 1f) });
        host.Step();
        Assert.Equal(expected, cam.distance, 3);
        Assert.True(cam.transform.position.Z < target.transform.position.Z);
    }

    [Fact]
    public void Without_the_wall_the_distance_eases_back_at_rate_8()
    {
        cam.distance = 4f;
        host.Step();
        // One step of 0.02 s covers 0.16 of the missing 6 units, giving 4.96.
        Assert.Equal(4f + (10f - 4f) * 0.02f * 8f, cam.distance, 4);
    }

    [Fact]
    public void The_sensing_volume_reaches_the_job_range_beyond_the_pivot()
    {
        var box = cam.GetComponent<BoxCollider>()!;
        // The box starts at the wanted distance, so its centre is 10 + 24 / 2 = 22. With a
        // distance of 5 it moves to 5 + 12 = 17.
        Assert.Equal((24f, 22f), (box.size.Z, box.center.Z));
        cam.WantedDistance = 5f;
        host.Step();
        Assert.Equal(17f, box.center.Z);
    }
}
