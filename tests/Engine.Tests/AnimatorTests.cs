/*
 * Checks the animator through one small controller that each test builds anew: parameters,
 * transitions, looping, layers, damping and events. A headless host advances time by fixed steps,
 * so state changes and events can be predicted to the frame. Events are sent by method name to the
 * behaviours on the animator's object, and the nested behaviours here count those calls or throw.
 * Each test creates its host first, then the body, and only then steps.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>
/// Classes in one collection do not run in parallel, which the tests need because the clock and the
/// log are static.
/// </summary>
[Collection("Engine")]
public class AnimatorTests
{
    /// <summary>Counts the animation events it receives, with the time of each.</summary>
    public class EventCounter : Behaviour
    {
        public readonly List<float> at = new();
        public void Step() => at.Add(Time.time);
    }

    /// <summary>
    /// Its Step is private, so it is only heard if the search for receivers includes non-public
    /// methods.
    /// </summary>
    public sealed class Private : Behaviour
    {
        public int heard;
        void Step() => heard++;
    }

    public class Base : Behaviour
    {
        public int heard;
        public void Step() => heard++;
    }

    /// <summary>
    /// Declares nothing itself: Step must be found on its base class.
    /// </summary>
    public sealed class Inherited : Base;

    public sealed class Thrower : Behaviour
    {
        public void Step() => throw new InvalidOperationException("broken step");
    }

    /// <summary>
    /// Idle and Run loop and Flinch holds. Idle leaves for Run only if Speed is above 0.5 and Flag
    /// is set; Run goes back below 0.5; Hit leads to Flinch from any state, and Flinch returns to
    /// Idle by its exit time. The one state on the second layer has no events, so it adds nothing
    /// to the counts.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Test")
            .AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("Count", AnimatorControllerParameterType.Int)
            .AddParameter("Flag", AnimatorControllerParameterType.Bool)
            .AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var b = c.AddLayer("Base");
        var idle = b.AddState("Idle", 1f, tag: "Calm").Event(0.25f, "Step");
        var run = b.AddState("Run", 0.5f, tag: "Moving");
        var hit = b.AddState("Flinch", 0.4f, loop: false).Event(0.1f, "Step");
        idle.AddTransition(run).When(AnimatorConditionMode.Greater, "Speed", 0.5f).When(AnimatorConditionMode.If, "Flag");
        run.AddTransition(idle).When(AnimatorConditionMode.Less, "Speed", 0.5f);
        b.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, "Hit");
        hit.AddTransition(idle).AfterExitTime();
        c.AddLayer("Upper").AddState("Wave", 2f, tag: "Skill");
        return c;
    }

    /// <summary>
    /// The counter sits on the same object as the animator, where events look for receivers.
    /// </summary>
    static Animator Animated(out EventCounter counter)
    {
        var go = new GameObject("Body");
        counter = go.AddComponent<EventCounter>();
        return (Animator)go.AddComponent(new Animator { runtimeAnimatorController = Controller() });
    }

    /// <summary>
    /// The last four rows write to a missing name or to a parameter of another type, and read back
    /// 0. A trigger does not count as a bool, so SetBool on Hit has no effect.
    /// </summary>
    [Theory]
    [InlineData("float", "Speed", 2.5f, 2.5f)]
    [InlineData("int", "Count", 3f, 3f)]
    [InlineData("bool", "Flag", 1f, 1f)]
    [InlineData("float", "Missing", 4f, 0f)]
    [InlineData("int", "Speed", 7f, 0f)]
    [InlineData("float", "Count", 7f, 0f)]
    [InlineData("bool", "Hit", 1f, 0f)]
    public void Parameters_are_written_and_read_by_name_and_by_id_and_foreign_writes_are_ignored(string kind, string name, float value, float expected)
    {
        HeadlessHost.Create();
        foreach (var byId in new[] { false, true })
        {
            var a = Animated(out _);
            var id = Animator.StringToHash(name);
            switch (kind)
            {
                case "float": if (byId) a.SetFloat(id, value); else a.SetFloat(name, value); break;
                case "int": if (byId) a.SetInteger(id, (int)value); else a.SetInteger(name, (int)value); break;
                default: if (byId) a.SetBool(id, value != 0); else a.SetBool(name, value != 0); break;
            }
            // Floats are read by id and the others by name in both rounds, so one round for each
            // kind writes one way and reads the other, which shows that name and id reach the same
            // value.
            var read = kind switch
            {
                "float" => a.GetFloat(byId ? id : Animator.StringToHash(name)),
                "int" => a.GetInteger(name),
                _ => a.GetBool(name) ? 1f : 0f,
            };
            Assert.Equal(expected, read);
        }
    }

    [Fact]
    public void Transitions_follow_conditions_triggers_are_used_up_and_a_held_state_leaves_at_its_exit_time()
    {
        var host = HeadlessHost.Create(0.05f);
        var a = Animated(out _);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle") && info.IsName("Base.Idle") && info.IsTag("Calm"));

        a.SetFloat("Speed", 1f);
        // Speed alone is not enough: both conditions of the transition must hold, and Flag is
        // still false.
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetBool("Flag", true);
        host.Step();
        Assert.Equal(Animator.StringToHash("Moving"), a.GetCurrentAnimatorStateInfo(0).tagHash);

        a.SetTrigger("Hit");
        // Speed stays at 1, so Flag has to be cleared or Idle would go straight on to Run after
        // the flinch.
        a.SetBool("Flag", false);
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Flinch"));
        // Seven steps of 0.05 make 0.35 seconds, still inside the 0.4 second state; the eighth
        // step reaches its end.
        host.Step(7);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Flinch"));
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The trigger was used by the transition: Idle stays.
        host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void An_event_fires_once_per_loop_at_its_time_and_once_in_a_state_that_holds()
    {
        var host = HeadlessHost.Create(1f / 60f);
        var a = Animated(out var counter);
        // In 3.1 seconds the one second loop passes 0.25, 1.25 and 2.25; the next event would come
        // at 3.25.
        host.RunSeconds(3.1f);

        Assert.Equal(3, counter.at.Count);
        // Each event may come up to two frames of 1/60 second late, but never early.
        for (var k = 0; k < 3; k++) Assert.InRange(counter.at[k], k + 0.25f, k + 0.25f + 1f / 30f);

        counter.at.Clear();
        a.SetTrigger("Hit");
        // Stops short of Flinch's 0.4 seconds, so the single event counted is the one from the
        // held state.
        host.RunSeconds(0.38f);
        Assert.Single(counter.at);
    }

    [Fact]
    public void Playback_speed_layers_tags_and_a_swapped_controller()
    {
        var host = HeadlessHost.Create(0.1f);
        var a = Animated(out _);
        a.speed = 2f;
        // Five steps of 0.1 at double speed are one second: a full pass of Idle, which reads 1 and
        // not 0, and half of the two second Wave.
        host.Step(5);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(1).normalizedTime, 3);
        Assert.True(a.GetCurrentAnimatorStateInfo(1).IsTag("Skill"));
        Assert.Equal(("Base", "Upper", 2), (a.GetLayerName(0), a.GetLayerName(1), a.layerCount));
        // A layer index out of range gives an empty state info and does not throw.
        Assert.Equal(default, a.GetCurrentAnimatorStateInfo(5));

        a.SetFloat("Speed", 3f);
        // A new controller starts afresh: the Speed of 3 written above is gone and the state
        // begins at 0.
        a.runtimeAnimatorController = Controller();
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.runtimeAnimatorController = null;
        host.Step();
        Assert.Equal(0, a.layerCount);
    }

    /// <summary>
    /// Writes the same target for 2400 frames, 40 seconds, with a damping time of 30. The value
    /// must never turn back, and at the end it is still on its way to -1.
    /// </summary>
    [Fact]
    public void A_damped_float_eases_toward_its_target_without_overshoot_and_a_plain_write_sets_it()
    {
        var host = HeadlessHost.Create(1f / 60f);
        var a = Animated(out _);
        var id = Animator.StringToHash("Speed");
        var values = new List<float>();
        for (var i = 0; i < 60 * 40; i++)
        {
            a.SetFloat(id, -1f, 30f, Time.deltaTime);
            values.Add(a.GetFloat(id));
            host.Step();
        }

        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second <= p.First));
        // After one second the value has barely left 0. Plain exponential decay with a time
        // constant of 30 seconds would already be near -0.033, outside this range, so the easing
        // has to start slowly.
        Assert.InRange(values[59], -0.01f, -0.0001f);
        Assert.InRange(values[^1], -1f, -0.6f);
        a.SetFloat(id, 0.5f);
        Assert.Equal(0.5f, a.GetFloat(id));
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("Mute");
        go.AddComponent(new Animator { runtimeAnimatorController = Controller() });
        // The event comes due three times in 2.5 seconds, yet only one entry may be logged.
        host.RunSeconds(2.5f);
        Assert.Single(Log.Entries, e => e.message.Contains("'Step' has no receiver"));
    }

    [Fact]
    public void A_body_without_receivers_by_design_reports_a_missing_one_as_a_debug_line_only()
    {
        var host = HeadlessHost.Create();
        Log.level = LogLevel.Debug;
        // With the warning switched off the entry is still written once, but at debug level.
        new GameObject("npc").AddComponent(new Animator { runtimeAnimatorController = Controller(), warnMissingReceiver = false });
        host.RunSeconds(2.5f);
        var line = Assert.Single(Log.Entries, e => e.message.Contains("'Step' has no receiver"));
        Assert.Equal(LogLevel.Debug, line.level);
    }

    [Fact]
    public void An_event_reaches_every_enabled_receiver_private_or_inherited_and_one_that_throws_is_logged_and_skipped()
    {
        var host = HeadlessHost.Create();
        var a = Animated(out var counter);
        // The thrower is added between other receivers, so the two behind it show that its
        // exception does not stop the delivery.
        var thrower = a.gameObject.AddComponent<Thrower>();
        var hidden = a.gameObject.AddComponent<Private>();
        var inherited = a.gameObject.AddComponent<Inherited>();
        var off = a.gameObject.AddComponent<Inherited>();
        off.enabled = false;
        // Two loops give two events, so each enabled receiver hears 2 and the disabled one 0.
        // Unlike a missing receiver, an exception is logged each time.
        host.RunSeconds(2f);
        Assert.Equal((2, 2, 2, 0), (counter.at.Count, hidden.heard, inherited.heard, off.heard));
        Assert.Equal(2, Log.Entries.Count(e => e.message.Contains("animation event Step on 'Body': InvalidOperationException: broken step")));
    }
}
