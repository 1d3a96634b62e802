-- What happens in a battle, and who listens. Listeners are called in the order of their coming, and end with the battle.

local Events = {
    -- The simulation's, with the arguments of fight_msg_cfg.
    Step = 400,
    UnitCreated = 401,
    UnitDied = 402,
    Attribute = 405,
    Gold = 410,
    GodCreated = 411,
    Built = 412,
    Upgraded = 413,
    Sold = 414,
    Lack = 415,
    Round = 416,
    BreakOut = 417,
    BattleEnd = 419,
    AllyBuilt = 420,
    SpellBought = 422,
    SpellCast = 423,
    Effect = 424,
    Shot = 425,
    ShotLanded = 426,
    Hand = 427,
    AllyUpgraded = 428,
    AllySold = 429,
    GiveUpAsked = 430, -- told to the asker's side
    GiveUpAnswered = 431, -- a vote's answer, 1 to agree and 0 to refuse, told to the voter's side
    FloatWord = 432,
    Title = 433,
    Power = 435,
    ShotTurned = 436,
    TowerCreated = 443,
    DiamondHit = 448,
    DiamondCreated = 449,
    GodAscended = 450,
    GodAscending = 451,
    ScienceBought = 456,
    KingCreated = 462,
    -- Records of a snapshot alone.
    GoldRoleGains = 804, -- the gold role's player, and the gold that its role has brought it
    MagicRoleSpell = 805, -- the magic role's player, one of its own slots, and the spell in it

    -- The scripts' own.
    FieldTapped = "field tapped",
    CursorChanged = "cursor changed",
    Refused = "refused", -- the key of the reason's text, and its value
    Cleared = "cleared", -- the client has thrown its units away, to make them anew from a snapshot
    Restored = "restored", -- that snapshot, once its units stand
    Ended = "ended", -- the losing side, and whether its god or king fell
    EndedUnnamed = "ended unnamed", -- the battle has ended, but its end named neither side nor a draw
}

local listeners = {}

function Events.on(event, listener)
    listeners[event] = listeners[event] or {}
    table.insert(listeners[event], listener)
end

function Events.raise(event, ...)
    local list = listeners[event]
    for index = 1, list and #list or 0 do
        list[index](...)
    end
end

function Events.clear()
    listeners = {}
end

return Events
