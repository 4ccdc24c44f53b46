/*
 * Checks how DatabaseManager.Dispatch routes a command name to its handler and what the simple
 * handlers store or show. Each test starts in the offline scene with a fresh owner, sends
 * hand-built objects straight to Dispatch and reads the owner's fields, the shown notices, the
 * active scene or the log. Scene changes and notice times need the host to be stepped before they
 * can be seen.
 */
using Engine;
using Game.session;
using Net.Entities.Data;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public sealed class DispatchTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager owner;

    public DispatchTests()
    {
        session.Load("Offline Map");
        owner = session.AddOwner();
        session.host.Step();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// A complete "sp" reply. Tests remove or vary single keys, so it has to hold every key the
    /// handler needs.
    /// </summary>
    static SFSObject StartPlay(int vip, int daily)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("vip", vip);
        o.PutDouble("vipendtime", 1.7e12);
        o.PutInt("dailycheckin", daily);
        o.PutInt("vipcheckin", 1);
        return o;
    }

    [Fact]
    public void A_handler_that_throws_is_logged_keeps_what_it_changed_and_the_next_reply_is_handled()
    {
        var partial = StartPlay(1, 1);
        // The handler stores "vip" before it reads this key, so isvip is already true when it
        // throws, and that change is kept.
        partial.RemoveElement("vipendtime");
        // The ping is the time since this mark in milliseconds: 0.25 seconds give 250, with a
        // tolerance of 1.
        owner.timebeforeping = Time.time - 0.25f;

        owner.Dispatch("sp", partial);
        owner.Dispatch("p", SFSObject.NewInstance());

        Assert.True(owner.isvip);
        Assert.True(Log.Contains("handler of \"sp\"", LogLevel.Error));
        Assert.Equal(250f, owner.ping, 1f);
    }

    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 0, false, false)]
    [InlineData(0, 2, false, false)]
    public void The_start_play_reply_counts_only_1_as_true(int vip, int daily, bool isvip, bool dailycheckin)
    {
        owner.Dispatch("sp", StartPlay(vip, daily));

        Assert.Equal(isvip, owner.isvip);
        Assert.Equal(dailycheckin, owner.dailycheckin);
        Assert.True(owner.vipcheckin);
        Assert.True(session.shell.LoadingTextUI!.activeSelf);
        Assert.Equal(1.7e12, owner.vipendtime);
    }

    [Theory]
    [InlineData("pi", "if", "Saved", 2f)]
    [InlineData("ps", "if", "Saved", 2f)]
    [InlineData("apv", "apv", "There is New Version Saved", 3f)]
    public void Notices_show_the_server_text_for_their_time(string cmd, string key, string shown, float seconds)
    {
        Log.level = LogLevel.Debug;
        var o = SFSObject.NewInstance();
        o.PutUtfString(key, "Saved");
        owner.Dispatch(cmd, o);

        string? Shown() => cmd == "ps" ? session.Success : session.Info;
        Assert.Equal(shown, Shown());
        // Looks 0.1 seconds before the end and again 0.1 seconds after it; for a two-second
        // notice, at 1.9 and 2.1.
        session.host.RunSeconds(seconds - 0.1f);
        Assert.Equal(shown, Shown());
        session.host.RunSeconds(0.2f);
        Assert.Null(Shown());
        Assert.True(Log.Contains("cmd " + cmd, LogLevel.Debug));
    }

    [Fact]
    public void Commands_match_exactly_and_rgc_loads_the_selection_scene_with_an_empty_object()
    {
        // "P" differs only in case from the ping reply "p". If case were ignored, the ping would
        // no longer be 0.
        foreach (var cmd in new[] { "S", "dlc", "unknown", "P" }) owner.Dispatch(cmd, SFSObject.NewInstance());
        session.host.Step();
        Assert.Equal("Offline Map", SceneManager.activeScene.name);
        Assert.Equal(0f, owner.ping);
        Assert.False(Log.Contains("", LogLevel.Error));

        owner.Dispatch("rgc", SFSObject.NewInstance());
        session.host.Step();
        Assert.Equal("Scene Character Selection", SceneManager.activeScene.name);
    }

    [Fact]
    public void The_protocol_table_holds_183_short_case_sensitive_names()
    {
        // IsLiteral keeps the constants and leaves out other fields, so adding or removing a
        // command constant changes the count expected below.
        var values = typeof(NetMessage).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();

        Assert.Equal(183, values.Count);
        Assert.All(values, v => Assert.InRange(v.Length, 1, 5));
        Assert.Contains("E", values);
        Assert.Contains("e", values);
    }

    [Fact]
    public void The_saved_bar_is_read_by_position_and_entries_past_the_array_become_empty_skill_entries()
    {
        Assert.Equal(40, owner.charskillslots.Count);
        Assert.Equal(5, owner.backupslotskill.Count);
        // Fills every slot with values that are neither empty nor sent, so each later difference
        // comes from the reply.
        foreach (var entry in owner.charskillslots) (entry.slotid, entry.slottype, entry.serialno) = (9, Game.session.records.SlotType.item, 3);
        var array = SFSArray.NewInstance();
        for (var i = 0; i < 3; i++)
        {
            var o = SFSObject.NewInstance();
            o.PutInt("slotno", i + 1);
            o.PutInt("slotid", 20 + i);
            o.PutInt("slottype", 1);
            o.PutInt("serialno", 0);
            array.AddSFSObject(o);
        }
        var data = SFSObject.NewInstance();
        data.PutSFSArray("uc", array);
        owner.Dispatch("uc", data);
        Assert.Equal([20, 21, 22], owner.charskillslots.Take(3).Select(e => e.slotid));
        // The entries past the three sent lose their id and go back to the skill type, but keep
        // their old serial number of 3. The slot numbers stay 1 to 40 throughout.
        Assert.All(owner.charskillslots.Skip(3), e => Assert.Equal((0, Game.session.records.SlotType.skill, 3), (e.slotid, e.slottype, e.serialno)));
        Assert.Equal(Enumerable.Range(1, 40), owner.charskillslots.Select(e => e.slotno));
        Assert.True(Log.Contains("total skil slot 3"));
    }
}
