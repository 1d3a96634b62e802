-- What a battle offers the player, gathered from its set-up and the sheets.

local Field = require("GameLogic/FightLogic/Field")
local Sheets = require("Framework/Sheets")

local Mode = Client.eBatteModeType
local SPELL_SLOTS = 4
local THREE_BATTLE, DIAMOND_BATTLE = 2, 9
local HERO = 9
-- Higher than any god's grade: a battle that lets a hero be built above it asks for no grade at all.
local ANY_GRADE = 2147483647

local Rules = {
    -- The simulation counts the slots of the spell bar down from this one.
    FIRST_SPELL_SLOT = 9,
}

local function skillOf(kind, level)
    return kind * 10000 + level * 100 + 1
end

local function setOf(list)
    local set = {}
    for _, value in ipairs(list) do
        set[value] = true
    end
    return set
end

local function addOrdinary(rules, setup)
    rules.sciences = setup.sciences
    rules.coins = Sheets.constants("ScienceCoinList")
    rules.places, rules.slotPower = {}, {}
    for place = 1, Field.PLACE_COUNT do
        rules.places[place] = true
    end
    for rank = 1, SPELL_SLOTS do
        rules.slotPower[rank] = Sheets.constant("MagicFight" .. rank)
    end
    for index, kind in ipairs(setup.spells) do
        rules.spells[index] = skillOf(kind, 1)
    end
    rules.hasHero = false
    for _, card in ipairs(setup.cards) do
        local row = Sheets.building_cfg[card]
        rules.hasHero = rules.hasHero or (row ~= nil and row.PoBuild == HERO)
    end
end

local function addStage(rules, stage)
    rules.sciences, rules.coins = stage.SelfOpenScience, stage.SelfSP
    rules.places, rules.slotPower = setOf(stage.selfBuildPos), stage.SelfBuyMagicFight
    for index, kind in ipairs(stage.SelfInitMagicID) do
        rules.spells[index] = skillOf(kind, stage.SelfInitMagicLevel[index])
        rules.givenSpells[index] = rules.spells[index]
    end
    table.move(stage.useMagicID, 1, #stage.useMagicID, #rules.spells + 1, rules.spells)
    rules.hasHero = stage.selfHeroID ~= 0
end

function Rules.of(setup)
    local stage = Sheets.pve_battle_strategy[setup.battleID]
    local rules = {
        battle = Sheets.battle_cfg[setup.battleID],
        objective = stage or Sheets.Training_Course[setup.battleID],
        hasDiamonds = Sheets.battle_cfg[setup.battleID].BattleType == DIAMOND_BATTLE,
        isLocal = setup.mode ~= Mode.PVP,
        spells = {},
        givenSpells = {},
    }
    rules.emblem = rules.hasDiamonds and "card_diamond" or "card_god"
    -- Three against three, a give-up is asked of the team, and ends the battle only if a teammate agrees. A practice's
    -- other seats are empty, so it ends on the screen at once.
    rules.giveUpIsVoted = rules.battle.BattleType == THREE_BATTLE and not (rules.isLocal and setup.practice)
    if stage then
        addStage(rules, stage)
    else
        addOrdinary(rules, setup)
    end
    return rules
end

-- Whether the god's grade gates heroes, as the simulation has it where it runs here. A server's battle keeps the usual
-- rule, which is also what the client is told by the server's refusals.
function Rules.heroesNeedGrade(playerID)
    local field = Client.BattleField.Instance
    local battle = field and field.baseBattle
    local player = battle and battle:GetPlayer(playerID)
    return player == nil or not battle:CheckHeroGrade(player, ANY_GRADE)
end

return Rules
