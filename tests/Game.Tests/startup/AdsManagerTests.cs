/*
 * Runs a session against the local server and checks when the advert panel appears and whether the
 * "ads" packet arrives. The panel is found by its object name, and the packets are counted on the
 * server side. One test plays or skips a rewarded video, the other loads a map with and without
 * vip.
 */
using Engine;
using Engine.Platform;
using Game.startup;
using Game.Tests.session;

namespace Game.Tests.startup;

[Collection(GameCollection.Name)]
public sealed class AdsManagerTests : IDisposable
{
    readonly Session session = new();

    public void Dispose() => session.Dispose();

    static bool AdShowing => GameObject.Find(AdPanel.ObjectName) is not null;

    /// <summary>
    /// Escape closes the panel early and must send nothing. The other case runs 0.1 s past the play
    /// length, so the video surely reaches its end.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_rewarded_video_earns_the_reward_only_when_played_to_its_end(bool skip, int adsSent)
    {
        var owner = session.InLobby();
        session.host.Step();
        AdsManager.instance!.ShowRewardVideoAds();
        session.host.Step();
        Assert.True(AdShowing);
        if (skip) session.host.Tap(KeyCode.Escape);
        else session.host.RunSeconds(Advertisement.PlayLength + 0.1f);
        // A spirit packet nothing else sends marks where the server has read up to.
        owner.PetMoveRequest(new GameObject("marker").transform, 0);
        session.Until("the marker", () => session.server.ReceivedCount("pm") == 1);

        Assert.False(AdShowing);
        Assert.Equal(adsSent, session.server.ReceivedCount("ads"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_map_load_shows_the_video_placement_only_to_players_without_vip(bool vip, bool shown)
    {
        var owner = session.Connected();
        owner.isvip = vip;
        session.shell.LoadSceneCity();
        session.host.Step();
        Assert.Equal(shown, AdShowing);
    }
}
