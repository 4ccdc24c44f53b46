/*
 * Drives the touch controls with a simulated mouse and reads the results from the stick's output
 * and from the camera's rotation and wanted distance. The constructor builds the event system, the
 * camera and the controls, and each test then presses, moves or releases and steps the host so
 * that the input takes effect. Frames last 0.05 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.world;
using Object = Engine.Object;

namespace Game.Tests.world;

[Collection("Game")]
public class JoystickTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.05f);
    readonly ScriptJoyStickArea stick;
    readonly CameraMovement cam;

    public JoystickTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        cam = Object.Instantiate(MainCameraTemplate.Register()).GetComponent<CameraMovement>()!;
        Object.Instantiate(TouchControlsTemplate.Register());
        // The new scripts get a frame to start before the static instance is read.
        host.Step();
        stick = ScriptJoyStickArea.instance!;
    }

    Vector2 AreaCentre => stick.myTransform!.GetScreenRect().center;

    void Press(Vector2 at)
    {
        host.MoveMouse(at);
        host.SetMouseButton(0, true);
        host.Step();
    }

    [Fact]
    public void The_stick_floats_to_the_press_and_a_full_drag_gives_slightly_more_than_one()
    {
        Assert.False(stick.stickTransform!.gameObject.activeSelf);
        var press = AreaCentre + new Vector2(-50f, 20f);
        Press(press);
        Assert.True(stick.clickstatus);
        Assert.True(stick.stickTransform.gameObject.activeSelf);
        host.MoveMouse(press + new Vector2(300f, 0f));
        host.Step(2);
        var r = TouchControlsTemplate.StickRadius;
        // The 300 pixel drag goes far beyond the stick's radius r, so the knob is held at r while
        // the output divides by r - 2, which gives a little over one.
        Assert.Equal(r / (r - 2f), stick.moveposition.X, 4);
        Assert.Equal(0f, stick.moveposition.Y, 4);
    }

    [Fact]
    public void Release_stops_at_once_and_eases_the_output_to_zero_in_two_tenths()
    {
        var press = AreaCentre;
        Press(press);
        host.MoveMouse(press + new Vector2(0f, 39f));
        host.Step(2);
        var full = stick.moveposition.Y;
        Assert.Equal(39f / 78f, full, 4);
        host.SetMouseButton(0, false);
        host.Step();
        Assert.False(stick.clickstatus);
        // Starting from 39 / 78 = 0.5, the output is 0.25 one frame after the release, 0.05 after
        // three, and exactly zero by the fifth.
        Assert.Equal(full * 0.5f, stick.moveposition.Y, 4);
        Assert.False(stick.stickTransform!.gameObject.activeSelf);
        host.Step(2);
        Assert.Equal(full * 0.5f * 0.2f, stick.moveposition.Y, 4);
        host.Step(2);
        Assert.Equal(Vector2.Zero, stick.moveposition);
    }

    [Theory]
    // A drag in the turn area turns by half its delta.
    [InlineData(0.75f, 0.5f, 40f, 20f, 20f, 10f, 10f)]
    // In the zoom area a vertical drag above 3 pixels zooms, and every drag also turns.
    [InlineData(0.25f, 0.8f, 40f, 20f, 20f, 0f, 12f)]
    [InlineData(0.25f, 0.8f, 40f, 3f, 20f, 0f, 10f)]
    public void Drags_turn_and_zoom_the_camera(float fx, float fy, float dx, float dy, float yaw, float pitch, float wanted)
    {
        var at = new Vector2(Screen.width * fx, Screen.height * fy);
        Press(at);
        // This first short move gets the drag going, and its turn is already in the values read
        // below, so only the second move is measured.
        host.MoveMouse(at + new Vector2(10f, 0f));
        host.Step();
        var before = cam.inputRotation;
        var wantedBefore = cam.WantedDistance;
        host.MoveMouse(at + new Vector2(10f + dx, dy));
        host.Step();
        Assert.Equal(yaw, cam.inputRotation.X - before.X, 3);
        Assert.Equal(-pitch, cam.inputRotation.Y - before.Y, 3);
        // The wanted column is the change in distance plus 10: 12 means 2 farther out, and 10
        // means no zoom.
        Assert.Equal(wanted, cam.WantedDistance - wantedBefore + 10f, 3);
    }
}
