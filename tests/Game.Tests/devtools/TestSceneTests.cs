/*
 * Runs the development scenes on a headless host and checks how they turn out. The theory loads
 * each scene listed in TestScenes by name and steps it, while the fact measures how far an
 * interpolated object trails its source. Both create the host first, register the scenes next and
 * load last, since LoadScene is given nothing but a name.
 */
using Engine;
using Engine.Hosting;
using System.Numerics;
using Game.devtools.interpolation;
using Game.devtools.scenes;

namespace Game.Tests.devtools;

[Collection("Game")]
public class TestSceneTests
{
    public static TheoryData<string> Names => new(TestScenes.Scenes.Select(s => s.name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_test_scene_builds_and_runs_without_an_error(string name)
    {
        var host = HeadlessHost.Create();
        TestScenes.RegisterAll(0);
        SceneManager.LoadScene(name);
        host.Step(60);
        Assert.Equal(name, SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(Log.Entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void In_the_interpolation_scene_the_remote_follows_the_source_a_back_time_behind()
    {
        var host = HeadlessHost.Create();
        TestScenes.RegisterAll(0);
        SceneManager.LoadScene(TestScenes.InterpolationScene);
        host.Step(120);

        var clock = TimeManager.Instance!;
        var remote = GameObject.Find("Remote")!.GetComponent<NetworkTransformInterpolation>()!;
        Assert.True(clock.synchronized);
        Assert.InRange(clock.AveragePing, 50, 70);
        Assert.Equal(100, remote.interpolationBackTime);
        // The source covers 0.3 units in the back time of 0.1 s, and a state up to 0.1 s old adds
        // up to 0.3 more, hence 0.6 as the upper bound.
        var gap = Vector3.Distance(GameObject.Find("Source")!.transform.position, remote.transform.position);
        Assert.InRange(gap, 0.1f, 0.6f); // 3 units a second, replayed 0.1 s late, the newest state up to 0.1 s old
    }
}
