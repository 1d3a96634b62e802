-- The battles of the menu. A battle is started from a set-up, a table of:
--
--   name        its key in the texts
--   title       the key of the name that its battle is announced by, when that is not the entry's
--   battleID    a row of battle_cfg
--   mode        one of Client.eBatteModeType
--   playerID    the player's seat; in a local battle the client chooses it
--   fightID     the server's id of an online battle or of a replay, and isReplay
--   threeLanes  three against three
--   cards, spells, sciences   the player's deck; a stage brings its own
--   tutorial    led by the guide
--   sandbox     the battle editor's
--   again       what "Play again" does, if not to start the same set-up
--   practice    the other seats are empty, so giving up needs no vote

local Sheets = require("Framework/Sheets")

local Mode = Client.eBatteModeType
local THREE_AGAINST_THREE = 2

local Battles = {}

Battles.defaults = {
    mode = Mode.AI,
    cards = { 100010, 100020, 100030, 100040, 100050, 100060, 100070, 100080, 100090, 100100, 100110, 100500 },
    spells = { 201, 202, 203 },
    sciences = { 50101, 50102, 50103, 50002, 50006, 50013 },
}

-- Variants are the battle rows that an entry can be switched between. Those of an entry with namedVariants are places
-- of their own, and their battles are announced by the variant's name.
Battles.menu = {
    {
        name = "tutorial",
        picture = "card_king",
        colour = "#7be08a",
        setup = {
            battleID = 20,
            mode = Mode.NewGuide,
            tutorial = true,
            cards = { 100010, 100020, 100030, 100040, 100050, 100070 },
        },
    },
    { name = "skirmish", picture = "card_storm_knight", colour = "#6cb4ff", variants = { 500, 502, 501 }, setup = {} },
    { name = "stage", picture = "card_ogre", colour = "#ff9c6c", variants = { 401, 402 }, namedVariants = true, setup = {} },
    { name = "training", picture = "card_archer", colour = "#ffd964", setup = { battleID = 801, spells = {}, sciences = {} } },
    {
        name = "three_lanes",
        picture = "card_wyvern",
        colour = "#c49cff",
        setup = { battleID = 2, threeLanes = true, practice = true },
    },
}

-- Completes a set-up with the defaults.
function Battles.setup(fields)
    return setmetatable(fields, { __index = Battles.defaults })
end

function Battles.setupOf(entry, variant)
    local setup = { name = entry.name, battleID = entry.variants and entry.variants[variant or 1] }
    if entry.namedVariants then
        setup.title = "battle_" .. setup.battleID
    end
    for key, value in pairs(entry.setup) do
        setup[key] = value
    end
    return Battles.setup(setup)
end

-- A battle that the server runs, or has run.
function Battles.online(name, battleID, fightID, playerID)
    return Battles.setup({
        name = name,
        battleID = battleID,
        mode = Mode.PVP,
        fightID = fightID,
        playerID = playerID,
        threeLanes = Sheets.battle_cfg[battleID].BattleType == THREE_AGAINST_THREE,
    })
end

function Battles.wasWon(name)
    return Client.Preferences.Has("won_" .. name)
end

-- Written at once, not gathered with the settings: a win is what a player would miss most after a crash.
function Battles.noteWon(name)
    Client.Preferences.SetInt("won_" .. name, 1)
    Client.Preferences.Save()
end

return Battles
