/*
 * Runs a local player for 27 steps of 0.02 seconds against the session's test server and checks
 * that it sends its place every ninth step, that is every 0.18 seconds. The steps at which the
 * sender's timer is back at zero are compared with the packets the server received.
 */
using System.Numerics;
using Engine;
using Game.session;
using Game.Tests.session;
using Game.world;
using Net.Util;
using Object = Engine.Object;

namespace Game.Tests.world;

[Collection("Game")]
public class TransformSendTests
{
    [Fact]
    public void With_a_physics_step_of_0_02_the_local_player_sends_s_every_9_steps_with_its_place()
    {
        using var session = new Session(0.02f);
        session.InLobby();
        new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
        var player = Object.Instantiate(PlayerModelTemplate.Register());
        var control = player.GetComponent<PlayerControl>()!;
        // With the control off and the body kinematic, only the loop below moves the player.
        control.enabled = false;
        player.GetComponent<Engine.Physics.Rigidbody>()!.isKinematic = true;
        var sender = player.GetComponent<NetworkTransformSend>()!;

        var sentBefore = session.server.ReceivedCount("s");
        var path = new List<Vector3>();
        for (var step = 1; step <= 27; step++)
        {
            player.transform.position = new Vector3(step, 0.5f, -step);
            control.forwardAmount = 1f;
            session.host.Step();
            // A timer at zero after the step marks a send, so the path holds the places at steps
            // 9, 18 and 27.
            if (sender.timeLastSending == 0f) path.Add(player.transform.position);
        }
        Assert.True(sender.send);
        Assert.Equal([new Vector3(9, 0.5f, -9), new Vector3(18, 0.5f, -18), new Vector3(27, 0.5f, -27)], path);

        // Packets arrive in real time, not game time, so the test polls for up to 5 seconds; the
        // exact count below then rules out extra ones.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (session.server.ReceivedCount("s") < sentBefore + 3 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        var sent = session.server.Received.Where(r => r.Cmd == "s").TakeLast(3)
            .Select(r => new ByteArray(r.Params.GetByteArray("x").Bytes)).ToList();
        Assert.Equal(sentBefore + 3, session.server.ReceivedCount("s"));
        Assert.Equal([9f, 18f, 27f], sent.Select(b => MovementPacket.Read(b)));
    }
}
