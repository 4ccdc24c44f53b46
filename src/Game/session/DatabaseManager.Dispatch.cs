/*
 * Maps each command the server may send to the method that applies its payload, and runs that
 * method when a response arrives. DispatchTable lists the pairs, and the first Dispatch turns them
 * into a dictionary kept in handlers, so later responses cost one lookup. The handlers belong to
 * this same class and work on its fields, so a response takes effect through the records they
 * change and the windows they refresh. Nothing is returned to the caller of Dispatch, whether the
 * command was handled, ignored or failed.
 */
using Engine;
using Net.Entities.Data;

namespace Game.session;

// The response dispatcher: every command the server may send, one line each.
// A null handler is a command that is known and accepted but not acted on here.
public partial class DatabaseManager
{
    /// <summary>
    /// Each command may appear once: ToDictionary throws on a duplicate, and it runs outside the
    /// try in Dispatch, so handlers would stay null and the next response would throw again. Case
    /// matters, as "uh" and "UH" are separate entries. A lambda fixes the extra argument where one
    /// handler serves two commands: "n" passes false and "N" passes true to
    /// HandleReceiveNpcTransformData.
    /// </summary>
    internal (string command, Action<ISFSObject>? handler)[] DispatchTable() =>
    [
        ("s", HandleReceiveTransformData),
        ("m", HandleReceiveMonsterTransformData),
        ("n", d => HandleReceiveNpcTransformData(d, false)),
        ("c", HandleChatData),
        ("uh", HandleUserHealData),
        ("UH", HandleUserHealAllData),
        ("eu", HandleEnemyUserData),
        ("iv", d => HandleUserInventoryData(d, true)),
        ("IV", HandleUserInventoryListData),
        ("mdil", HandleMonsterDropItemListData),
        ("puss", HandlePartyUserDataSingle),
        ("apv", HandleAppVersionData),
        ("u", HandleUserData),
        ("dm", HandleMapData),
        ("U", HandleUserCharDataAll),
        ("p", HandlePingData),
        ("pi", HandleInfoData),
        ("ps", HandleInfoSuccessData),
        ("sp", HandleStartPlayerCharacterData),
        ("sm", HandleSpawnPlayerData),
        ("e", HandleSpawnEnemyData),
        ("E", HandleSpawnListEnemyData),
        ("nt", HandleNoTransformData),
        ("mt", HandleMoveTransformData),
        ("MT", HandleMoveTransformListData),
        ("rp", HandleRemovePlayerData),
        ("K", HandleSkillAnimatorData),
        ("k", HandleSkillAttackData),
        ("A", HandleAttackAnimatorData),
        ("al", HandleNormalAttackListData),
        ("ml", HandleNormalAtkListMonster),
        ("nlp", HandleNormalAtkListPet),
        ("ma", HandleMonsterAtkData),
        ("pm", HandlePetMove),
        ("psp", HandleSpawnPet),
        ("prm", HandleRemovePet),
        ("psk", HandlePetSkill),
        ("ev", HandleEventGameData),
        ("EV", HandleEventGameDataAll),
        ("ec", HandleEventCallGameData),
        ("sr", HandleSurvivalRedPosData),
        ("nx", HandleSurvivalNextPosData),
        ("ss", HandleSurvivalSpawnData),
        ("h", HandlePlayerCurHpData),
        ("uc", HandleCharSkillSlotData),
        ("usd", HandleUserSkillData),
        ("rgc", _ => shell?.LoadSceneCharacter()),
        ("dlc", null), // a deletion's answer: accepted, nothing to apply
        ("fc", HandleFameChatData),
        ("gc", HandleGoldChatData),
        ("sds", HandleDeadSurvivalData),
        ("sws", HandleDeadSurvivalData),
        ("tf", HandleTopCharFameData),
        ("ts", HandleTopSurvivalData),
        ("tg", HandleTopGuildData),
        ("lis", HandleItemShopListData),
        ("bis", HandleBuyItemShopData),
        ("sis", HandleSellItemShopData),
        ("0", HandleUserSpawnImmnuneData),
        ("lic", HandleItemCraftListData),
        ("ccmb", HandleCraftCombineData),
        ("umi", HandleUpdateMaxInventorySlot),
        ("ums", HandleUpdateMaxSkillPoin),
        ("ump", HandleUpdateMaxPetSlot),
        ("ni", HandleNotifInviteData),
        ("nr", HandleNotifConfirmData),
        ("prql", HandlePartyReqListData),
        ("pus", HandlePartyUserData),
        ("pdm", EmptyPartyData),
        ("pki", EmptyPartyData),
        ("plv", EmptyPartyData),
        ("upl", HandleUserPetListData),
        ("psm", HandlePartySummon),
        ("N", d => HandleReceiveNpcTransformData(d, true)),
        ("ads", HandleRewardAdsData),
        ("vc", HandleVipCheckInData),
        ("uvp", HandleUpdateVipData),
        ("pdt", HandlePetData),
        ("mld", HandleMailData),
        ("mlc", HandleMailClaimData),
        ("ea", HandleEmoAnimatorData),
        ("td", HandleTowerData),
        ("tda", HandleTowerDataAll),
        ("nw", HandleNationWarData),
    ];

    /// <summary>
    /// Null until the first Dispatch. The delegates are bound to this instance, so the dictionary
    /// cannot be shared with another one.
    /// </summary>
    Dictionary<string, Action<ISFSObject>?>? handlers;

    /// <summary>Routes one extension response. A handler that throws is logged; what it changed stays, and the next response is handled.</summary>
    internal void Dispatch(string cmd, ISFSObject data)
    {
        // Logged before the lookup, so a command without an entry still leaves a trace.
        Log.Debug($"cmd {cmd}");
        handlers ??= DispatchTable().ToDictionary(e => e.command, e => e.handler, StringComparer.Ordinal);
        // An unknown command and one listed with a null handler, such as "dlc", both end here
        // without a warning.
        if (!handlers.TryGetValue(cmd, out var handler) || handler is null) return;
        try { handler(data); }
        catch (Exception e) { Log.Exception(e, "handler of \"" + cmd + "\""); }
    }
}
