/*
 * Gives tests a logged-in fighter with a HUD who can own spirits, and builds the server messages
 * that bring them out or change them. Own adds the record, and Spawn then sends the "psp" that
 * turns it into an object. The record must come first, because a "psp" with an unknown serial
 * number creates nothing.
 */
using System.Numerics;
using Engine;
using Game.session.records;
using Game.Tests.ui;
using Game.ui.hud;
using Game.world;
using Net.Entities.Data;
using static Game.Tests.session.ServerObjects;

namespace Game.Tests.world;

/// <summary>The fighter over loopback with the HUD, owning spirits; <see cref="Spawn"/> brings one out as the server's "psp" does.</summary>
public sealed class OwnSpirit : IDisposable
{
    public const int HealingFairy = 1, FireImp = 2;
    public readonly Fighter f = new();
    public readonly CanvasGameplay hud;

    public OwnSpirit()
    {
        WorldTemplates.RegisterAll();
        hud = Engine.Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        f.db.player = f.control.gameObject;
        f.session.host.Step();
        // Marked last, so that tests counting sent packets leave out those of the set-up.
        f.Mark();
    }

    public int OwnId => f.db.sfs.MySelf!.Id;

    public PetController? Controller => f.control.petcontroller;

    /// <summary>Gives the account a spirit record.</summary>
    public UserPet Own(int slotno, int petid, int curhp, bool active, int serialno = 0)
    {
        var o = new SFSObject();
        o.PutInt("ci", 1);
        o.PutInt("SN", slotno);
        o.PutInt("pid", petid);
        o.PutInt("h", curhp);
        // A serial number of 0 asks for one made from the slot: slot 1 gets 101.
        o.PutInt("sn", serialno == 0 ? 100 + slotno : serialno);
        o.PutBool("a", active);
        var pet = new UserPet(Wire(o));
        f.db.userpets.Add(pet);
        return pet;
    }

    /// <summary>The own "psp" for the spirit of that serial number at that place, then one frame.</summary>
    public PetController? Spawn(int serialno, int petid, Vector3 at)
    {
        f.db.Dispatch("psp", Wire(Psp(OwnId, serialno, petid, at)));
        // The frame lets the new spirit's scripts run, so its cooldown has already dropped by one
        // frame when the caller gets it.
        f.session.host.Step();
        return Controller;
    }

    public static SFSObject Psp(int owner, int serialno, int petid, Vector3 at)
    {
        var o = new SFSObject();
        o.PutInt("i", owner);
        o.PutInt("sn", serialno);
        o.PutInt("pid", petid);
        o.PutFloat("x", at.X);
        o.PutFloat("y", at.Y);
        o.PutFloat("z", at.Z);
        return o;
    }

    public void Dispatch(string cmd, params (string key, int value)[] ints)
    {
        // Carries whole numbers only; a message with a position is built by Psp.
        var o = new SFSObject();
        foreach (var (key, value) in ints) o.PutInt(key, value);
        f.db.Dispatch(cmd, Wire(o));
    }

    public void Dispose() => f.Dispose();
}
