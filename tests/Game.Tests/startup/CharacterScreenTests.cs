/*
 * Exercises the character selection and creation screens, including the nickname rules and
 * deletion. Some tests hand a made-up roster straight to the session owner with Dispatch("U"),
 * which updates the slots at once. Others create, delete or start characters through the local
 * server and wait with Until for its answer. The selection and creation screens are reached
 * through static instances, which must be fetched again after a scene change.
 */
using Engine;
using Game.Tests.session;
using Game.startup;
using LocalServer.Accounts;
using LocalServer.Characters;
using Net.Entities.Data;
using Game.session.catalogue;
using Game.session.records;

namespace Game.Tests.startup;

[Collection(GameCollection.Name)]
public sealed class CharacterScreenTests : IDisposable
{
    readonly Screens screens = new();

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Character i gets id 10 + i, the name "hero" and i, and stats scaled by i. Number 2 is thus
    /// id 12 with fame 10 of 200 and skill points 2 of 4, the numbers the tests expect. Without
    /// lastcharid the key is left out of the reply, not sent as 0.
    /// </summary>
    static SFSObject Roster(int count, int? lastcharid = null)
    {
        var chars = new SFSArray();
        for (var i = 1; i <= count; i++)
        {
            var c = ServerObjects.Character(10 + i, "hero" + i, userid: 1, race: i % 3, job: i % 5, male: 1,
                curfame: 5 * i, totalfame: 100 * i, curskillpoin: i, maxskillpoin: 2 * i);
            chars.AddSFSObject(c);
        }
        var reply = new SFSObject();
        if (lastcharid is { } last) reply.PutInt("lastcharid", last);
        reply.PutDouble("adsendtime", 1234);
        reply.PutSFSArray("chardata", chars);
        reply.PutSFSArray("charequipdata", new SFSArray());
        return reply;
    }

    static bool[] Shown(CodeCharacterSelection selection) => selection.charslotsui.Select(s => s!.gameObject.activeSelf).ToArray();

    /// <summary>
    /// With four characters one slot is free and the creation scene opens; with five the request
    /// ends in a message. Rows with null check the slots only.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, null)]
    [InlineData(4, CanvasManager.SceneCreateCharacter)]
    [InlineData(5, "Character Slot Full")]
    public void Slots_show_the_roster_and_creation_is_refused_at_five(int count, string? createGives)
    {
        var selection = screens.AsGuest();
        screens.Owner.Dispatch("U", ServerObjects.Wire(Roster(count)));

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < count).ToArray(), Shown(selection));
        // The slot shows total fame, 100, not the current fame of 5.
        if (count > 0) Assert.Equal(("hero1", "100"), (selection.charslotsui[0]!.txtname!.text, selection.charslotsui[0]!.txtfame!.text));
        if (createGives is null) return;
        selection.LoadCreateCharacter();
        screens.Idle(50);
        Assert.Equal(createGives, count == 5 ? screens.Info : SceneManager.activeScene.name);
    }

    /// <summary>
    /// Choosing the last played character also copies its name, fame and skill points into the
    /// session owner. The second reply lacks lastcharid, and the choice of 12 must survive it.
    /// </summary>
    [Fact]
    public void The_roster_reply_chooses_the_last_played_character_and_without_lastcharid_keeps_it()
    {
        var selection = screens.AsGuest();
        var owner = screens.Owner;
        owner.Dispatch("U", ServerObjects.Wire(Roster(3, lastcharid: 12)));
        Assert.Equal((12, 12, "hero2", 10, 200, 2, 4), (selection.selectcharid, owner.userdata.charid, owner.userdata.nick, owner.curfame, owner.totalfame, owner.curskillpoin, owner.maxskillpoin));
        Assert.Equal(1234, owner.adsendtime);
        Assert.Equal(Catalogue.GetPlayerChildNumber(2, 2, true), ActiveModel(selection.MainPlayer!));

        owner.Dispatch("U", ServerObjects.Wire(Roster(3)));
        Assert.Equal(12, selection.selectcharid);
    }

    [Fact]
    public void A_last_played_id_in_no_slot_chooses_nothing_until_a_slot_is_pressed()
    {
        var selection = screens.AsGuest();
        screens.Owner.Dispatch("U", ServerObjects.Wire(Roster(2, lastcharid: 99)));
        Assert.Equal(0, selection.selectcharid);

        selection.StartPlayCharacter();
        Assert.Equal("Select Your Character", screens.Info);
        // Hides the first message, so that the same text seen next must come from the delete
        // button.
        screens.Shell.infoUI!.SetActive(false);
        selection.ShowDeletePopUp();
        Assert.Equal("Select Your Character", screens.Info);
        Assert.False(selection.deleteui!.activeSelf);

        selection.charslotsui[1]!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(12, selection.selectcharid);
    }

    /// <summary>
    /// The mark moves with the choice. The third reply has only two characters, so the slot marked
    /// before is now hidden and must lose its mark.
    /// </summary>
    [Fact]
    public void The_chosen_slot_alone_is_marked_and_a_hidden_slot_never_is()
    {
        var selection = screens.AsGuest();
        screens.Owner.Dispatch("U", ServerObjects.Wire(Roster(3, lastcharid: 12)));
        bool[] Marked() => selection.charslotsui.Select(s => s!.chosenmark!.activeSelf).ToArray();
        Assert.Equal([false, true, false, false, false], Marked());

        screens.host.Click(selection.charslotsui[2]!.GetComponent<Engine.UI.RectTransform>()!);
        Assert.Equal(13, selection.selectcharid);
        Assert.Equal([false, false, true, false, false], Marked());

        screens.Owner.Dispatch("U", ServerObjects.Wire(Roster(2, lastcharid: 11)));
        Assert.Equal([true, false, false, false, false], Marked());
        selection.ResetHideAll();
        Assert.Equal([false, false, false, false, false], Marked());
    }

    [Fact]
    public void Enter_in_the_nickname_field_creates_the_character()
    {
        screens.AsGuest();
        screens.Load(CanvasManager.SceneCreateCharacter);
        var creation = CodeChooseCharacter.instance!;
        // The click puts the focus into the field, which the typed text and the Enter key need.
        screens.host.Click(creation.inputnick!.GetComponent<Engine.UI.RectTransform>()!);
        screens.host.Type("Selene");
        screens.host.TapWithinFrame(KeyCode.Return);
        screens.Until("rgc", () => screens.game.Server.ReceivedCount("rgc") == 1);
        Assert.Equal("Selene", screens.Owner.userdata.nick);
    }

    /// <summary>
    /// Gives the index of the one active child, or -1 when none is active, and fails the test if
    /// two models are shown at once.
    /// </summary>
    static int ActiveModel(GameObject parent)
    {
        var active = parent.transform.Children.Select((t, i) => (t, i)).Where(x => x.t.gameObject.activeSelf).Select(x => x.i).ToList();
        Assert.True(active.Count <= 1, "more than one model shown");
        return active.Count == 0 ? -1 : active[0];
    }

    /// <summary>
    /// Guardian is the first job and Warrior the last, so stepping back from Guardian gives Warrior
    /// and stepping forward returns. Two steps back give Sorcerer. The races form a ring of three:
    /// one change gives Akhan, and two more lead back to Human.
    /// </summary>
    [Fact]
    public void A_female_Akhan_Sorcerer_shows_model_23_and_the_jobs_wrap_both_ways()
    {
        screens.AsGuest();
        screens.Load(CanvasManager.SceneCreateCharacter);
        var creation = CodeChooseCharacter.instance!;
        var record = screens.Owner.userdata;
        Assert.Equal((true, Races.Human, JobType.Guardian, "Guardian", 0), (record.isMale, record.selectrace, record.selectjob, creation.txtclassname!.text, ActiveModel(creation.MainPlayer!)));

        creation.PrevJob();
        Assert.Equal((JobType.Warrior, "Warrior"), (record.selectjob, creation.txtclassname.text));
        creation.NextJob();
        Assert.Equal((JobType.Guardian, "Guardian"), (record.selectjob, creation.txtclassname.text));

        creation.ChangeGender(false);
        creation.ChangeRaces();
        creation.PrevJob();
        creation.PrevJob();
        Assert.Equal((Races.Akhan, JobType.Sorcerer), (record.selectrace, record.selectjob));
        Assert.Equal(23, ActiveModel(creation.MainPlayer!));
        creation.ChangeRaces();
        creation.ChangeRaces();
        Assert.Equal(Races.Human, record.selectrace);
    }

    /// <summary>
    /// "Rook" has exactly the minimum of four characters. "GODLY" shows that capitals do not get
    /// round the filter. "the gm here" is refused while "gmhero" passes, so a short entry counts
    /// only when a blank follows it.
    /// </summary>
    [Theory]
    [InlineData("abc", "nick minimum 4 character")]
    [InlineData("GODLY", "improper username")]
    [InlineData("the gm here", "improper username")]
    [InlineData("my mod", null)]
    [InlineData("gmhero", null)]
    [InlineData("Rook", null)]
    public void The_nickname_is_checked_for_length_then_the_filter(string nick, string? refusal)
    {
        screens.AsGuest();
        screens.Load(CanvasManager.SceneCreateCharacter);
        var creation = CodeChooseCharacter.instance!;
        creation.inputnick!.text = nick;
        creation.RegisterNewCharacter();

        Assert.Equal(refusal, screens.Info);
        // An accepted name must reach the server. For a refused one the test idles first, so that
        // a packet sent by mistake would have time to arrive and be counted.
        if (refusal is null) screens.Until("rgc", () => screens.game.Server.ReceivedCount("rgc") == 1);
        else
        {
            screens.Idle(50);
            Assert.Equal(0, screens.game.Server.ReceivedCount("rgc"));
        }
    }

    /// <summary>
    /// Entries must be distinct and in lower case. The two trailing blanks are part of the match,
    /// so trimming the list fails here.
    /// </summary>
    [Fact]
    public void The_nickname_filter_holds_66_entries_two_of_them_ending_in_a_blank()
    {
        screens.AsGuest();
        screens.Load(CanvasManager.SceneCreateCharacter);
        var filter = CodeChooseCharacter.instance!.listblocknick;
        Assert.Equal(66, filter.Count);
        Assert.Equal(66, filter.Distinct().Count());
        Assert.All(filter, e => Assert.Equal(e.ToLowerInvariant(), e));
        Assert.Equal(2, filter.Count(e => e.EndsWith(' ')));
    }

    [Fact]
    public void A_guest_deletes_without_a_password_field()
    {
        var selection = screens.AsGuest();
        screens.Create("Tamsin");
        // Creating a character goes through another scene, so the selection screen held before is
        // stale and must be fetched again.
        selection = CodeCharacterSelection.instance!;
        selection.charslotsui[0]!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        selection.ShowDeletePopUp();
        Assert.False(selection.inputpass!.gameObject.activeSelf);

        selection.DeleteCharacter();
        Assert.False(selection.deleteui!.activeSelf);
        screens.Until("roster emptied", () => screens.Owner.userchars.Count == 0);
        Assert.Equal([false, false, false, false, false], Shown(selection));
        Assert.Empty(screens.game.Lobby.Accounts.Book.Characters);
    }

    /// <summary>
    /// An empty password is refused on the spot and leaves the popup open. A wrong one is sent: the
    /// popup closes and the field is cleared at once, and the refusal comes later from the server,
    /// with the character still there. Only the right password empties the roster.
    /// </summary>
    [Fact]
    public void An_account_deletes_only_with_its_password_and_the_popup_forgets_the_typed_one()
    {
        screens.AsAccount("vera", "secret1");
        screens.Create("Vesper");
        var selection = CodeCharacterSelection.instance!;
        selection.charslotsui[0]!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        selection.ShowDeletePopUp();
        Assert.True(selection.inputpass!.gameObject.activeSelf);

        selection.DeleteCharacter();
        Assert.Equal("Password is Empty", screens.Info);
        Assert.True(selection.deleteui!.activeSelf);

        selection.inputpass.text = "wrong!";
        selection.DeleteCharacter();
        Assert.Equal("", selection.inputpass.text);
        Assert.False(selection.deleteui.activeSelf);
        screens.Until("refusal", () => screens.Info == CharacterCommands.WrongPassword);
        Assert.Single(screens.Owner.userchars);

        selection.ShowDeletePopUp();
        selection.inputpass.text = "secret1";
        selection.DeleteCharacter();
        screens.Until("roster emptied", () => screens.Owner.userchars.Count == 0);
        Assert.Equal("", selection.inputpass.text);
    }

    [Fact]
    public void Start_sends_the_chosen_character_and_an_empty_nick_becomes_a_number()
    {
        var selection = screens.AsGuest();
        screens.Create("Odile");
        selection = CodeCharacterSelection.instance!;
        selection.charslotsui[0]!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        // Emptied after the slot is pressed, so that choosing the character cannot fill the name
        // in again.
        screens.Owner.userdata.nick = "";
        selection.StartPlayCharacter();

        Assert.InRange(int.Parse(screens.Owner.userdata.nick), 1000, 99999);
        screens.Until("city", () => SceneManager.activeScene.name == CanvasManager.SceneCity);
        // The server has stored the started character as the account's last played one.
        Assert.Equal(screens.Owner.userchars[0].charid, screens.game.Lobby.Accounts.Book.Accounts.Single().LastCharId);
    }
}
