/*
 * Builds a full-screen canvas and times it until it ends. Build returns the panel with no callback
 * set, so the caller assigns finished afterwards; Update then advances played and passes the
 * outcome to End, which removes the panel and reports.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Platform;

/// <summary>The desktop's video ad: a full-screen panel over everything that ends by itself (finished) or on Escape (skipped).</summary>
public sealed class AdPanel : Behaviour
{
    public const string ObjectName = "Video Ad";

    public float length = Advertisement.PlayLength;
    public float played;
    public Action<ShowResult>? finished;
    public Text? countdown;

    static readonly Color Backdrop = new(0.02f, 0.02f, 0.03f);
    static readonly Color Caption = new(0.9f, 0.9f, 0.92f);

    public static AdPanel Build(string placementId)
    {
        var canvas = UIBuilder.Canvas(ObjectName, CanvasLayer.Front, short.MaxValue);
        // A scene load would otherwise destroy the panel before it reports its result.
        Object.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        UIBuilder.Panel(root, "Backdrop", Backdrop, Vector2.Zero, stretch: true);
        UIBuilder.Label(root, "Placement", "Video: " + placementId, 40, new Vector2(900, 60), new Vector2(0, 40), color: Caption);
        var panel = canvas.gameObject.AddComponent<AdPanel>();
        panel.countdown = UIBuilder.Label(root, "Countdown", "", 28, new Vector2(900, 50), new Vector2(0, -40), color: Caption);
        return panel;
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            End(ShowResult.Skipped);
            return;
        }
        // Unscaled, so a time scale of zero does not stall the ad.
        played += Time.unscaledDeltaTime;
        // With length 3 and played 0.4, 2.6 is rounded up to show 3 s; the last number shown is 1.
        if (played >= length) End(ShowResult.Finished);
        else if (countdown is not null) countdown.text = MathF.Ceiling(length - played) + " s   (Escape skips)";
    }

    void End(ShowResult result)
    {
        enabled = false;
        Destroy(gameObject);
        var callback = finished;
        // Cleared before the call, so a second End reports nothing.
        finished = null;
        try { callback?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, "video ad callback"); }
    }
}
