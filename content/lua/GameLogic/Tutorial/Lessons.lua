-- The steps of the tutorial. Each has a template "guide_<name>", whose timeline says its line and points at something.
--
--   begin(field)  arranges the battle for it
--   isReady()     holds back its line until it is true, as until what it speaks of is in sight
--   isDone()      ends it; without one, the player reads it and clicks on, and the next round waits meanwhile
--   isUndone()    sends the player back to the lesson before, whose line says what to do again
--   note()        the key of a smaller line that the bubble shows beside its own for now, or nil
--   place()       the place that its arrow goes to once the card that it points at is taken, or nil for none
--   playsOn       the next round does not wait for it to be read: it sends the player back to the battle
--   dims          darkens all but what it points at
--   atCamp        keeps the camera at the camp
--   watch()       keeps the camera on something, each frame

local Actions = require("GameLogic/FightLogic/Actions")
local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Field = require("GameLogic/FightLogic/Field")
local Objections = require("GameLogic/FightLogic/Objections")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Units = require("GameLogic/FightLogic/Units")

local FOOTMAN, ARCHER, METEOR = 100010, 100020, 2010101
local ENEMY_PLACE = 14
local HEALTH, HEALTH_PERCENT = 1, 31
local WEAKENED_GOD = { health = 1080, percent = 20 }

local function countBuildings(leastTier)
    local count = 0
    for _, building in pairs(State.buildings) do
        if Sheets.building_cfg[building.id].TechTree >= leastTier then
            count = count + 1
        end
    end
    return count
end

-- Whether a building is of a card, as it was built or upgraded since.
local function isOf(id, card)
    while id and id ~= 0 and id ~= card do
        local row = Sheets.building_cfg[id]
        id = row and row.FrontBuilding
    end
    return id == card
end

-- Whether a building of a card stands in the camp, as it was built or upgraded since: a lesson that asks for one is not
-- taken on by another.
local function built(card)
    for _, building in pairs(State.buildings) do
        if isOf(building.id, card) then
            return true
        end
    end
    return false
end

-- How far towards the enemy a place of the player's lies, and the row that it lies in.
local function whereIs(place)
    local x, z = Field.place(State.playerID, place)
    return x * Field.heading(State.side), z
end

-- The free place nearest behind a Footman in his own row, behind the foremost of them that has one; nil when none has.
local function behindFootman()
    local best, bestFootman, bestAhead
    for footman, building in pairs(State.buildings) do
        if isOf(building.id, FOOTMAN) then
            local footmanAhead, row = whereIs(footman)
            for place = 1, Field.PLACE_COUNT do
                local ahead, z = whereIs(place)
                local better = not best
                    or footmanAhead > bestFootman
                    or footmanAhead == bestFootman and ahead > bestAhead
                if not State.buildings[place] and z == row and ahead < footmanAhead and better then
                    best, bestFootman, bestAhead = place, footmanAhead, ahead
                end
            end
        end
    end
    return best
end

local function footmanBuilt()
    return built(FOOTMAN)
end

local firstRound

-- The footmen that the meteor lesson asks the player to strike, and the field that they were sent onto.
local ambushField, ambushOnItsWay

local function sendAmbush()
    ambushOnItsWay = true
    for row = -1, 1 do
        ambushField:SetAIActorDataEX(FOOTMAN, 6, 0, row * 1.2, false)
    end
end

local function anyOnField(side)
    for _, unit in pairs(Units.creatures[side]) do
        if unit.IsActiveUnit then
            return true
        end
    end
    return false
end

local function onScreen(position)
    local point = Client.Camera.Main:WorldToScreen(position)
    return point.X >= 0 and point.X <= Client.Screen.Width and point.Y >= 0 and point.Y <= Client.Screen.Height
end

-- One of the enemies to strike is out of the fog and on the screen.
local function ambushInSight()
    for _, unit in pairs(Units.creatures[Field.opposite(State.side)]) do
        if unit.IsActiveUnit and unit.visiable and onScreen(unit.Transform.Position) then
            return true
        end
    end
    return false
end

-- Whether the meteor aimed at the point falls on an enemy: its scope is a squared radius.
local function strikesAmbush(x, z)
    local scope = Sheets.skill_cfg[METEOR].Scope
    for _, unit in pairs(Units.creatures[Field.opposite(State.side)]) do
        local at = unit.Transform.Position
        if unit.IsActiveUnit and (at.X - x) ^ 2 + (at.Z - z) ^ 2 <= scope then
            return true
        end
    end
    return false
end

-- The meteor's latest cast that the lesson has looked at, and whether a cast has struck an enemy.
local castSeen, struck

return {
    {
        name = "welcome",
        begin = function(field)
            BattleCamera.showRuler(State.side)
            field:SetCardInfo(table.concat(State.setup.cards, "|") .. "|")
        end,
        -- Its line speaks of the god on the left for as long as it is read.
        watch = BattleCamera.holdLook,
    },
    {
        name = "pick",
        dims = true,
        atCamp = true,
        isDone = function()
            return Cursor.card == FOOTMAN or footmanBuilt()
        end,
    },
    {
        name = "place",
        atCamp = true,
        isDone = footmanBuilt,
        -- The card was put down again, by a right click, Escape or a second click on it, or another taken instead.
        isUndone = function()
            return Cursor.card ~= FOOTMAN and not Cursor.played and not footmanBuilt()
        end,
    },
    {
        name = "more",
        atCamp = true,
        begin = function(field)
            field:AddNewGuideBuild(ENEMY_PLACE, FOOTMAN)
        end,
        isDone = function()
            return built(ARCHER)
        end,
        -- Its line speaks of the Footman: with him sold, the lesson before asks for one again.
        isUndone = function()
            return not footmanBuilt()
        end,
        place = behindFootman,
    },
    {
        name = "round",
        atCamp = true,
        begin = function()
            firstRound = State.round
        end,
        isDone = function()
            return State.round > firstRound
        end,
    },
    { name = "march", begin = BattleCamera.showFront },
    {
        name = "upgrade",
        atCamp = true,
        -- Sell stands beside Upgrade: with all sold there is nothing to click, and the bubble says to build again.
        note = function()
            return next(State.buildings) == nil and "guide_upgrade_build" or nil
        end,
        isDone = function()
            return countBuildings(2) > 0
        end,
    },
    {
        name = "spell",
        begin = function(field)
            Cursor.clear()
            if not State.spellReadyAt[METEOR] then
                field:SetMagic(METEOR, (Objections.nextSpellSlot()))
            end
            ambushField, castSeen, struck = field, State.spellReadyAt[METEOR], false
            sendAmbush()
            BattleCamera.show(0, Field.CENTRE_LANE)
        end,
        -- The ambush marches on while the line is read and the spell is taken: the view goes with it, so that the
        -- enemies to be clicked are on the screen, and stay under a pointer that rests on them. Should it fall at the
        -- camp before the spell is cast, it comes again, so that there is always something to click.
        watch = function()
            -- The footmen sent stand on the field a few frames later: until then, none are sent again.
            local enemy = Field.opposite(State.side)
            if anyOnField(enemy) then
                ambushOnItsWay = false
            elseif not ambushOnItsWay then
                sendAmbush()
            end
            BattleCamera.showVanguard(enemy)
        end,
        isReady = ambushInSight,
        -- The spell cannot be cast while it recharges, as after a miss: the bubble says to wait for it meanwhile.
        note = function()
            return State.time < (State.spellReadyAt[METEOR] or 0) and "guide_spell_wait" or nil
        end,
        -- Only a strike on the enemies asked for: one that lands on the empty road leaves the lesson asking.
        isDone = function()
            local readyAt = State.spellReadyAt[METEOR] or 0
            if readyAt > 0 and readyAt ~= castSeen then
                castSeen = readyAt
                struck = struck or strikesAmbush(Actions.aimX, Actions.aimZ)
            end
            return struck
        end,
    },
    { name = "grow" },
    {
        name = "finish",
        playsOn = true,
        -- A god that the player's army has already taken lower keeps what it lost: the line says it is weakened. Its
        -- health is the simulation's of this moment, not the state's, which trails it by the step or so that the HUD
        -- has yet to play: a blow or a heal there would otherwise be undone, or kept.
        begin = function(field)
            if field:GetGodData(HEALTH) > WEAKENED_GOD.health then
                field:SetGodData(HEALTH, WEAKENED_GOD.health)
                field:SetGodData(HEALTH_PERCENT, WEAKENED_GOD.percent)
            end
        end,
    },
}
