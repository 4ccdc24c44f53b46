using System.Collections;
using System.Numerics;
using Engine;
using Engine.Platform;
using Game.session;
using Game.startup;
using Game.ui.hud;
using Game.ui.skills;
using Game.world;

namespace EndToEnd.Tests;

/// <summary>The road of a new Shooter into the arena and up to a monster, for the window tests that fight there.</summary>
public static class ArenaRoad
{
    public static IEnumerator EnterAsShooter(PlayerScript s)
    {
        yield return EnterCityAsShooter(s);
        // The move to the arena is the request the teleport pad's button sends.
        DatabaseManager.instance!.MoveMapRequest(2);
        yield return s.Until("the arena with its player", () =>
            SceneManager.activeScene.name == CanvasManager.SceneArena && PlayerControl.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
            && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf && SkillController.instance.Exists());
        yield return s.Frames(30);
    }

    /// <summary>
    /// Guest Start once the login screen is connected (a click before that only says there is no connection), then
    /// the character selection.
    /// </summary>
    public static IEnumerator GuestStart(PlayerScript s)
    {
        yield return s.Until("login screen, connected", () => DatabaseManager.instance?.sfs.IsConnected == true);
        yield return s.Click("GuestButton");
        yield return s.Until("character selection", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection);
    }

    /// <summary>A new guest's Shooter, "Archer" unless named otherwise, created and started: he stands in the city.</summary>
    public static IEnumerator EnterCityAsShooter(PlayerScript s, string nick = "Archer")
    {
        yield return GuestStart(s);
        yield return s.Click("CreateButton");
        yield return s.Until("creation", () => SceneManager.activeScene.name == CanvasManager.SceneCreateCharacter);
        yield return s.Click("NextJobButton");
        yield return s.Click("NextJobButton");
        yield return s.Click("Nickname");
        yield return s.Type(nick);
        yield return s.Click("CreateButton");
        yield return s.Until("roster", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection && DatabaseManager.instance?.userchars.Count == 1);
        yield return s.Click("Slot1");
        yield return s.Click("StartButton");
        yield return s.Until("the city with its player", () =>
            SceneManager.activeScene.name == CanvasManager.SceneCity && PlayerControl.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
            && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf);
    }

    /// <summary>Turns the view toward the monster and walks until it is listed as a target within 14 steps.</summary>
    public static IEnumerator WalkUpTo(PlayerScript s, NetworkTransformReceive monster)
    {
        // Turn the view toward the monster by dragging over the right half, and walk up to it.
        s.step = "walk to the monster";
        var crosshair = CrossHairUI.instance!;
        var player = PlayerControl.instance!;
        var cam = CameraMovement.instance!;
        var y = Screen.height * 0.55f;
        var x = Screen.width * 0.62f;
        s.Point(new Vector2(x, y));
        yield return null;
        s.Press(true);
        while (true)
        {
            var to = monster.transform.position - player.transform.position;
            var error = Mathf.DeltaAngle(cam.inputRotation.X, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
            var distance = new Vector2(to.X, to.Z).Length();
            s.step = $"walk to the monster: {error:0} degrees off, {distance:0.0} away, {crosshair.enemyhitobjectlist.Count} listed, hp {monster.npchp}, box {cam.boxcollider?.size}";
            if (MathF.Abs(error) < 20f && distance > 12f) s.Hold(KeyCode.W);
            else s.Release(KeyCode.W);
            if (MathF.Abs(error) < 4f && distance <= 14f && crosshair.enemyhitobjectlist.Contains(monster)) break;
            var step = Math.Clamp(error, -6f, 6f);
            if (x + step > Screen.width * 0.72f || x + step < Screen.width * 0.55f)
            {
                s.Press(false);
                yield return null;
                x = Screen.width * 0.63f;
                s.Point(new Vector2(x, y));
                yield return null;
                s.Press(true);
            }
            else
            {
                x += step;
                s.Point(new Vector2(x, y));
            }
            yield return null;
        }
        s.Press(false);
        s.Release(KeyCode.W);
        yield return s.Frames(5);
    }

    /// <summary>A step to the right and a stop: the view looks over the player's back, and sees then what the body hid.</summary>
    public static IEnumerator StepAside(PlayerScript s)
    {
        s.step = "step aside";
        s.Hold(KeyCode.D);
        yield return s.Frames(20);
        s.Release(KeyCode.D);
        yield return s.Frames(10);
    }

    public static IEnumerator Tap(PlayerScript s, KeyCode key)
    {
        s.Hold(key);
        yield return s.Frames(2);
        s.Release(key);
        yield return s.Frames(2);
    }
}
