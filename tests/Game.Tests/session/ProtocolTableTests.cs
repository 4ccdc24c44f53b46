/*
 * Pins the message names and the command dispatcher to two hand-kept tables, so that a renamed,
 * moved, added or dropped entry fails a test. Reflection reads the constants of NetMessage and
 * compares them with the first table. The second table is compared with the owner's DispatchTable
 * twice: first the commands and their order, then the handler behind each command. That last check
 * goes through Reached, which turns a delegate's method into the names it stands for, reading the
 * IL when the delegate is a lambda. A deliberate protocol change therefore has to be made in the
 * tables as well.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.session;

namespace Game.Tests.session;

/// <summary>The protocol's names and the response dispatcher, pinned against their published tables.</summary>
[Collection(GameCollection.Name)]
public sealed class ProtocolTableTests : IDisposable
{
    // Every constant in declaration order: name, value.
    static readonly (string name, string value)[] Constants =
    [
        ("playertrans", "t"), ("id", "i"), ("monsterid", "l"), ("monstertrans", "m"),
        ("npctrans", "n"), ("npctransinstant", "N"), ("sendtrans", "s"), ("notrans", "nt"),
        ("movetrans", "mt"), ("movetranslist", "MT"), ("posx", "x"), ("posy", "y"),
        ("posz", "z"), ("roty", "w"), ("normalatk", "a"), ("normalatkanimator", "A"),
        ("normalatklist", "al"), ("skillatk", "k"), ("skillanimator", "K"), ("sendchat", "c"),
        ("spawnenemy", "e"), ("spawnenemylist", "E"), ("respawn", "r"), ("ping", "p"),
        ("startplaychar", "sp"), ("spawnme", "sm"), ("movemap", "mv"), ("appversion", "apv"),
        ("userdata", "u"), ("userdataall", "U"), ("datamap", "dm"), ("popupinfo", "pi"),
        ("popupinfosuccess", "ps"), ("removeplayer", "rp"), ("version", "vr"), ("mapid", "mi"),
        ("info", "if"), ("packetinfo", "pkt"), ("normalatklistmonster", "ml"), ("enemydata", "E"),
        ("monsterdata", "md"), ("damage", "d"), ("curhp", "h"), ("maxhp", "H"),
        ("curmp", "mp"), ("maxmp", "Mp"), ("monsteratk", "ma"), ("targetid", "t"),
        ("targetidmonster", "T"), ("time", "tm"), ("eventgame", "ev"), ("eventgameall", "EV"),
        ("eventregister", "er"), ("eventjoin", "ej"), ("eventcall", "ec"), ("targetradius", "tr"),
        ("redradius", "rr"), ("survivalredpos", "sr"), ("survivalnextpos", "nx"), ("survivalspawn", "ss"),
        ("useriteminventory", "iv"), ("useriteminventorylist", "IV"), ("userequiplist", "ue"), ("itemid", "it"),
        ("amount", "am"), ("itemid2", "it2"), ("amount2", "am2"), ("userid", "ui"),
        ("serialno", "sn"), ("useitem", "us"), ("updateautopot", "ua"), ("userheal", "uh"),
        ("userhealall", "UH"), ("hpheal", "hph"), ("mpheal", "mph"), ("userskill", "us"),
        ("usercharskillslot", "uc"), ("updatecharskillslot", "usk"), ("critchance", "cr"), ("blockchance", "bl"),
        ("enemyuserdata", "eu"), ("userskilldata", "usd"), ("chatname", "cn"), ("chat", "ch"),
        ("chattype", "ct"), ("targetchat", "tc"), ("nick", "nk"), ("raceno", "rc"),
        ("jobno", "jb"), ("male", "mal"), ("fame", "f"), ("win", "wn"),
        ("registerchar", "rgc"), ("deletechar", "dlc"), ("topcharfame", "tf"), ("topsurvival", "ts"),
        ("topguild", "tg"), ("famechat", "fc"), ("goldchat", "gc"), ("showdeadsurvival", "sds"),
        ("showwinsurvival", "sws"), ("listitemshop", "lis"), ("buyitemshop", "bis"), ("sellitemshop", "sis"),
        ("itemselltype", "is"), ("itemshopcategory", "ic"), ("slotno", "SN"), ("usemecha", "usm"),
        ("gender", "gd"), ("patk", "pa"), ("pdef", "pd"), ("matk", "ma"),
        ("mdef", "mf"), ("movespeed", "ms"), ("atkspd", "as"), ("regenhp", "rh"),
        ("regenmp", "rm"), ("mechid", "mc"), ("onmecha", "onfm"), ("offmecha", "ofm"),
        ("usercrit", "CR"), ("userblock", "BL"), ("deadmecha", "DM"), ("safelogout", "slg"),
        ("buffid", "bi"), ("bufftime", "bt"), ("maxbufftime", "BT"), ("hittype", "ht"),
        ("charbuffdata", "cb"), ("charequipdata", "ce"), ("charequipid", "CI"), ("equipslot", "es"),
        ("charid", "ci"), ("spawnimmune", "0"), ("notifinvite", "ni"), ("notifconfirm", "nr"),
        ("notiftype", "ntp"), ("listitemcraft", "lic"), ("craftcombine", "ccmb"), ("upgradeskill", "upsk"),
        ("deleteskill", "delsk"), ("updatemaxinventory", "umi"), ("updatemaxskillpoin", "ums"), ("updatemaxpetslot", "ump"),
        ("partyuserdata", "pus"), ("partyuserid", "pui"), ("partydismiss", "pdm"), ("partychangeleader", "pcl"),
        ("partykick", "pki"), ("partyleave", "plv"), ("partyreq", "prq"), ("partyreqlist", "prql"),
        ("curskillpoin", "csp"), ("maxskillpoin", "msp"), ("partyuserdatasingle", "puss"), ("monsterdropitemlist", "mdil"),
        ("partypos", "ppos"), ("partyblock", "pbl"), ("partysummon", "psm"), ("partyrecall", "prc"),
        ("petid", "pid"), ("userpetlist", "upl"), ("petrelease", "prl"), ("petactivate", "pat"),
        ("petspawn", "psp"), ("petremove", "prm"), ("petmove", "pm"), ("petskill", "psk"),
        ("petdata", "pdt"), ("normalatklistpet", "nlp"), ("rewardads", "ads"), ("vipcheckin", "vc"),
        ("updatevip", "uvp"), ("maildata", "mld"), ("mailclaim", "mlc"), ("changepass", "cps"),
        ("oldpass", "ops"), ("newpass", "nps"), ("emoanimator", "ea"), ("targettowerid", "TI"),
        ("towerdata", "td"), ("towerdataall", "tda"), ("nationwar", "nw"),
    ];

    // Every command in comparison order and the handler it reaches; null where it is accepted and ignored.
    static readonly (string command, string? handler)[] Dispatch =
    [
        ("s", "HandleReceiveTransformData"),
        ("m", "HandleReceiveMonsterTransformData"),
        ("n", "HandleReceiveNpcTransformData"),
        ("c", "HandleChatData"),
        ("uh", "HandleUserHealData"),
        ("UH", "HandleUserHealAllData"),
        ("eu", "HandleEnemyUserData"),
        ("iv", "HandleUserInventoryData"),
        ("IV", "HandleUserInventoryListData"),
        ("mdil", "HandleMonsterDropItemListData"),
        ("puss", "HandlePartyUserDataSingle"),
        ("apv", "HandleAppVersionData"),
        ("u", "HandleUserData"),
        ("dm", "HandleMapData"),
        ("U", "HandleUserCharDataAll"),
        ("p", "HandlePingData"),
        ("pi", "HandleInfoData"),
        ("ps", "HandleInfoSuccessData"),
        ("sp", "HandleStartPlayerCharacterData"),
        ("sm", "HandleSpawnPlayerData"),
        ("e", "HandleSpawnEnemyData"),
        ("E", "HandleSpawnListEnemyData"),
        ("nt", "HandleNoTransformData"),
        ("mt", "HandleMoveTransformData"),
        ("MT", "HandleMoveTransformListData"),
        ("rp", "HandleRemovePlayerData"),
        ("K", "HandleSkillAnimatorData"),
        ("k", "HandleSkillAttackData"),
        ("A", "HandleAttackAnimatorData"),
        ("al", "HandleNormalAttackListData"),
        ("ml", "HandleNormalAtkListMonster"),
        ("nlp", "HandleNormalAtkListPet"),
        ("ma", "HandleMonsterAtkData"),
        ("pm", "HandlePetMove"),
        ("psp", "HandleSpawnPet"),
        ("prm", "HandleRemovePet"),
        ("psk", "HandlePetSkill"),
        ("ev", "HandleEventGameData"),
        ("EV", "HandleEventGameDataAll"),
        ("ec", "HandleEventCallGameData"),
        ("sr", "HandleSurvivalRedPosData"),
        ("nx", "HandleSurvivalNextPosData"),
        ("ss", "HandleSurvivalSpawnData"),
        ("h", "HandlePlayerCurHpData"),
        ("uc", "HandleCharSkillSlotData"),
        ("usd", "HandleUserSkillData"),
        ("rgc", "LoadSceneCharacter"),
        ("dlc", null),
        ("fc", "HandleFameChatData"),
        ("gc", "HandleGoldChatData"),
        ("sds", "HandleDeadSurvivalData"),
        ("sws", "HandleDeadSurvivalData"),
        ("tf", "HandleTopCharFameData"),
        ("ts", "HandleTopSurvivalData"),
        ("tg", "HandleTopGuildData"),
        ("lis", "HandleItemShopListData"),
        ("bis", "HandleBuyItemShopData"),
        ("sis", "HandleSellItemShopData"),
        ("0", "HandleUserSpawnImmnuneData"),
        ("lic", "HandleItemCraftListData"),
        ("ccmb", "HandleCraftCombineData"),
        ("umi", "HandleUpdateMaxInventorySlot"),
        ("ums", "HandleUpdateMaxSkillPoin"),
        ("ump", "HandleUpdateMaxPetSlot"),
        ("ni", "HandleNotifInviteData"),
        ("nr", "HandleNotifConfirmData"),
        ("prql", "HandlePartyReqListData"),
        ("pus", "HandlePartyUserData"),
        ("pdm", "EmptyPartyData"),
        ("pki", "EmptyPartyData"),
        ("plv", "EmptyPartyData"),
        ("upl", "HandleUserPetListData"),
        ("psm", "HandlePartySummon"),
        ("N", "HandleReceiveNpcTransformData"),
        ("ads", "HandleRewardAdsData"),
        ("vc", "HandleVipCheckInData"),
        ("uvp", "HandleUpdateVipData"),
        ("pdt", "HandlePetData"),
        ("mld", "HandleMailData"),
        ("mlc", "HandleMailClaimData"),
        ("ea", "HandleEmoAnimatorData"),
        ("td", "HandleTowerData"),
        ("tda", "HandleTowerDataAll"),
        ("nw", "HandleNationWarData"),
    ];

    readonly Session session = new();
    /// <summary>
    /// DispatchTable is called on an instance, so even these table checks need a live
    /// DatabaseManager in a loaded session.
    /// </summary>
    readonly DatabaseManager owner;

    public ProtocolTableTests()
    {
        session.Load("Offline Map");
        owner = session.AddOwner();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Rows are compared as pairs in sequence, so moving a constant fails just as renaming it does.
    /// Values may repeat: "t" belongs to both playertrans and targetid, and "ma" to both monsteratk
    /// and matk, which is why the table is a list of pairs and not a lookup by value.
    /// </summary>
    [Fact]
    public void The_constants_are_the_183_names_and_values_in_order()
    {
        // IsLiteral keeps const fields and drops static readonly ones. The value is read from
        // metadata without running any initializer, and the cast throws if a constant of another
        // type, such as an int, is added to the class.
        var fields = typeof(NetMessage).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (f.Name, (string)f.GetRawConstantValue()!));
        // The count checks the table itself, not the class. Adding a constant means a new row at
        // the matching position and a new number here.
        Assert.Equal(183, Constants.Length);
        Assert.Equal(Constants, fields);
    }

    /// <summary>
    /// The comparison is case-sensitive and ordered: "uh" and "UH" are separate commands with
    /// separate handlers, while "n" and "N" are separate commands that share one. The handlers are
    /// left to the next test, so a failure here concerns the command strings or their positions.
    /// </summary>
    [Fact]
    public void The_dispatcher_compares_the_84_commands_in_order()
    {
        Assert.Equal(84, Dispatch.Length);
        Assert.Equal(Dispatch.Select(d => d.command), owner.DispatchTable().Select(e => e.command));
    }

    /// <summary>
    /// Each row ends in one of two ways. With a null handler, a named method must not exist on
    /// DatabaseManager, so writing HandleTowerData without dispatching it would fail. With a
    /// handler present, the expected name must be among the methods it reaches. The "dlc" row
    /// expects null, so it passes with a null handler and fails as soon as one is attached.
    /// </summary>
    [Fact]
    public void Each_command_reaches_its_handler_and_every_handler_that_exists_is_dispatched()
    {
        var table = owner.DispatchTable();
        // Rows are paired by index, so both tables must be in the same order. A shorter dispatch
        // table fails on the index, and surplus entries at its end are caught by the order test
        // above.
        for (var i = 0; i < Dispatch.Length; i++)
        {
            var (command, expected) = Dispatch[i];
            var handler = table[i].handler;
            if (handler is null)
            {
                // Not handled yet: then no method of that name exists to be forgotten.
                if (expected is not null)
                    Assert.True(typeof(DatabaseManager).GetMethod(expected, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is null,
                        $"\"{command}\": {expected} exists but is not dispatched");
                // There is no delegate to inspect, so the row is finished once the absence of the
                // method is confirmed.
                continue;
            }
            var reached = Reached(handler.Method).ToList();
            // Membership is tested instead of equality because a lambda may call other methods
            // besides its handler, for example to read a value it passes on. The message lists
            // what was reached, which shows whether a command was wired to a neighbour's handler.
            Assert.True(expected is not null && reached.Contains(expected), $"\"{command}\" reaches {string.Join(", ", reached)}, not {expected}");
        }
    }

    // A method group reaches itself; a lambda reaches the methods its body calls.
    static IEnumerable<string> Reached(MethodInfo method)
    {
        // A lambda's body lives in a method whose name starts with '<', which no C# identifier can
        // do, so the name alone tells it from a handler passed as a method group. The attribute is
        // the second sign. A method group needs no IL: its own name is the answer.
        if (!method.IsDefined(typeof(CompilerGeneratedAttribute)) && !method.Name.StartsWith('<')) return [method.Name];
        var il = method.GetMethodBody()!.GetILAsByteArray()!;
        // Names are collected in the order the calls appear, and repeats are kept, since the
        // caller just looks for one name. The loop bound leaves room for an opcode and its four
        // token bytes: in a body of five bytes, position 0 is the one position tried.
        var called = new List<string>();
        // call and callvirt carry a four-byte method token.
        for (var at = 0; at + 4 < il.Length; at++)
        {
            // 0x28 is call and 0x6F is callvirt. The scan moves one byte at a time without
            // decoding instruction lengths, so a byte inside another instruction's operand can
            // match as well.
            if (il[at] is not (0x28 or 0x6F)) continue;
            // Tokens are stored little-endian: the bytes 28 05 00 00 06 give 0x06000005, the fifth
            // method defined in the module. When the match was really operand data, the four bytes
            // usually form no valid method token and ResolveMethod throws an ArgumentException.
            // Swallowing it lets the scan go on to the next byte; without the catch, such a match
            // would end the test.
            try { called.Add(method.Module.ResolveMethod(BitConverter.ToInt32(il, at + 1))!.Name); }
            catch (ArgumentException) { }
        }
        return called;
    }
}
