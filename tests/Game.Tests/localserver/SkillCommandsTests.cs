/*
 * Checks the skill bar and the room's action animations from both ends. Most tests drive the real
 * game client through Screens: create a character, enter the city, then compare what the client
 * holds with what the in-process server has stored. One edits the bar, logs in a second time and
 * finally opens the database file itself, so memory, session and disk are checked in that order.
 * The animation test needs no scenes and uses two bare network clients, which see a reply only
 * while they are being pumped.
 */
using Engine;
using Game.session;
using Game.session.records;
using Game.startup;
using Game.Tests.startup;
using Game.ui.skills;
using LocalServer.Skills;
using LocalServer.Storage;
using Net.Entities.Data;

namespace Game.Tests.localserver;

[Collection(GameCollection.Name)]
public sealed class SkillCommandsTests : IDisposable
{
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Starts the first character of the account, so one must have been created before the call.
    /// The wait covers both the scene change and the skill controller, because the tests read the
    /// controller's slots straight afterwards.
    /// </summary>
    void StartShooter()
    {
        var selection = CodeCharacterSelection.instance!;
        selection.ChooseCharacter(screens.Owner.userchars[0]);
        selection.StartPlayCharacter();
        screens.Until("the city with its bar", () => SceneManager.activeScene.name == CanvasManager.SceneCity && SkillController.instance.Exists());
        screens.host.Step(2);
    }

    // Skills of every job come after the job's own; the mech's skills are nobody's.
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 31, 32, 33 })]
    [InlineData(2, new[] { 13, 14, 15, 16, 17, 18, 31, 32, 33 })]
    public void A_new_character_knows_its_jobs_skills_and_those_of_every_job_and_gets_the_default_bar(int jobSteps, int[] skills)
    {
        // The second value of a case is how often the job is stepped on from the first one. No
        // step gives skills 1 to 6, two steps give 13 to 18, and both are followed by the shared
        // 31 to 33.
        screens.AsGuest();
        screens.Create("Archer", c =>
        {
            for (var i = 0; i < jobSteps; i++) c.NextJob();
        });
        StartShooter();
        var owner = screens.Owner;
        Assert.Equal(skills, owner.userskills.Select(s => s.skillid));
        // The default bar, by list index: 0 is the attack emote, 1 to 3 the first three skills, 4
        // the emotes entry, 5 to 8 the pets 1 to 4, and the rest is empty with id 0.
        Assert.Equal((SlotType.emoaction, SkillCommands.AttackEmote), (owner.charskillslots[0].slottype, owner.charskillslots[0].slotid));
        Assert.Equal(skills.Take(3), owner.charskillslots.Skip(1).Take(3).Select(s => s.slotid));
        Assert.Equal((SlotType.emoaction, SkillCommands.EmotesEmote), (owner.charskillslots[4].slottype, owner.charskillslots[4].slotid));
        // An entry that isn't a pet counts as 0 here, so a right number under a wrong slot type
        // still fails.
        Assert.Equal([1, 2, 3, 4], owner.charskillslots.Skip(5).Take(4).Select(s => s.slottype == SlotType.pet ? s.slotid : 0));
        Assert.All(owner.charskillslots.Skip(9), s => Assert.Equal(0, s.slotid));
        // The bar on screen uses the same indexes as the owner's list: with no job step, index 1
        // holds skill 1.
        Assert.Equal(skills[0], SkillController.instance!.CurrentSlots[1].id);
    }

    [Fact]
    public void A_bar_edited_in_the_map_is_stored_and_comes_back_at_the_next_login()
    {
        screens.AsAccount("ann", "secret22");
        // Two steps lead to the job that owns skills 13 to 18, so skill 17, placed below, is one
        // the character knows.
        screens.Create("Annabel", c => { c.NextJob(); c.NextJob(); });
        StartShooter();
        var bar = SkillController.instance!;
        // The bar's lock is switched first, then a skill is picked, and the press on the right
        // trigger puts it in the slot.
        bar.SetLock();
        bar.SetSelectSkill(screens.Owner.GetSkillById(17)!);
        bar.triggerright!.OnPointerDown(new Engine.UI.PointerEventData());
        var book = screens.game.Lobby.Accounts.Book;
        // The stored slots are keyed from 1 while the client's list counts from 0: key 4 here is
        // index 3 in the checks further down. The book belongs to the server, so it is read
        // through Invoke.
        screens.Until("stored", () => screens.game.Server.Invoke(() => book.Characters[0].Slots.ContainsKey(4)));

        // A new session logs in to the same account and starts the same character.
        screens.Owner.CloseSession();
        // The old owner object has to be gone before the login screen builds a new one; the step
        // after it lets the destruction take effect. What the second session shows can then come
        // only from the server.
        Engine.Object.Destroy(screens.Owner.gameObject);
        screens.host.Step();
        var login = screens.AtLogin();
        login.inputusername!.text = "ann";
        login.inputpass!.text = "secret22";
        login.Login();
        screens.Until("selection", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection && screens.Owner.userchars.Count == 1);
        screens.host.Step();
        StartShooter();
        // The owner's list and the visible bar are checked apart, since the first could be right
        // while the second wasn't filled from it.
        Assert.Equal((SlotType.skill, 17), (screens.Owner.charskillslots[3].slottype, screens.Owner.charskillslots[3].slotid));
        Assert.Equal(17, SkillController.instance!.CurrentSlots[3].id);

        // And it is in the database itself.
        screens.Owner.CloseSession();
        // The game with its server is shut down before the test opens the same file, so the check
        // reads what was written to disk and not the running server's book.
        screens.game.Dispose();
        using var db = new Database(screens.DatabaseFile);
        Assert.Equal(new StoredSlot(17, 0, 0), db.Book.Characters[0].Slots[4]);
    }

    /// <summary>
    /// The first two cases lie just outside slot numbers 1 to 40, the third has a good slot number
    /// with a slot type that is refused, and the fourth is valid except that its id is missing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "slotid")]
    [InlineData(41, 0, "slotid")]
    [InlineData(3, 5, "slotid")]
    [InlineData(3, 0, "missing")]
    public void A_slot_out_of_range_or_without_its_entry_is_refused_and_not_stored(int slotno, int slottype, string idkey)
    {
        screens.AsGuest();
        screens.Create("Archer");
        StartShooter();
        var data = new SFSObject();
        // The key of the id comes from the case: with "missing" the 13 is sent under a name the
        // request doesn't use, so slotid is absent while the other entries stay valid.
        foreach (var (k, v) in new[] { (idkey, 13), ("slotno", slotno), ("slottype", slottype), ("amount", 0), ("serialno", 0) }) data.PutInt(k, v);
        screens.Owner.sfs.Send(new Net.Requests.ExtensionRequest("usk", data, screens.Owner.sfs.LastJoinedRoom));
        // Being received is not yet being handled. The idle time lets the handler finish,
        // otherwise the empty slots below would prove nothing.
        screens.Until("received", () => screens.game.Server.ReceivedCount("usk") == 1);
        screens.Idle();
        Assert.Empty(screens.game.Server.Invoke(() => screens.game.Lobby.Accounts.Book.Characters[0].Slots));
        Assert.Contains(screens.game.Server.Log, line => line.Contains("usk"));
    }

    /// <summary>
    /// A network client without the game around it. Its replies are kept in order of arrival and
    /// are not removed by reading.
    /// </summary>
    sealed class Peer
    {
        public readonly Net.SmartFox sfs = new();
        public readonly List<(string cmd, ISFSObject data)> replies = [];

        /// <summary>
        /// Returns only once the client is in the wanted room. The listeners are added before
        /// connecting so that no event is missed, and each wait is needed because the next request
        /// depends on the one before: connected, logged in and put in the lobby, then moved to the
        /// room.
        /// </summary>
        public Peer(Screens screens, string room)
        {
            sfs.AddEventListener(Net.Core.SFSEvent.EXTENSION_RESPONSE, e => replies.Add(((string)e.Params["cmd"], (ISFSObject)e.Params["params"])));
            var joined = "";
            sfs.AddEventListener(Net.Core.SFSEvent.ROOM_JOIN, e => joined = ((Net.Entities.Room)e.Params["room"]).Name);
            sfs.Connect(new Net.ConfigData { Host = "127.0.0.1", Port = screens.game.Server.Port, Zone = screens.game.Server.Zone });
            Pump(screens, () => sfs.IsConnected);
            var guest = new SFSObject();
            guest.PutBool("guest", true);
            sfs.Send(new Net.Requests.LoginRequest("guest", "", screens.game.Server.Zone, guest));
            Pump(screens, () => joined == "lobby");
            sfs.Send(new Net.Requests.JoinRoomRequest(room));
            Pump(screens, () => joined == room);
        }

        /// <summary>
        /// Events wait in the client's queue until ProcessEvents raises them, so the condition is
        /// tested after each round of processing.
        /// </summary>
        public void Pump(Screens screens, Func<bool> done) => screens.Until("peer", () =>
        {
            sfs.ProcessEvents();
            return done();
        });

        public void Send(string cmd, ISFSObject data) => sfs.Send(new Net.Requests.ExtensionRequest(cmd, data, sfs.LastJoinedRoom));
    }

    [Fact]
    public void Attack_skill_and_emote_animations_reach_the_rest_of_the_room_with_the_senders_id()
    {
        var a = new Peer(screens, "arena");
        var b = new Peer(screens, "arena");
        var attack = new SFSObject();
        attack.PutBool("a", true);
        a.Send("A", attack);
        var skill = new SFSObject();
        skill.PutInt("K", 13);
        skill.PutBool("c", true);
        a.Send("K", skill);
        var emote = new SFSObject();
        emote.PutInt("ea", 12);
        a.Send("ea", emote);
        b.Pump(screens, () => b.replies.Count(r => r.cmd is "A" or "K" or "ea") == 3);
        var id = a.sfs.MySelf!.Id;
        // ToDictionary throws on a repeated key, so this also proves that the three replies are
        // one of each command.
        var got = b.replies.Where(r => r.cmd is "A" or "K" or "ea").ToDictionary(r => r.cmd, r => r.data);
        Assert.Equal((id, true), (got["A"].GetInt("i"), got["A"].GetBool("a")));
        Assert.Equal((id, 13, true), (got["K"].GetInt("i"), got["K"].GetInt("K"), got["K"].GetBool("c")));
        Assert.Equal((id, 12), (got["ea"].GetInt("i"), got["ea"].GetInt("ea")));
        // One round of processing for the sender, so that an echo already delivered to it would be
        // in its replies before their absence is checked.
        a.Pump(screens, () => true);
        Assert.DoesNotContain(a.replies, r => r.cmd is "A" or "K" or "ea");
        a.sfs.Disconnect();
        b.sfs.Disconnect();
    }
}
