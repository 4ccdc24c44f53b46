using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.session.records;
using Game.startup;
using Game.ui.chat;
using Game.ui.labels;
using Game.ui.skills;
using Game.world;

namespace Game.ui.hud;

// The canvas that world labels and numbers go onto, the job icon, the target frame, and the tap on another player:
// a marker for two seconds, and a second tap on the marked player opens the player menu.
public partial class CanvasGameplay
{
    public const float TapDistance = 200f;
    public const string DifferentNation = "different nation", PartyBlocked = "party block by leader";

    public Canvas? canvas;
    public LayerMask playermask = 1 << RemotePlayerTemplate.Layer;
    public Image? playerjobicon, playerjobframe;
    public GameObject? targethud;
    public Text? targetname;
    public Slider? targethpslider, targetmpslider;
    public GameObject? clickplayerui;
    public PlayerMarkerUI? playermarkerui;
    NetworkTransformReceive? targetframeof;

    /// <summary>Under every other element of the HUD: overhead labels.</summary>
    public void AddToCanvasFront(Transform target)
    {
        target.SetParent(transform, false);
        target.SetSiblingIndex(0);
    }

    /// <summary>Over the HUD: floating numbers.</summary>
    public void AddToCanvas(Transform target) => target.SetParent(transform, false);

    void SetJobIcon()
    {
        if (db?.FindJobIcon() is not { } job) return;
        if (playerjobicon is not null) playerjobicon.sprite = SkillIcons.Get(job.icon, job.jobtype.ToString());
        if (playerjobframe is not null) playerjobframe.color = job.bgcolor;
    }

    /// <summary>Shows another player's nick, HP and MP in the target frame.</summary>
    public void UpdateTargetFrame(NetworkTransformReceive networktrans)
    {
        if (networktrans.isnpc || targethud is null) return;
        targetframeof = networktrans;
        LabelPlacement.SetText(targetname, networktrans.userdata.nick);
        RefreshTargetFrame();
        SetShown(targethud, true);
    }

    void RefreshTargetFrame()
    {
        if (targethud is null || !targethud.activeSelf && targetframeof is null) return;
        if (!targetframeof.Exists())
        {
            targetframeof = null;
            SetShown(targethud, false);
            return;
        }
        var data = targetframeof!.userdata;
        SetSlider(targethpslider, data.curhp, data.totalmaxhp);
        SetSlider(targetmpslider, data.curmp, data.totalmaxmp);
    }

    static void SetSlider(Slider? slider, int value, int max)
    {
        if (slider is null) return;
        slider.minValue = 0;
        slider.maxValue = max;
        slider.value = value;
    }

    // The tap belongs to the HUD's full-screen area unless a control of a window is under it.
    void TapSelect()
    {
        var at = Input.mousePosition;
        var over = EventSystem.RaycastAll(new System.Numerics.Vector2(at.X, at.Y));
        if (over.Count > 0 && over[0].GetComponentInParent<Selectable>() is not null) return;
        Log.Debug("mouse click");
        if (Camera.main is not { } camera) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(at), out var hit, TapDistance, playermask)) return;
        if (hit.collider.GetComponentInParent<NetworkTransformReceive>() is not { isnpc: false, ispet: false } tapped) return;
        SelectPlayer(tapped);
    }

    /// <summary>A tap on another player: marks him for two seconds; on the marked player, opens the menu.</summary>
    public void SelectPlayer(NetworkTransformReceive tapped)
    {
        if (playermarkerui is not { } marker) return;
        marker.timecount = PlayerMarkerUI.ShowSeconds;
        UpdateTargetFrame(tapped);
        if (marker.gameObject.activeSelf)
        {
            if (!marker.targetreceive.Exists()) return;
            if (marker.targetreceive == tapped)
            {
                clickplayerui?.SetActive(true);
                return;
            }
            marker.targetreceive = tapped;
            return;
        }
        marker.targetreceive = tapped;
        marker.gameObject.SetActive(true);
    }

    void HideMenuAndMarker()
    {
        clickplayerui?.SetActive(false);
        playermarkerui?.gameObject.SetActive(false);
    }

    public void InviteParty()
    {
        var target = playermarkerui?.targetreceive;
        HideMenuAndMarker();
        if (!target.Exists() || db is not { } d) return;
        if (target!.userdata.selectrace != d.userdata.selectrace) CanvasManager.instance?.ShowInfo(DifferentNation);
        else if (d.HasParty() && !d.isLeaderParty && d.isBlockParty) session.DatabaseManager.AddRedSystemChat(PartyBlocked);
        else d.NotifInviteRequest(target.userdata.userid, NotificationType.Party);
    }

    public void InviteWhisper()
    {
        Log.Debug("invite whisper");
        var target = playermarkerui?.targetreceive;
        HideMenuAndMarker();
        if (!target.Exists() || db is not { } d) return;
        if (target!.userdata.selectrace != d.userdata.selectrace) CanvasManager.instance?.ShowInfo(DifferentNation);
        else WhisperTo(target.userdata.nick);
    }

    public void InviteFollow()
    {
        Log.Debug("invite follow");
        HideMenuAndMarker();
    }

    /// <summary>The chat panel's whisper target and whisper list take the nick.</summary>
    static void WhisperTo(string nick)
    {
        if (ChatDisplay.instance is not { } chat) return;
        chat.targetname = nick;
        chat.AddtoWhisperList(nick);
    }
}
