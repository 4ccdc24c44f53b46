/*
 * Takes a bare client through connect, guest login, room join and the "sm" request, one wait after
 * another in a coroutine that the given PlayerScript paces. Each wait pumps ProcessEvents itself,
 * and the listeners set local flags that the waits read. Once Enter has ended nothing here pumps
 * the client, so later events need the caller to do it.
 */
using System.Collections;
using LocalServer;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace EndToEnd.Tests;

/// <summary>Another player on the local game: a bare client that logs in as a guest, joins a room and is spawned there.</summary>
public sealed class SecondPlayer
{
    public readonly SmartFox client = new();

    public IEnumerator Enter(PlayerScript s, LocalGame game, string room)
    {
        var placed = false;
        // Added before Connect, so no answer can precede its listener; |= keeps the flag when
        // other responses follow.
        client.AddEventListener(SFSEvent.EXTENSION_RESPONSE, e => placed |= (string)e.Params["cmd"] == "sm");
        var joined = false;
        // Compares the name, because the login wait already expects a joined room.
        client.AddEventListener(SFSEvent.ROOM_JOIN, e => joined = ((Net.Entities.Room)e.Params["room"]).Name == room);
        client.Connect(new ConfigData { Host = "127.0.0.1", Port = game.Server.Port, Zone = game.Server.Zone });
        yield return s.Until("second client connected", () => { client.ProcessEvents(); return client.IsConnected; });
        var guest = SFSObject.NewInstance();
        guest.PutBool("guest", true);
        client.Send(new LoginRequest("guest", "", game.Server.Zone, guest));
        yield return s.Until("second client logged in", () => { client.ProcessEvents(); return client.MySelf is not null && client.LastJoinedRoom is not null; });
        client.Send(new JoinRoomRequest(room));
        yield return s.Until("second client in " + room, () => { client.ProcessEvents(); return joined; });
        client.Send(new ExtensionRequest("sm", SFSObject.NewInstance(), client.LastJoinedRoom));
        yield return s.Until("second client placed", () => { client.ProcessEvents(); return placed; });
    }
}
