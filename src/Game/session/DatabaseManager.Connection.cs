/*
 * Wraps a SmartFox client whose events are queued and reach the game through PumpEvents.
 * RenewConnectSmartfox builds a fresh client, attaches the listeners and then connects. Server
 * replies arrive at OnExtensionRespone, which hands them to Dispatch, while Send and SendToZone
 * carry requests the other way and drop them when disconnected. The pumping and closePending flags
 * make CloseSession wait until the pump has returned, so a handler can end the session it is being
 * called from.
 */
using Game.session.records;
using Game.ui.chat;
using System.Collections;
using Engine;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace Game.session;

// The connection: set-up, its events, the event pump, sending, and closing the session.
public partial class DatabaseManager
{
    public SmartFox sfs = NewClient();

    bool pumping;
    bool closePending;

    public SmartFox GetSmartFox() => sfs;

    public void RenewConnectSmartfox()
    {
        retrycount++;
        Log.Info("retry " + retrycount);
        var config = new ConfigData
        {
            Host = serverhost,
            Port = serverTcpPort,
            Zone = serverZone,
            UdpHost = serverhost,
            UdpPort = serverUdpPort,
        };
        sfs = NewClient();
        // The listeners go on before Connect, so they are in place when its outcome is delivered.
        sfs.AddEventListener(SFSEvent.CONNECTION, OnConnection);
        sfs.AddEventListener(SFSEvent.CONNECTION_LOST, OnConnectionLost);
        sfs.AddEventListener(SFSEvent.CONNECTION_RETRY, OnConnectionRetry);
        sfs.AddEventListener(SFSEvent.CONNECTION_RESUME, OnConnectionResume);
        sfs.AddEventListener(SFSEvent.LOGIN, OnLogin);
        sfs.AddEventListener(SFSEvent.LOGOUT, OnLogout);
        sfs.AddEventListener(SFSEvent.LOGIN_ERROR, OnLoginError);
        sfs.AddEventListener(SFSEvent.UDP_INIT, OnUdpInit);
        sfs.AddEventListener(SFSEvent.ROOM_JOIN, OnRoomJoin);
        sfs.AddEventListener(SFSEvent.ROOM_JOIN_ERROR, OnRoomJoinError);
        sfs.AddEventListener(SFSEvent.EXTENSION_RESPONSE, OnExtensionRespone);
        sfs.AddEventListener(SFSEvent.ADMIN_MESSAGE, OnAdminMessage);
        sfs.Connect(config);
        Log.Info("connect to smartfox");
    }

    /// <summary>The same set-up as a routine that pauses once after connecting; it does not listen for logout.</summary>
    public IEnumerator RenewConnectSmartfoxBackground()
    {
        RenewConnectSmartfox();
        // Removal works with a newly made delegate because delegates compare equal by target and
        // method.
        sfs.RemoveEventListener(SFSEvent.LOGOUT, OnLogout);
        yield return null;
    }

    public void reset() => sfs.RemoveAllEventListeners();

    /// <summary>
    /// Ends the session on purpose: listeners first, so the manual disconnect raises no popup, then the connection.
    /// Called from inside the event pump, it takes effect once the pump has returned.
    /// </summary>
    public void CloseSession()
    {
        if (pumping)
        {
            // Closing here would strip the listeners while ProcessEvents is still dispatching, so
            // only the wish is noted and PumpEvents acts on it.
            closePending = true;
            return;
        }
        closePending = false;
        sfs.RemoveAllEventListeners();
        sfs.Disconnect();
    }

    /// <summary>
    /// ThreadSafeMode queues events until ProcessEvents is called, so handlers run on the thread
    /// that pumps, not on a network thread.
    /// </summary>
    static SmartFox NewClient() => new() { ThreadSafeMode = true, Logger = line => Log.Info("[SFS] " + line) };

    void PumpEvents()
    {
        pumping = true;
        try
        {
            // A listener that throws leaves the rest queued: log it and go on draining.
            while (true)
            {
                try
                {
                    sfs.ProcessEvents();
                    break;
                }
                catch (Exception e)
                {
                    Log.Exception(e, "server event");
                }
            }
        }
        finally { pumping = false; }
        // pumping must be false by now, otherwise CloseSession would just set closePending again
        // and nothing would close.
        if (closePending) CloseSession();
    }

    /// <summary>Sends a command to the last joined room; false (and nothing sent) without a connection.</summary>
    bool Send(string cmd, ISFSObject data)
    {
        // Callers build on the false: SendSkill then shows the skill locally, and SendChatRequest
        // passes it up so the line can be echoed.
        if (!sfs.IsConnected) return false;
        sfs.Send(new ExtensionRequest(cmd, data, sfs.LastJoinedRoom));
        return true;
    }

    void SendToZone(string cmd, ISFSObject data)
    {
        // Addresses the zone's extension rather than a room's and, unlike Send, gives the caller
        // no sign that a command was dropped.
        if (sfs.IsConnected) sfs.Send(ExtensionRequest.ToZone(cmd, data));
    }

    public void OnConnection(BaseEvent evt)
    {
        if (evt.Params["success"] is true) Log.Info("connection sucess");
        else ShowNoInternetConnection();
    }

    public void OnConnectionLost(BaseEvent evt)
    {
        // The parameter is typed as object, so Equals compares the value where == could compare
        // references.
        if (!Equals(evt.Params["reason"], ClientDisconnectionReason.MANUAL)) ShowErrorConnection();
        Log.Info("connection lost");
    }

    public void OnConnectionRetry(BaseEvent evt)
    {
        Log.Info("retry callback");
        LogParameters(evt);
    }

    public void OnConnectionResume(BaseEvent evt)
    {
        Log.Info("resume callback");
        LogParameters(evt);
    }

    static void LogParameters(BaseEvent evt)
    {
        foreach (var (key, value) in evt.Params) Log.Info("key : " + key + " value " + value);
    }

    public void OnUdpInit(BaseEvent evt)
    {
        if (evt.Params["success"] is true) Log.Info("Udp Succes");
        else Log.Info("UDP initialization failed: " + evt.Params.GetValueOrDefault("errorMessage"));
    }

    public void OnAdminMessage(BaseEvent evt)
    {
        var message = Convert.ToString(evt.Params["message"]) ?? "";
        ChatDisplay.instance?.AddSystemChat(message, ChatType.YellowSystem);
        shell?.ShowAnouncement(message, 5f);
    }

    public void OnDebugMessage(BaseEvent evt) => Log.Info("[SFS DEBUG] " + evt.Params.GetValueOrDefault("message"));

    /// <summary>
    /// An exception from a cast or from Dispatch climbs back to PumpEvents, which logs it and goes
    /// on with the next events.
    /// </summary>
    public void OnExtensionRespone(BaseEvent evt) => Dispatch((string)evt.Params["cmd"], (ISFSObject)evt.Params["params"]);
}
