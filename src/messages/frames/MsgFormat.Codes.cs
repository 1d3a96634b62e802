/*
 * Fixes the numbers that stand for messages, battle commands, preparation events and battle
 * counters. EncodeMsg writes an eMsgID as the first four bytes of a frame, and MsgType maps some
 * of the ids to message classes. An id without such an entry can be framed only from ready-made
 * bytes, since the generic EncodeMsg logs an error and gives null for it.
 */
namespace NetworkLib;

public static partial class MsgFormat
{
    /// <summary>The id in the header of a frame.</summary>
    public enum eMsgID
    {
        RpcMsg = 101,
        RpcMsgRet = 102,
        BroadcastMsg = 103,
        MulticastMsg = 104,
        KickOutUser = 201,
        ClientClosed = 202,
        ServerLogin = 301,
        CloseFightUnit = 302,
        UpdatafsuConfigs = 304,
        MatchSuccess = 401,
        /// <summary>
        /// Written little-endian at the head of a frame, 800 (0x320) becomes the bytes 20 03 00 00.
        /// </summary>
        NewFight = 800,
        SyncEvent = 801,
        SyncFrameEventData = 802,
        FightEvent = 803,
        PreparEvent = 804,
        SyncPreparEvent = 805,
        FightInputList = 807,
        FightOutputList = 808,
        EndFight = 809,
        BattleStateReq = 813,
        SyncBattleState = 814,
        FsuHeartbeat = 815,
        DynamicKey = 980,
        AccountLogin = 1000,
        UserRelogin = 1001,
        HeartBeat = 1003,
        /// <summary>
        /// The two login replies are their requests plus 10000: 1000 gives 11000 and 1001 gives
        /// 11001.
        /// </summary>
        AccoutLoginRet = 11000,
        UserReloginRet = 11001,
        PushUserData = 20001,
    }

    /// <summary>The commands that a player can give in a battle.</summary>
    public enum eFightEvent
    {
        /// <summary>
        /// These numbers overlap those of the other enums: 101 is UpgradeBuilding here, RpcMsg in
        /// eMsgID and ChooseTalent in ePrepareEvent, so a bare number means nothing without its
        /// enum.
        /// </summary>
        CreateBuilding = 100,
        UpgradeBuilding = 101,
        SellBuilding = 102,
        BuyMagic = 103,
        UseMagic = 104,
        RefreshSolider = 105,
        CreateAssitBuilding = 106,
        UpgradeAssitBuilding = 107,
        SellAssitBuilding = 108,
        GiveUp = 109,
        AgreeGiveUp = 110,
        RefuseGiveUp = 111,
        ForceActor = 112,
        UnforceActor = 113,
        AssistSoilder = 114,
        UpgradeDiamond = 115,
        SyncStateInfo = 116,
        BuyScience = 117,
        DealAssistApply = 118,
        AskAssist = 119,
        DealAskAssist = 120,
        ForceStartBattle = 121,
        ChangeCard = 122,
    }

    /// <summary>What players and server tell each other before a battle starts.</summary>
    public enum ePrepareEvent
    {
        ChooseTalent = 101,
        ChoicePrepar = 102,
        CancelPrepar = 103,
        UpdateLoadState = 104,
        PushPrepared = 110,
        PushUserPrepar = 111,
        PushUserType = 112,
        PushLoading = 113,
        PushUserLoding = 114,
        PushLoaded = 115,
    }

    /// <summary>The counters that a server keeps for a battle.</summary>
    public enum eStatID
    {
        /// <summary>
        /// Numbering starts at 1, so a default value of 0 names no counter.
        /// </summary>
        PredictionCount = 1,
        Troopskill = 2,
        Engulfkill = 3,
        Updatehero = 4,
        Totalkill = 5,
        Godblood = 6,
        Helpbuilding = 7,
        Breakout = 8,
        Hammer = 9,
        ChargeTroops = 10,
        SpeedUpSlow = 11,
        HasReplace = 12,
        RecycleNum = 13,
        TotalPlaceNum = 14,
        TotalUpdateNum = 15,
    }
}
