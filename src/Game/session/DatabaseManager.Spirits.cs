using System.Numerics;
using Engine;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.spirits;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The own spirit: made by "psp" for the own id beside the local player and removed by the own "prm"; its HP from
// the spirit results, shown by its controller and the spirit window.
public partial class DatabaseManager
{
    /// <summary>The own spirit from the account's spirit of that serial number; nothing while one is out.</summary>
    void SpawnOwnPet(ISFSObject data, Pet row)
    {
        if (PlayerControl.instance is not { } control || control.petcontroller.Exists()) return;
        var position = new Vector3(data.GetFloat(NetMessage.posx), data.GetFloat(NetMessage.posy), data.GetFloat(NetMessage.posz));
        if (userpets.GetUserPetBySerialno(data.GetInt("sn")) is not { } own) return;
        if (Templates.Get(row.prefabpet) is not { } template)
        {
            Log.Warning("no spirit template \"" + row.prefabpet + "\"");
            return;
        }
        var pet = Instantiate(template);
        if (pet.GetComponent<PetController>() is not { } controller)
        {
            Destroy(pet);
            return;
        }
        pet.tag = "Untagged";
        // At once: it must not ease toward the origin for a frame.
        DestroyImmediate(pet.GetComponent<NetworkTransformReceive>());
        control.petcontroller = controller;
        pet.transform.position = position;
        controller.UpdatePetData(own, row);
        controller.SpawnTrigger();
        controller.SpawnHud(own, row);
    }

    void RemoveOwnPet()
    {
        if (PlayerControl.instance is not { } control || !control.petcontroller.Exists()) return;
        Destroy(control.petcontroller!.gameObject);
        control.petcontroller = null;
    }

    /// <summary>The own spirit and the spirit window show the active spirit's HP.</summary>
    void UpdateOwnSpiritHealth()
    {
        if (userpets.GetUserPetByActivate() is { } own && PlayerControl.instance?.petcontroller is { } controller && controller.Exists())
            controller.UpdateHealth(own);
        PetDisplay.instance?.RefreshContent();
    }

    /// <summary>The own spirit's object, while it is out.</summary>
    static Transform? OwnSpirit() => PlayerControl.instance?.petcontroller is { } controller && controller.Exists() ? controller.transform : null;
}
