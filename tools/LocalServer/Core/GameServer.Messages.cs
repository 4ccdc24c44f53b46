/*
 * Turns each decoded client message into a change of session state and a reply. Handle screens a
 * message, and Apply picks its handler by controller and action. A session goes from handshake to
 * login to rooms and extension commands, with SessionToken, LoggingIn, IsLoggedIn and Final
 * recording how far it is. Send only stages a reply and marks the connection dirty; the bytes go
 * out when the tick ends. Because this runs on the server thread, users, owners and dirty need no
 * lock.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Net.Core;
using Net.Entities.Data;

namespace LocalServer.Core;

// The client's messages, on the server thread. A system message with a missing or mistyped key ends the session,
// as the client broke the protocol; an extension request with one is refused; an exception in a command handler
// is the server's own fault and is only logged.
public sealed partial class GameServer
{
    private void Handle(ServerUser user, Message message)
    {
        // Messages queued before a session ended or was dropped still arrive here and are ignored.
        if (!users.Contains(user) || user.Final) return;
        if (user.SessionToken is null && message is not { Controller: Message.SystemController, Action: SystemAction.Handshake })
        {
            Drop(user, $"{message} before the handshake");
            return;
        }
        // Extension requests take from the same allowance in OnExtension, after being recorded, so
        // they are not charged here.
        if (message.Controller == Message.SystemController && !user.Requests.Take())
        {
            Refuse(user, "requests", $"more than {RequestsPerSecond} a second");
            return;
        }
        try
        {
            Apply(user, message);
        }
        catch (SFSDataException e)
        {
            Drop(user, $"bad {message}: {e.Message}");
        }
    }

    private void Apply(ServerUser user, Message message)
    {
        var p = message.Params;
        switch (message.Controller, message.Action)
        {
            case (Message.ExtensionController, SystemAction.Extension): OnExtension(user, p); break;
            case (Message.SystemController, SystemAction.Handshake): OnHandshake(user, p); break;
            case (Message.SystemController, SystemAction.Login): OnLogin(user, p); break;
            case (Message.SystemController, SystemAction.Logout): OnLogout(user); break;
            case (Message.SystemController, SystemAction.JoinRoom): OnJoinRoom(user, p); break;
            case (Message.SystemController, SystemAction.PingPong): SendSystem(user, SystemAction.PingPong, SFSObject.NewInstance()); break;
            case (Message.SystemController, SystemAction.ManualDisconnection):
                // Final keeps Closed from holding this session for a reconnection once the receive
                // loop reports the closed socket.
                user.Final = true;
                user.Connection.Close();
                break;
            default: Write($"{user}: {message} ignored"); break;
        }
    }

    private void OnHandshake(ServerUser user, ISFSObject p)
    {
        if (user.SessionToken is not null)
        {
            Write($"{user}: second handshake ignored");
            return;
        }
        // A reconnecting client sends its earlier token as "rt". It matches only a session whose
        // HeldUntil is set; with any other token the client gets a new session.
        var oldToken = p.ContainsKey("rt") ? p.GetUtfString("rt") : null;
        var held = oldToken is null ? null : users.Find(u => u.HeldUntil is not null && u.SessionToken == oldToken);
        if (held is not null)
        {
            Resume(held, user);
            user = held;
        }
        else
        {
            user.SessionToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            // Sweep measures the login timeout from Since, so time spent before the handshake does
            // not count against it.
            user.Since = Stopwatch.GetTimestamp();
        }
        var reply = SFSObject.NewInstance();
        reply.PutUtfString("tk", user.SessionToken!);
        reply.PutInt("ct", CompressionThreshold);
        reply.PutInt("ms", AnnouncedMessageSize ?? MaxMessageSize);
        SendSystem(user, SystemAction.Handshake, reply);
    }

    // The new connection takes the place of the held session's lost one; its own fresh session goes.
    private void Resume(ServerUser held, ServerUser fresh)
    {
        // Cancels the timer that would run Expire and remove the session.
        held.HeldUntil!.Dispose();
        held.HeldUntil = null;
        held.Connection = fresh.Connection;
        // The owner is looked up again for each message, so from here on the new connection's
        // messages reach the held session. The lost connection's entry was already removed in
        // Closed.
        owners[fresh.Connection] = held;
        users.Remove(fresh);
        Write($"{held} reconnected");
    }

    private void OnLogin(ServerUser user, ISFSObject p)
    {
        var zone = p.GetUtfString("zn");
        var name = p.GetUtfString("un");
        var password = p.GetUtfString("pw");
        var parameters = p.ContainsKey("p") ? p.GetSFSObject("p") : SFSObject.NewInstance();

        // LoggingIn covers the time FinishLogin waits for a decision, so a second login cannot
        // start beside the first.
        if (user.IsLoggedIn || user.LoggingIn)
        {
            LoginError(user, 6, name, Zone);
            return;
        }
        if (zone != Zone)
        {
            LoginError(user, 1, zone);
            return;
        }
        user.LoggingIn = true;
        _ = FinishLogin(user, name, () => LoginHandler?.Invoke(name, password, parameters, user.SessionToken!) ?? Task.FromResult(LoginResult.Accept(name)));
    }

    // The decision may take a while (a hash, a write); meanwhile the server serves the others. The await resumes
    // on the server thread.
    private async Task FinishLogin(ServerUser user, string name, Func<Task<LoginResult>> decide)
    {
        LoginResult result;
        try
        {
            // Called inside the try, so a handler that throws before returning its task also ends
            // in a refusal and LoggingIn is still cleared.
            result = await decide();
        }
        catch (Exception e)
        {
            Write($"{user}: login as \"{name}\" failed: {e}");
            result = LoginResult.Refuse("Login failed");
        }
        user.LoggingIn = false;
        if (!users.Contains(user) || user.Final) return;
        if (!result.Accepted)
        {
            Write($"{user}: login as \"{name}\" refused: {result.ErrorMessage}");
            LoginError(user, result.ErrorCode, result.ErrorMessage);
            return;
        }
        // Checked after the await, as another session may have taken the name meanwhile. Nothing
        // is awaited between here and setting IsLoggedIn, so two logins cannot both pass. A held
        // session still counts as logged in and keeps its name until it expires.
        if (users.Exists(u => u.IsLoggedIn && u.Name == result.Name))
        {
            LoginError(user, 6, result.Name, Zone);
            return;
        }

        user.Name = result.Name;
        user.IsLoggedIn = true;
        var roomList = SFSArray.NewInstance();
        foreach (var room in rooms) roomList.AddSFSArray(room.ToArray());
        var reply = SFSObject.NewInstance();
        reply.PutInt("id", user.Id);
        reply.PutUtfString("zn", Zone);
        reply.PutUtfString("un", user.Name);
        reply.PutShort("rs", ReconnectionSeconds);
        reply.PutShort("pi", user.PrivilegeId);
        reply.PutSFSArray("rl", roomList);
        if (result.Data is { } data && data.Size() > 0) reply.PutSFSObject("p", data);
        SendSystem(user, SystemAction.Login, reply);
        Write($"{user} logged in");
        UserLoggedIn?.Invoke(user);
    }

    private void LoginError(ServerUser user, short code, params string[] parameters) =>
        SendSystem(user, SystemAction.Login, ErrorReply(code, parameters));

    /// <summary>
    /// Also reached from the public Logout. The session keeps its token, so the client can log in
    /// again on the same connection, and resetting Since gives it a full login timeout to do so.
    /// </summary>
    private void OnLogout(ServerUser user)
    {
        if (!user.IsLoggedIn) return;
        LeaveRoom(user);
        user.IsLoggedIn = false;
        user.Since = Stopwatch.GetTimestamp();
        Write($"{user.Name} ({user.Id}) logged out");
        var reply = SFSObject.NewInstance();
        reply.PutUtfString("zn", Zone);
        SendSystem(user, SystemAction.Logout, reply);
    }

    private void OnJoinRoom(ServerUser user, ISFSObject p)
    {
        var room = p.ContainsKey("n") ? GetRoom(p.GetUtfString("n")) : rooms.Find(r => r.Id == p.GetInt("i"));
        var wanted = p.ContainsKey("n") ? p.GetUtfString("n") : p.GetInt("i").ToString();
        if (!user.IsLoggedIn)
        {
            Drop(user, "join before login");
            return;
        }
        // The refusals come before Join, which leaves the old room first, so a refused user stays
        // where it was. With MaxUsers at 500, a user arriving at a count of 499 gets in and the
        // next gets code 20.
        if (room is null) SendSystem(user, SystemAction.JoinRoom, ErrorReply(22, wanted));
        else if (user.Room == room) SendSystem(user, SystemAction.JoinRoom, ErrorReply(19, room.Name));
        else if (room.Users.Count >= room.MaxUsers) SendSystem(user, SystemAction.JoinRoom, ErrorReply(20, room.Name));
        else Join(user, room);
    }

    private void OnExtension(ServerUser user, ISFSObject p)
    {
        var cmd = p.GetUtfString("c");
        var roomId = p.GetInt("r");
        var parameters = p.GetSFSObject("p");
        if (!user.IsLoggedIn)
        {
            Drop(user, $"extension request \"{cmd}\" before login");
            return;
        }
        // Recorded before the rate limit and the handler lookup, so refused and unknown commands
        // count too. The lock is for Received and ReceivedCount, which other threads may call.
        if (RecordRequests)
            lock (received)
            {
                received.Enqueue(new ReceivedRequest(user.Id, user.Name, cmd, roomId, parameters));
                // The 10,001st request pushes out the oldest; receivedCounts is not trimmed and
                // keeps the full totals.
                if (received.Count > LogCapacity) received.Dequeue();
                receivedCounts[cmd] = receivedCounts.GetValueOrDefault(cmd) + 1;
            }
        if (!user.Requests.Take())
        {
            Refuse(user, "requests", $"more than {RequestsPerSecond} a second");
            return;
        }
        if (!commands.TryGetValue(cmd, out var handler))
        {
            Write($"{user}: no handler for \"{cmd}\"");
            return;
        }
        try
        {
            // An exception thrown before the handler returns lands in the catches below; one from
            // a task still running is caught in Watch.
            if (handler(user, parameters) is { IsCompleted: false } later) _ = Watch(user, cmd, later);
        }
        catch (SFSDataException e)
        {
            Refuse(user, cmd, e.Message);
        }
        catch (Exception e)
        {
            Write($"{user}: handler of \"{cmd}\" failed: {e}");
        }
    }

    private async Task Watch(ServerUser user, string cmd, Task handling)
    {
        try
        {
            await handling;
        }
        catch (SFSDataException e)
        {
            Refuse(user, cmd, e.Message);
        }
        catch (Exception e)
        {
            Write($"{user}: handler of \"{cmd}\" failed: {e}");
        }
    }

    /// <summary>Logs a refused request once per user and kind; later refusals of the kind are silent.</summary>
    public void Refuse(ServerUser user, string kind, string why)
    {
        if (user.FirstRefusal(kind)) Write($"{user}: \"{kind}\" refused ({why}); further ones are not logged");
    }

    /// <summary>
    /// Final makes Handle ignore what still arrives and stops Closed from holding the session. The
    /// user stays in users until the receive loop reports the close.
    /// </summary>
    private void Drop(ServerUser user, string why)
    {
        user.Final = true;
        Write($"{user} dropped: {why}");
        user.Connection.CloseWhenWritten();
        // The socket closes from Flush or the write loop, so the connection must be flushed even
        // when nothing is staged.
        dirty.Add(user.Connection);
        // A client that does not read its last words is not waited for.
        After(DropGrace, user.Connection.Close);
    }

    /// <summary>
    /// "ec" carries the code and "ep" the values that go with it: joining an unknown room "x" gives
    /// 22 and ["x"].
    /// </summary>
    private static SFSObject ErrorReply(short code, params string[] parameters)
    {
        var reply = SFSObject.NewInstance();
        reply.PutShort("ec", code);
        reply.PutUtfStringArray("ep", parameters);
        return reply;
    }

    private void SendSystem(ServerUser user, short action, ISFSObject parameters) =>
        Send(user, PacketEncoder.Encode(new Message(Message.SystemController, action, parameters), CompressionThreshold));

    /// <summary>
    /// Stage copies the bytes, so one encoded frame can go to many users. As dirty is a set, five
    /// frames in a tick still mean one Flush.
    /// </summary>
    private void Send(ServerUser user, ReadOnlySpan<byte> frame)
    {
        user.Connection.Stage(frame);
        dirty.Add(user.Connection);
    }
}
