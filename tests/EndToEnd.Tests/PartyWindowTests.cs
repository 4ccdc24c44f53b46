using System.Collections;
using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.startup;
using Game.ui.party;
using Game.world;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>
/// Two desktop windows on one local game, the second in a process of its own: "Bard" looks for a party, "Archer"
/// finds him in the seekers window and invites him, Bard accepts from his notification list; each window then shows
/// the other in its member frame with his HP and MP bars. Every step is a click in a window.
/// </summary>
[Collection("Window")]
public sealed class PartyWindowTests : IDisposable
{
    public const int MaxFrames = 6000;
    public const string FailureFile = "failure.txt", MemberShot = "member.png", MemberDone = "member-done", InviterDone = "inviter-done";
    readonly string data = Directory.CreateTempSubdirectory("party-run-").FullName;
    readonly string member = Directory.CreateTempSubdirectory("party-member-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        Directory.Delete(member, recursive: true);
    }

    [Fact]
    public void One_player_invites_another_from_the_seekers_window_who_accepts_from_his_list_and_both_see_the_others_bars()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        using var game = new LocalGame(data, port: 0);
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "EndToEnd.Tests.dll"), "party-member",
            game.Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Server.Zone, member])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var other = Process.Start(start)!;
        other.OutputDataReceived += (_, _) => { };
        other.ErrorDataReceived += (_, _) => { };
        other.BeginOutputReadLine();
        other.BeginErrorReadLine();
        string? shot = null;
        try
        {
            LocalGameRun.Run(game, data, new PlayerScript(s => Inviter(s, other, member, path => shot = path), MaxFrames));
            Assert.True(other.WaitForExit(TimeSpan.FromSeconds(30)), "the member's window did not close");
        }
        finally
        {
            if (!other.HasExited) other.Kill(entireProcessTree: true);
        }
        var failure = Path.Combine(member, FailureFile);
        Assert.False(File.Exists(failure), File.Exists(failure) ? "member's window: " + File.ReadAllText(failure) : null);
        Assert.Equal(0, other.ExitCode);

        AssertFrameBars(new Screenshot(Path.Combine(member, MemberShot)), "party-member.png");
        AssertFrameBars(new Screenshot(shot!), "party-inviter.png");
    }

    // The frame's first row stands under the own bars at the top left: its HP bar red and its MP bar blue.
    static void AssertFrameBars(Screenshot shot, string keep)
    {
        shot.Keep(keep);
        var hp = shot.CountNear(60, shot.height - 200, 180, 80, PartyTemplate.HpColor, 40);
        var mp = shot.CountNear(60, shot.height - 200, 180, 80, PartyTemplate.MpColor, 40);
        Assert.True(hp > 200 && mp > 200, $"{keep}: {hp} HP and {mp} MP pixels in the member frame");
    }

    static bool InCity() => PartyMemberDisplay.instance.Exists() && PlayerControl.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
        && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf;

    /// <summary>The frame's first row shows <paramref name="nick"/> with his bars filled from his record.</summary>
    static bool Shows(string nick) => PartyMemberDisplay.instance is { } frame && frame.partymemberdisplayui!.activeSelf
        && frame.listpartymemberui[0] is { } row && row.gameObject.activeSelf && row.txtnick!.text == nick && row.hpslider!.value > 0 && row.mpslider!.value > 0;

    static IEnumerator Key(PlayerScript s, KeyCode key)
    {
        s.Hold(key);
        yield return null;
        s.Release(key);
        yield return null;
    }

    static IEnumerator Capture(PlayerScript s, string path)
    {
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(path);
        yield return s.Until("the screenshot", () => File.Exists(path));
        yield return s.Frames(2);
    }

    static IEnumerator Inviter(PlayerScript s, Process other, string folder, Action<string> shot)
    {
        bool Alive() => other.HasExited ? throw new InvalidOperationException("the member's window ended: " + Failure(folder)) : true;
        yield return ArenaRoad.EnterCityAsShooter(s);
        yield return s.Until("in the city", InCity);
        // The seekers window asks for its list each time it opens: open it until Bard is on it.
        while (true)
        {
            yield return s.Click("PartyButton");
            var frames = 0;
            yield return s.Until("the seekers' list", () => Alive() && (GameObject.Find(PartyRequestListDisplay.RowTemplate) is not null || ++frames > 60));
            if (GameObject.Find(PartyRequestListDisplay.RowTemplate) is not null) break;
            yield return Key(s, KeyCode.Escape);
            yield return s.Frames(30);
        }
        yield return s.Click(PartyRequestListDisplay.RowTemplate);
        yield return s.Click("InviteParty");
        yield return s.Until("Bard in the frame", () => Alive() && Shows("Bard"));
        var path = Path.Combine(Path.GetTempPath(), $"party-inviter-{Guid.NewGuid():N}.png");
        yield return Capture(s, path);
        shot(path);
        yield return s.Until("the member's screenshot", () => Alive() && File.Exists(Path.Combine(folder, MemberDone)));
        File.WriteAllText(Path.Combine(folder, InviterDone), "");
        yield return s.Until("the member's window closed", () => other.HasExited);
    }

    /// <summary>Bard's side, in the second window: listed as looking for a party, he accepts the invitation that comes.</summary>
    public static IEnumerator Invitee(PlayerScript s, string folder)
    {
        yield return ArenaRoad.EnterCityAsShooter(s, "Bard");
        yield return s.Until("in the city", InCity);
        yield return s.Click("PartyButton");
        yield return s.Click("AddRequestList");
        yield return s.Until("on the list", () => PartyRequestListDisplay.instance!.checkrequestparty!.activeSelf);
        yield return Key(s, KeyCode.Escape);
        yield return s.Click("NotifBadge");
        yield return s.Click(PartyTemplate.NotifRow);
        yield return s.Until("the invitation", () => NotificationDisplay.instance!.txtnotifmessage!.text == "Archer Invite You To Party");
        yield return s.Click("NotifYes");
        yield return s.Until("Archer in the frame", () => Shows("Archer"));
        yield return Capture(s, Path.Combine(folder, MemberShot));
        File.WriteAllText(Path.Combine(folder, MemberDone), "");
        yield return s.Until("the inviter's screenshot", () => File.Exists(Path.Combine(folder, InviterDone)));
    }

    static string Failure(string folder) => File.Exists(Path.Combine(folder, FailureFile)) ? File.ReadAllText(Path.Combine(folder, FailureFile)) : "no reason written";
}
