/*
 * Raises curload with the frame time until it reaches maxload, drawing the share as the bar's
 * fill, then clears the player's isstartmech flag and hides its own object.
 */
using Engine;
using Engine.UI;
using Game.world;

namespace Game.ui.hud;

/// <summary>The mech's engine start bar: while it loads the player stands still and casts nothing.</summary>
public class StartEngineUI : Behaviour
{
    public const float LoadSeconds = 5f;

    public Image? loadingimage;
    public float curload;
    public float maxload = LoadSeconds;

    protected override void Start()
    {
        if (loadingimage is not null) loadingimage.fillAmount = 0f;
    }

    protected override void Update()
    {
        // Tested before adding time, so the full bar stays for one frame. curload is not reset
        // here.
        if (curload >= maxload)
        {
            if (PlayerControl.instance is { } control) control.isstartmech = false;
            gameObject.SetActive(false);
            return;
        }
        curload = Mathf.Clamp(curload + Time.deltaTime, 0f, maxload);
        if (loadingimage is not null) loadingimage.fillAmount = curload / maxload;
    }
}
