/*
 * Connects to the local server, logs in by name, waits for the lobby and joins the given room, all
 * inside the constructor. Pump processes network events on the calling thread until a condition
 * holds, and meanwhile a listener adds extension replies to a shared list. Next takes the first
 * matching reply out of that list and leaves the others for later calls.
 */
using System.Diagnostics;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace Game.Tests.localserver;

/// <summary>A plain client over loopback, logged in and joined to a room, that keeps every extension reply.</summary>
internal sealed class RoomClient
{
    public readonly SmartFox sfs = new();
    public readonly List<(string cmd, ISFSObject data)> replies = [];

    public RoomClient(int port, string name, string room)
    {
        sfs.AddEventListener(SFSEvent.EXTENSION_RESPONSE, e => replies.Add(((string)e.Params["cmd"], (ISFSObject)e.Params["params"])));
        var joined = false;
        sfs.AddEventListener(SFSEvent.ROOM_JOIN, _ => joined = true);
        sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = port, Zone = "Game" });
        Pump("connect", () => sfs.IsConnected);
        sfs.Send(new LoginRequest(name));
        Pump("lobby", () => joined);
        // The lobby join has set this already; without the reset the wait below would end at once.
        joined = false;
        sfs.Send(new JoinRoomRequest(room));
        Pump("join " + room, () => joined);
    }

    public int Id => sfs.MySelf!.Id;

    public void Send(string cmd, ISFSObject data) => sfs.Send(new ExtensionRequest(cmd, data, sfs.LastJoinedRoom));

    public ISFSObject Next(string cmd, Func<ISFSObject, bool>? match = null)
    {
        ISFSObject? found = null;
        // With no match yet, the default tuple has null data and the pumping goes on.
        Pump(cmd, () => (found = replies.FirstOrDefault(r => r.cmd == cmd && (match is null || match(r.data))).data) is not null);
        replies.RemoveAll(r => r.data == found);
        return found!;
    }

    public void Pump(string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            sfs.ProcessEvents();
            if (done()) return;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for " + what);
            Thread.Sleep(2);
        }
    }
}
