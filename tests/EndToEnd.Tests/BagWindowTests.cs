/*
 * Plays the game in a real window against a local server in the same process and checks what the
 * player sees. Each test hands a scripted coroutine to LocalGameRun.Run; the script clicks and
 * presses keys, stores texts and positions in a shared Seen object and saves screenshots under
 * fixed names in the data folder. The assertions after the run read only those records, so a
 * script must capture each state before it moves on. Both scripts begin with Hurt, which leaves
 * the player at about 100 HP so that a potion has something to heal.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.UI;
using Game.session;
using Game.ui.hud;
using Game.ui.inventory;
using Game.world;
using LocalServer;
using LocalServer.Items;
using Net.Entities.Data;

namespace EndToEnd.Tests;

/// <summary>A new Shooter's starting bag in a real window: potions drunk from the bag and from the skill bar, a bow worn, a mech ridden from its key.</summary>
[Collection("Window")]
public class BagWindowTests
{
    const int TrainingBow = 11021;

    sealed class Seen
    {
        /// <summary>
        /// Folder where the script saves its screenshots; the test sets it to the data folder and
        /// opens the same file names there after the run.
        /// </summary>
        public string shots = "";
        /// <summary>
        /// Amount text of the potion cell, before the double click and after it.
        /// </summary>
        public string[] counts = ["", ""];
        public string[] attack = ["", ""];
        /// <summary>
        /// Screen rectangle of the attack text, taken while the panel is open, so that the test can
        /// compare just that area in two screenshots.
        /// </summary>
        public Rect attackText;
        /// <summary>
        /// Position when the engine has started, and again after the walk.
        /// </summary>
        public System.Numerics.Vector3[] mechAt = new System.Numerics.Vector3[2];
    }

    [Fact]
    public void A_potion_double_clicked_in_the_bag_heals_and_counts_down_and_a_worn_bow_raises_the_status_attack()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("bag-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        // The HP checks compare against 100 and 150, so damage taken during the run would upset
        // them; spawn immunity is set to ten minutes.
        game.World.SpawnImmuneSeconds = 600;
        var seen = new Seen { shots = data };
        // The screenshots below exist only once the script has played through, so nothing may be
        // read from disk or from seen before this call returns.
        LocalGameRun.Run(game, data, new PlayerScript(s => PlayBag(s, game, seen), maxFrames: 3000));
        var hurt = new Screenshot(Path.Combine(data, "hurt.png"));
        var healed = new Screenshot(Path.Combine(data, "healed.png"));
        var status = new Screenshot(Path.Combine(data, "status.png"));
        var equipped = new Screenshot(Path.Combine(data, "equipped.png"));
        hurt.Keep("bag-hurt.png");
        healed.Keep("bag-healed.png");
        equipped.Keep("bag-equipped.png");

        // The pile starts at ten, and one double click must use up exactly one potion.
        Assert.Equal(["10", "9"], seen.counts);
        var (before, after) = (RedBar(hurt), RedBar(healed));
        Assert.True(after > before + 500, $"the HP bar did not grow: {before} red pixels hurt, {after} healed");
        // The bow adds 10 to the attack of 30 shown without it.
        Assert.Equal(["30", "40"], seen.attack);
        var r = seen.attackText;
        // Seen.attack holds the text objects' strings; this compares drawn pixels, so a text that
        // changed in memory but not on screen fails here.
        Assert.True(equipped.Changed(status, (int)r.x, (int)r.y, (int)r.width, (int)r.height) > 5, "the status attack text did not change");
    }

    [Fact]
    public void A_potion_put_on_the_skill_bar_heals_from_its_key_and_a_mech_key_brings_the_mech_that_starts_and_walks()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("bag-mech-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        game.World.SpawnImmuneSeconds = 600;
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => PlayBarAndMech(s, game, seen), maxFrames: 3500));
        var hurt = new Screenshot(Path.Combine(data, "hurt.png"));
        var healed = new Screenshot(Path.Combine(data, "healed.png"));
        var starting = new Screenshot(Path.Combine(data, "starting.png"));
        var riding = new Screenshot(Path.Combine(data, "riding.png"));
        hurt.Keep("bar-hurt.png");
        healed.Keep("bar-healed.png");
        starting.Keep("mech-starting.png");
        riding.Keep("mech-riding.png");

        var (before, after) = (RedBar(hurt), RedBar(healed));
        Assert.True(after > before + 500, $"the HP bar did not grow: {before} red pixels hurt, {after} healed");
        // The engine start bar fills in the cast colour below the middle while the mech starts, and is gone after.
        Assert.True(CastColoured(starting) > 100, "no engine start bar while the mech starts");
        Assert.True(CastColoured(riding) < 20, "the engine start bar is still up");
        // The script waits for more than 2 units of movement, so the limit of 1 leaves room for
        // the mech settling after the key is released.
        Assert.True(System.Numerics.Vector3.Distance(seen.mechAt[0], seen.mechAt[1]) > 1f, $"the mech did not move: {seen.mechAt[0]} to {seen.mechAt[1]}");
    }

    /// <summary>
    /// Counts strongly red pixels in the top left part of the frame, a third of its width by a
    /// sixth of its height, where the HP bar is looked for. The count grows with the bar, so two
    /// screenshots can be compared without knowing its exact place.
    /// </summary>
    static int RedBar(Screenshot shot)
    {
        var n = 0;
        for (var y = 0; y < shot.height / 6; y++)
            for (var x = 0; x < shot.width / 3; x++)
            {
                // Screenshot rows count from the bottom, so the row is flipped to start at the
                // top: in a frame 720 high, y runs from 0 to 119 and reads rows 719 down to 600.
                var (r, g, b) = shot.At(x, shot.height - 1 - y);
                if (r > 150 && g < 80 && b < 80) n++;
            }
        return n;
    }

    // The engine start bar: 300 × 26 at 160 below the middle.
    static int CastColoured(Screenshot shot)
    {
        var (cx, cy) = (shot.width / 2, shot.height / 2 - 160);
        // The counted box is 290 by 20 around the bar's centre, 5 pixels inside each end and 3
        // inside the top and bottom, so the bar's edge is left out.
        return shot.CountNear(cx - 145, cy - 10, 290, 20, CanvasGameplayTemplate.CastColor, 40);
    }

    /// <summary>Into the arena with the starting bag, then the server puts the player at 100 HP.</summary>
    static IEnumerator Hurt(PlayerScript s, LocalGame game, string shots)
    {
        // The arena must be reached first, because the player looked up on the server below has to
        // be in the world.
        yield return ArenaRoad.EnterAsShooter(s);
        var session = DatabaseManager.instance!;
        yield return s.Until("the starting bag", () => session.dbitemsinventory.Count == ItemCommands.FirstSlots);
        // Single throws unless exactly one user is on the server, which holds as this window is
        // the one client.
        var user = game.Server.Users.Single();
        // The HP is set through the server's Invoke, and the client is then told with an "h"
        // message carrying the user id and the same value. Both sides have to agree, or the potion
        // would heal from a different number than the one the bar shows.
        game.Server.Invoke(() => game.World.PlayerOf(user)!.CurHp = 100);
        var hp = SFSObject.NewInstance();
        hp.PutInt("i", user.Id);
        hp.PutInt("h", 100);
        game.Server.PushToUser(user, "h", hp);
        // Accepts 100 to 109, so a small rise between the message and this check does not stall
        // the wait, while full health does not pass.
        yield return s.Until("hurt", () => session.userdata.curhp is >= 100 and < 110);
        yield return s.Frames(5);
        // The picture is taken of a frame still to come, so the script idles for three frames
        // before it changes anything on screen.
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "hurt.png"));
        yield return s.Frames(3);
    }

    /// <summary>
    /// Index of the item in the bag list, which is also the number in its cell's name and its index
    /// in listitemslotui. It is -1 when the item is not in the bag, and no cell is then found.
    /// </summary>
    static int Position(int itemid) => DatabaseManager.instance!.dbitemsinventory.FindIndex(st => st.itemid == itemid);

    static IEnumerator PlayBag(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return Hurt(s, game, seen.shots);
        var session = DatabaseManager.instance!;
        yield return s.Click("BagButton");
        yield return s.Until("the bag open", () => InventoryDisplay.instance is { isActiveAndEnabled: true });
        var window = InventoryDisplay.instance!;
        var potion = Position(ItemCommands.HealingPotion);
        seen.counts[0] = window.listitemslotui[potion].txtamount!.text;
        yield return DoubleClick(s, "Cell" + potion);
        // Waits for both effects of the potion. The limit of 150 lies above the 109 that Hurt lets
        // through, so the condition cannot hold before the potion works.
        yield return s.Until("healed and one potion less", () => session.userdata.curhp > 150 && window.listitemslotui[potion].txtamount!.text != seen.counts[0]);
        seen.counts[1] = window.listitemslotui[potion].txtamount!.text;
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "healed.png"));
        yield return s.Frames(3);

        yield return s.Click("StatusButton");
        yield return s.Until("the status panel", () => window.statusinfoui!.activeInHierarchy);
        seen.attack[0] = window.txtpatk!.text;
        // Measured before the bow is worn, while the panel is laid out; status.png and
        // equipped.png are later compared inside this rectangle.
        seen.attackText = window.txtpatk.rectTransform.GetScreenRect();
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "status.png"));
        yield return s.Frames(3);
        // The position is looked up again here instead of being reused, since the potion was used
        // in between.
        yield return DoubleClick(s, "Cell" + Position(TrainingBow));
        yield return s.Until("the bow worn", () => window.txtpatk.text != seen.attack[0]);
        seen.attack[1] = window.txtpatk.text;
        // Checked inside the script because it needs the live window; the bow has to sit in the
        // first equipment slot.
        Assert.Equal(TrainingBow, window.listitemequipui[0].itemid);
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "equipped.png"));
        yield return s.Frames(3);
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the bag closed", () => InventoryDisplay.instance is { isActiveAndEnabled: false });
    }

    static IEnumerator PlayBarAndMech(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return Hurt(s, game, seen.shots);
        var session = DatabaseManager.instance!;
        // Unlock the bar, pick the potion in the bag, place it on the bar's right button, lock the bar again.
        yield return s.Click("Lock");
        yield return ArenaRoad.Tap(s, CanvasGameplay.InventoryKey);
        yield return s.Until("the bag open", () => InventoryDisplay.instance is { isActiveAndEnabled: true });
        yield return s.Click("Cell" + Position(ItemCommands.HealingPotion));
        // Clicking the bar button does something useful only after the bag click has put the
        // controller into its selecting state, so the script waits for that flag.
        yield return s.Until("the potion picked", () => Game.ui.skills.SkillController.instance!.isSelectSkillUI);
        yield return s.Click("Right");
        yield return s.Click("Lock");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the bag closed", () => InventoryDisplay.instance is { isActiveAndEnabled: false });
        // The fourth slot key is the one that answers to the "Right" button filled above. The bag
        // is closed by now, so the healing comes from the bar.
        yield return ArenaRoad.Tap(s, Game.ui.skills.SkillController.SlotKeys[3]);
        yield return s.Until("healed from the bar", () => session.userdata.curhp > 150);
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "healed.png"));
        yield return s.Frames(3);

        yield return s.Click("BagButton");
        yield return s.Until("the bag open again", () => InventoryDisplay.instance is { isActiveAndEnabled: true });
        yield return DoubleClick(s, "Cell" + Position(ItemCommands.MechKey));
        // Matches only an object that is found and active; a missing or hidden one keeps the wait
        // going.
        yield return s.Until("the engine starting", () => GameObject.Find("StartEngineUI") is { activeInHierarchy: true });
        yield return s.Click("CloseInventory");
        // The bar fills gradually, so ten frames pass to give it enough coloured pixels for the
        // test's limit of 100. The capture still has to come before the engine has started, when
        // the bar disappears.
        yield return s.Frames(10);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "starting.png"));
        yield return s.Frames(3);
        var control = PlayerControl.instance!;
        // The start position is read only after the flag clears, so that the distance measured
        // belongs to the walk alone.
        yield return s.Until("the engine started", () => !control.isstartmech);
        seen.mechAt[0] = control.transform.position;
        s.Hold(KeyCode.W);
        yield return s.Until("the mech walked", () => System.Numerics.Vector3.Distance(seen.mechAt[0], control.transform.position) > 2f);
        s.Release(KeyCode.W);
        seen.mechAt[1] = control.transform.position;
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "riding.png"));
        yield return s.Frames(3);
    }

    /// <summary>Two clicks on consecutive frames; when slow frames let the wait end between them, the cell read singles, and it is tried again.</summary>
    static IEnumerator DoubleClick(PlayerScript s, string cell)
    {
        var doubled = false;
        // Success is read from the game's own log: the flag is set once a message starts with
        // "double click", and it stays set.
        void Watch(LogEntry e) => doubled |= e.message.StartsWith("double click", StringComparison.Ordinal);
        Log.Written += Watch;
        try
        {
            // Up to three tries, ending early as soon as a double click was logged.
            for (var tries = 0; tries < 3 && !doubled; tries++)
            {
                RectTransform? target = null;
                yield return s.Until("find " + cell, () => (target = GameObject.Find(cell)?.GetComponent<RectTransform>()) is { gameObject.activeInHierarchy: true });
                var slot = target!.GetComponent<ItemSlotUI>()!;
                s.Point(target.GetScreenRect().center);
                // One frame passes so that the pointer is over the cell before the button goes
                // down.
                yield return null;
                for (var i = 0; i < 2; i++)
                {
                    // Press and release each get a frame of their own, so the two clicks take four
                    // frames in all.
                    s.Press(true);
                    yield return null;
                    s.Press(false);
                    yield return null;
                }
                // The slot's counter returns to zero once its clicks have been dealt with, so a
                // further try does not add to the clicks of this one.
                yield return s.Until("the clicks counted on " + cell, () => slot.clickcount == 0);
            }
        }
        finally
        {
            // Runs on failure too, so the handler does not stay attached to the log for later
            // tests.
            Log.Written -= Watch;
        }
        if (!doubled) throw new InvalidOperationException("no double click on " + cell);
    }
}
