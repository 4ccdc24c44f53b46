using System.Numerics;
using Engine;
using Game.session.records;
using Game.ui.hud;
using Game.ui.labels;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The one-second tick: the clock, cooldowns and countdowns, then while the local player exists regeneration and the
// culling of far entities; and the auto-potion check that follows it.
public partial class DatabaseManager
{
    internal void UpdateSecondCheck()
    {
        servermstime += 1000;
        foreach (var stack in dbitemsinventory)
            if (stack.cooldown > 0) stack.cooldown--;
        foreach (var skill in userskills)
            if (skill.cooldown >= 1) skill.cooldown--;
        if (logoutsec >= 1)
        {
            AddRedSystemChat("Logout Remainig Sec " + logoutsec);
            if (logoutsec == 1) LogoutRequest(LogoutRestarts());
            logoutsec--;
        }

        if (PlayerControl.instance is not { } control || !control.Exists() || !player.Exists()) return;
        if (control.returncount >= 1)
        {
            AddRedSystemChat("Return remaining sec " + control.returncount);
            if (control.returncount == 1) RespawnRequest();
            control.returncount--;
        }
        if (control.itemtelecount >= 1)
        {
            AddRedSystemChat("Teleport remaining sec " + control.itemtelecount);
            if (control.itemtelecount == 1)
            {
                if (FindItemInventory(control.useiteminventoryid) is { } scroll) UpdateCooldownInventory(scroll);
                UseItemInventoryRequest(control.useiteminventoryid);
            }
            control.itemtelecount--;
        }

        var at = player!.transform.position;
        keylist.Clear();
        foreach (var (userid, other) in recipients)
        {
            if (!other.Exists()) keylist.Add(userid);
            else
            {
                if (Vector3.Distance(at, other.transform.position) >= playerdistance) keylist.Add(userid);
                other.userdata.UpdateRegenData();
            }
        }
        // A player's spirit is registered under his id and goes with him, however near it is.
        Cull(recipients, recipientpets);

        userdata.UpdateRegenData();
        RefreshLabel(userdata);
        control.UpdatePlayerBuffStatus();
        BuffDisplay.instance?.RefreshBuffContent();
        UpdatePartyRegen();

        keylist.Clear();
        foreach (var (id, entity) in recipientnonplayers)
        {
            if (!entity.Exists()) keylist.Add(id);
            else
            {
                if (Vector3.Distance(at, entity.transform.position) >= playerdistance) keylist.Add(id);
                entity.UpdateDataSec();
            }
        }
        Cull(recipientnonplayers, null);
    }

    /// <summary>Destroys and unregisters the entries under the collected keys, and with them the entries of <paramref name="alongside"/> under the same keys.</summary>
    void Cull(Dictionary<int, NetworkTransformReceive> registry, Dictionary<int, NetworkTransformReceive>? alongside)
    {
        totalkey = keylist.Count;
        for (var i = 0; i < totalkey; i++)
        {
            var key = keylist[i];
            Unregister(registry, key);
            if (alongside != null) Unregister(alongside, key);
        }
    }

    static void Unregister(Dictionary<int, NetworkTransformReceive> registry, int key)
    {
        if (!registry.Remove(key, out var entry)) return;
        if (entry.Exists()) Destroy(entry.gameObject);
    }

    /// <summary>At most one HP and one MP potion a tick, when the share of the total maximum is at or below the chosen percentage.</summary>
    internal void CheckAutoHealthBar()
    {
        if (userdata.curhp <= 0) return;
        AutoDrink(autoitems[0], userdata.curhp, userdata.totalmaxhp);
        AutoDrink(autoitems[1], userdata.curmp, userdata.totalmaxmp);
    }

    void AutoDrink(AutoItem auto, int current, int max)
    {
        if (auto.itemid <= 0 || max <= 0 || current * 100.0 / max > auto.percentage) return;
        if (GetTotalAmountItemInventory(auto.itemid) <= 0)
        {
            auto.itemid = 0;
            return;
        }
        if (FindItemInventoryItemId(auto.itemid) is not { } stack || stack.cooldown > 0) return;
        UseItemInventoryRequest(stack);
        UpdateCooldownInventory(stack);
    }

    /// <summary>Ends the return and teleport countdowns and asks to be put back at the respawn point.</summary>
    public void RespawnRequest()
    {
        if (PlayerControl.instance is { } control) control.returncount = control.itemtelecount = 0;
        Send(NetMessage.respawn, new SFSObject());
    }

    /// <summary>The HUD's restart flag: whether a logout goes back to "Splash" rather than ending the program.</summary>
    static bool LogoutRestarts() => CanvasGameplay.instance?.restart ?? false;
}
