-- What the player knows of the battle, kept up to date from its events. Other modules only read it, but for
-- Snapshot and Diamonds, which keep their own share of it.
-- "revision" grows whenever something has changed that the interface shows, apart from the time.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Rules = require("GameLogic/FightLogic/Rules")
local Sheets = require("Framework/Sheets")

local STEPS_PER_SECOND = 10
local HEALTH_PERCENT = 31
local NO_LOSER = 3

-- The reasons for gold that count as earned: kills, salary, first blood, breakouts and the treasury.
local SALARY = 2
local INCOME = { [1] = true, [SALARY] = true, [4] = true, [16] = true, [21] = true }

local State = { revision = 0, STEPS_PER_SECOND = STEPS_PER_SECOND }

local steps
local defenders -- gods and kings, by actor id
local sides -- the side of every unit at its creation, by actor id
local wasDealt -- the cards of "dealt", as a set
local roundsHeld -- the tutorial holds the wait for the next round while a lesson is read
local isRestoring -- from a snapshot's clearing until the next step
local keptKings -- the kings known before a snapshot's clearing, by side
local on = {}

local function changed()
    State.revision = State.revision + 1
end

State.changed = changed

local function isMine(playerID)
    return playerID == State.playerID
end

local function addDefender(actorID, record)
    record.health = record.health or 1
    defenders[actorID] = record
    return record
end

-- Whether the gold held could have paid for a card of the hand, with a place free for it.
local function couldBuild()
    local count = 0
    for _ in pairs(State.buildings) do
        count = count + 1
    end
    for _, card in ipairs(State.hand) do
        local row = Sheets.building_cfg[card]
        if row and count < Field.PLACE_COUNT and row.GoldCost <= State.gold then
            return true
        end
    end
    return false
end

on[Events.Gold] = function(gold, reason)
    -- The salary comes as a round begins: what is still held then was left lying through the round before.
    if reason == SALARY and couldBuild() then
        State.idleRounds = State.idleRounds + 1
    end
    if INCOME[reason] then
        State.goldEarned = State.goldEarned + gold - State.gold
    end
    State.gold, State.isGoldKnown = gold, true
end

on[Events.Power] = function(playerID, power)
    if isMine(playerID) then
        State.power = power
    end
end

local function isHeld(hand)
    if #hand ~= #State.hand then
        return false
    end
    for index, card in ipairs(hand) do
        if State.hand[index] ~= card then
            return false
        end
    end
    return true
end

-- A snapshot deals its hand, and its events may deal it again: neither is a refresh, whose time the snapshot tells.
on[Events.Hand] = function(cards)
    local hand = {}
    for id in cards:gmatch("%d+") do
        table.insert(hand, tonumber(id))
    end
    if isRestoring and isHeld(hand) then
        return
    end
    if #State.hand > 0 and (State.round > 0 or State.refreshIsFree) then
        State.refreshAt, State.refreshIsFree = State.time + Sheets.constant("RefreshCD"), false
    end
    State.hand = hand
    for _, card in ipairs(hand) do
        if not wasDealt[card] then
            wasDealt[card] = true
            table.insert(State.dealt, card)
        end
    end
end

on[Events.Round] = function(round)
    State.round, State.roundBegan, State.roundEnds = round, State.time, State.time + State.rules.battle.TurnTime
    for _, building in pairs(State.buildings) do
        building.hasSpawned = true
    end
end

-- A teammate who pays for a building on the player's place is the one who may upgrade it, and who gets its refund. Only
-- such a building's event names the payer, who may sit in seat 0.
on[Events.Built] = function(place, id, playerID, payerID)
    -- Refused before it is held, as the figures refuse it: a building is reckoned by where its place stands.
    if not Field.isPlace(place) then
        error(("the field has no building place %s"):format(tostring(place)))
    end
    if isMine(playerID) then
        local byAlly = payerID ~= nil and not isMine(payerID)
        State.buildings[place] = { id = id, paid = Sheets.building_cfg[id].GoldCost, byAlly = byAlly }
    end
end

on[Events.Upgraded] = function(place, id, playerID)
    local building = isMine(playerID) and State.buildings[place]
    if building then
        building.id, building.paid = id, building.paid + State.upgradePrice(id)
    end
end

-- Whether the frame being played had come from the server's line before the player's ask to sell a building went out,
-- so that it cannot tell of that ask.
local function toldBeforeAsk(building)
    local field = Client.BattleField.Instance
    local arrival = field and field.PlayingFrameArrival or 0
    return arrival > 0 and arrival <= (building.askedAfter or 0)
end

-- The salvage's full-price sales are the seller's, whoever paid. The event names the owner alone: the player's own
-- building only the player sells, and one that a teammate paid for is taken as the player's sale when the player asked
-- for it, unless it was told in a frame that came before the ask went out. A sale told later may still be the
-- teammate's, and is taken as the player's.
on[Events.Sold] = function(place, playerID)
    local building = isMine(playerID) and State.buildings[place]
    if building then
        local bySelf = not building.byAlly or (building.saleAsked and not toldBeforeAsk(building))
        if building.hasSpawned and bySelf and State.fullSales > 0 then
            State.fullSales = State.fullSales - 1
        end
        State.buildings[place] = nil
    end
end

-- The magic role's own slots, in the order in which they open, with the power that opens each.
local MAGIC_ROLE_SLOTS = { { slot = 11, power = "TalentMagicFight1" }, { slot = 10, power = "TalentMagicFight2" } }

local function isMagicRoleSlot(slot)
    return slot == MAGIC_ROLE_SLOTS[1].slot or slot == MAGIC_ROLE_SLOTS[2].slot
end

State.MAGIC_ROLE_SLOTS = MAGIC_ROLE_SLOTS

-- A role of three lanes by the number that a start record gives it.
function State.roleOf(playerType)
    return playerType == 1 and "gold" or playerType == 2 and "creature" or "magic"
end

on[Events.SpellBought] = function(playerID, slot, skill)
    -- Only the magic role has spells in these slots.
    if isMagicRoleSlot(slot) then
        State.roles[playerID] = "magic"
    end
    if isMine(playerID) then
        State.spellSlots[slot], State.spellReadyAt[skill] = skill, 0
    end
end

-- The charge and the station of troops keep their cooldowns whatever shortens the others'.
local ORDERS = { [2910101] = true, [2920101] = true }
local SHORTEST_COOLDOWN = 0.1

on[Events.SpellCast] = function(playerID, skill)
    if isMine(playerID) then
        local cooldown = Sheets.skill_cfg[skill].CD
        if not ORDERS[skill] and cooldown > 0 then
            cooldown = math.max(cooldown * (1 - 0.01 * State.cooldownCut), SHORTEST_COOLDOWN)
        end
        State.spellReadyAt[skill] = State.time + cooldown
    end
end

-- Cuts the player's cooldowns by a percent of each full one, those running too; a negative percent lengthens them. Only
-- a cut of the player's own ends a cooldown that it leaves at nothing.
local function hasten(percent, mayEnd)
    State.cooldownCut = State.cooldownCut + percent
    for skill, readyAt in pairs(State.spellReadyAt) do
        if not ORDERS[skill] and readyAt > State.time then
            local left = readyAt - State.time - percent * Sheets.skill_cfg[skill].CD * 0.01
            State.spellReadyAt[skill] = State.time + ((mayEnd and left <= 0.0001) and 0 or left)
        end
    end
end

-- The opponent whose magic a science of a player acts on: the player of the other side on its lane.
local function isOpponent(playerID)
    return Field.sideOf(playerID) ~= State.side and Field.laneOf(playerID) == State.lane
end

local SALVAGE, FRESH_RECRUITS, QUICK_CASTING, ARCANE_GUILD, MANA_DRAIN = 50004, 50005, 50012, 50014, 50029

-- The player as a local battle has it. A server's battle is not seen.
local function playerInBattle()
    local field = Client.BattleField.Instance
    local battle = field and field.baseBattle
    return battle and battle:GetPlayer(State.playerID)
end

-- The battle tells of a hero's talent as it wakes, and of a theme's gift, as of a science bought under the same id, but
-- they cost no coins and take no place among the sciences; they act as the science of their id all the same. Only a
-- science of the deck that the sheets know can be bought, and only once; a local battle tells which it has sold.
local function isPurchase(id)
    if State.sciences[id] or not Sheets.science_cfg[id] then
        return false
    end
    local player = playerInBattle()
    if player then
        return player.UsedScienceList:ContainsKey(id)
    end
    for _, science in ipairs(State.rules.sciences or {}) do
        if science == id then
            return true
        end
    end
    return false
end

-- A science that the player holds, bought or woken.
function State.holds(id)
    return State.sciences[id] or State.talents[id] or false
end

-- One of the player's sciences, as an event or a snapshot tells of it.
function State.learn(id)
    if isPurchase(id) then
        State.sciences[id] = true
    else
        State.talents[id] = true
    end
end

on[Events.ScienceBought] = function(playerID, id)
    -- A science of the side is the side's, whichever of its players bought it.
    if Field.sideOf(playerID) == State.side then
        State.sideSciences[id] = true
    end
    if isMine(playerID) then
        State.learn(id)
        if id == SALVAGE then
            State.fullSales = State.fullSales + Sheets.constant("SellScienceTimes")
        elseif id == FRESH_RECRUITS then
            State.refreshIsFree = true
        elseif id == QUICK_CASTING then
            hasten(Sheets.constant("MagicSkillCDRate"), true)
        end
    elseif id == MANA_DRAIN and isOpponent(playerID) then
        State.drains[playerID] = (State.drains[playerID] or 0) + 1
        hasten(-Sheets.constant("MagicSciencePlusRate"), false)
    end
end

-- How often the player holds a science: once bought, and once more as a talent of the same id.
local function timesHeld(id)
    return (State.sciences[id] and 1 or 0) + (State.talents[id] and 1 or 0)
end

-- A player's sciences as a snapshot lists them, each once for its purchase and once for its talent, with the uses
-- left of those that have uses. What the battle did while the player was away is told by nothing else: the full-price
-- sales left, and the cut of the cooldowns to come by a science unheard of (the running ones come cut in the
-- snapshot). A snapshot that lists no salvage of the player's leaves the sales known as they were. Whether it listed one.
function State.readSciences(playerID, list)
    local counts, fullSales = {}, nil
    for _, science in pairs(list) do
        local id = science.science_id
        counts[id] = (counts[id] or 0) + 1
        if id == SALVAGE and science.times >= 0 then
            fullSales = math.max(fullSales or 0, science.times)
        end
    end
    if Field.sideOf(playerID) == State.side then
        for id in pairs(counts) do
            State.sideSciences[id] = true
        end
    end
    if isMine(playerID) then
        local quick = timesHeld(QUICK_CASTING)
        for id, count in pairs(counts) do
            for _ = timesHeld(id) + 1, math.min(count, 2) do
                State.learn(id)
            end
        end
        State.fullSales = fullSales or State.fullSales
        State.cooldownCut = State.cooldownCut + (timesHeld(QUICK_CASTING) - quick) * Sheets.constant("MagicSkillCDRate")
        return fullSales ~= nil
    elseif isOpponent(playerID) and (counts[MANA_DRAIN] or 0) > (State.drains[playerID] or 0) then
        local unheard = counts[MANA_DRAIN] - (State.drains[playerID] or 0)
        State.drains[playerID] = counts[MANA_DRAIN]
        State.cooldownCut = State.cooldownCut - unheard * Sheets.constant("MagicSciencePlusRate")
    end
    return false
end

-- A snapshot's own records of the roles: the gold role's gains, and each spell in the magic role's own slots.
on[Events.GoldRoleGains] = function(playerID)
    State.roles[playerID] = "gold"
end

on[Events.MagicRoleSpell] = function(playerID)
    State.roles[playerID] = "magic"
end

on[Events.GodCreated] = function(actorID, side, lane, _, grade, _, _, _, unit)
    local god = addDefender(actorID, { side = side, grade = grade, unit = unit })
    if lane == State.lane then
        State.gods[side] = god
    end
end

on[Events.GodAscending] = function(lane, side)
    local god = State.gods[side]
    if lane == State.lane then
        god.ascendsAt = State.time + Sheets.diamond_cfg[god.grade].NeedTime
    end
end

on[Events.GodAscended] = function(lane, side, actorID, _, grade, _, _, unit)
    local god = addDefender(actorID, lane == State.lane and State.gods[side] or { side = side })
    god.grade, god.unit, god.ascendsAt = grade, unit, nil
end

on[Events.KingCreated] = function(actorID, _, side, _, unit)
    State.kings[side] = addDefender(actorID, { side = side, unit = unit })
end

on[Events.BreakOut] = function(_, side)
    State.breakouts[side] = State.breakouts[side] + 1
end

on[Events.BattleEnd] = function(loser)
    if loser == Field.LEFT or loser == Field.RIGHT or loser == NO_LOSER then
        return State.finish(loser)
    end
    -- Only the two sides and the draw are defined: such an end tells no result, and no win or loss is noted of it.
    print("The end names no side: " .. tostring(loser))
    Events.raise(Events.EndedUnnamed)
end

on[Events.Cleared] = function()
    keptKings = State.kings
    State.hand, State.gods, State.kings, defenders, sides = {}, {}, {}, {}, {}
    isRestoring = true
end

-- A snapshot tells only of the living: a king that stood before it and stands in it no more has fallen, and the end
-- that follows must show it so, as a god's area tells of its fallen god.
on[Events.Restored] = function()
    for side in pairs(keptKings or {}) do
        State.kings[side] = State.kings[side] or { side = side, health = 0 }
    end
    keptKings = nil
end

function State.setSteps(count)
    steps, State.time = count, count / STEPS_PER_SECOND
    if count > 0 and not State.hasBegun then
        State.hasBegun = true
        changed()
    end
end

-- The battle's rise of a god ends when its time is up, whether or not a new god comes of it: one that fell on the way,
-- or whose next grade has no row, is told of by no event. A rise that a player started between two steps is told in
-- the step from which its time counts, but one that started within a step, as an AI's does, a step before it: so the
-- end is taken a step after its time, by which the battle's own has come. A diamond's ascents are Diamonds' to end.
local function endAscents()
    if State.rules.hasDiamonds then
        return
    end
    -- Past half a step after its time is the step after it: tenths do not add up exactly.
    local lateBy = 0.5 / STEPS_PER_SECOND
    for _, god in pairs(State.gods) do
        if god.ascendsAt and State.time > god.ascendsAt + lateBy then
            god.ascendsAt = nil
            changed()
        end
    end
end

local function onStep()
    isRestoring = false
    -- A frame ends with this event, after all that it told: a first frame that told no gold leaves the player with the 0
    -- that every player starts with, since no change of gold goes untold.
    if not State.isGoldKnown then
        State.isGoldKnown = true
        changed()
    end
    State.setSteps(steps + 1)
    endAscents()
    if roundsHeld then
        local step = 1 / STEPS_PER_SECOND
        State.roundBegan, State.roundEnds = State.roundBegan + step, State.roundEnds + step
    end
end

-- The simulation's wait for the next round stands still as long: the tutorial holds both together. The steps reach
-- the scripts a little after the simulation takes them, so the clock may be a step or two out until the next round's
-- event sets it anew.
function State.holdRounds(held)
    roundsHeld = held
end

local function onAttribute(actorID, attribute, value)
    if attribute == HEALTH_PERCENT and defenders[actorID] then
        defenders[actorID].health = math.max(value / 100, 0)
        changed()
    end
end

local function onCreated(actorID, _, playerID)
    sides[actorID] = Field.sideOf(playerID)
end

-- The script is never told of a change of side, but the client's unit follows it; a unit that the client has not
-- shown keeps the side of its creation.
local function sideOfUnit(actorID)
    local field = Client.BattleField.Instance
    local unit = field and field:GetUnitRole(actorID)
    return unit and unit:GetIntGroup() or sides[actorID]
end

-- A unit that lives out its time dies by itself and names its own player: only a unit of the other side is a kill.
local function onDeath(actorID, killerID)
    if isMine(killerID) and sideOfUnit(actorID) ~= State.side then
        State.kills = State.kills + 1
    end
    sides[actorID] = nil
    onAttribute(actorID, HEALTH_PERCENT, 0)
end

function State.start(setup)
    State.setup, State.rules = setup, Rules.of(setup)
    -- roles: those of the seats of three lanes, by player, as the battle has told them. The set-up keeps them, since
    -- the battle's start records may come before its scene.
    setup.roles = setup.roles or {}
    State.roles = setup.roles
    -- endedAway: the end came while the player was away, and only the server's report tells it.
    State.hasBegun, State.outcome, State.endedAway = false, nil, false
    State.time, State.round, State.roundBegan, State.roundEnds = 0, 0, 0, State.rules.battle.FirstTurnTime
    -- isGoldKnown: the gold is what the battle holds. The start names no gold: a server's battle tells it with its first
    -- frame, even by telling none, or with its snapshot, and until then the 0 that stands in for it is nothing to show.
    State.gold, State.isGoldKnown, State.power, State.hand, State.dealt, State.refreshAt = 0, false, 0, {}, {}, 0
    State.buildings, State.sciences, State.spellSlots, State.spellReadyAt = {}, {}, {}, {}
    -- sideSciences: those of every player of the side. talents: the player's that were not bought. fullSales: the
    -- sales left that give back the whole price.
    State.sideSciences, State.talents, State.fullSales, State.refreshIsFree = {}, {}, 0, false
    -- cooldownCut: the percent of each full cooldown that the sciences take off the player's spells, or add. drains:
    -- the Mana Drains heard of, by the opponent whose they are.
    State.cooldownCut, State.drains = 0, {}
    State.gods, State.kings = {}, {}
    State.goldEarned, State.kills, State.breakouts, State.idleRounds = 0, 0, { 0, 0 }, 0
    steps, defenders, sides, wasDealt, roundsHeld, isRestoring, keptKings = 0, {}, {}, {}, false, false, nil
    for index, skill in ipairs(State.rules.givenSpells) do
        State.spellSlots[Rules.FIRST_SPELL_SLOT + 1 - index], State.spellReadyAt[skill] = skill, 0
    end

    for event, listener in pairs(on) do
        Events.on(event, listener)
        Events.on(event, changed)
    end
    Events.on(Events.Step, onStep)
    Events.on(Events.Attribute, onAttribute)
    Events.on(Events.UnitCreated, onCreated)
    Events.on(Events.UnitDied, onDeath)
    Events.on(Events.CursorChanged, changed)
end

-- The gold that the player holds, known otherwise than by an event of the battle: a snapshot's, or that of a battle
-- that runs here, which has granted the starting gold before the first of its frames is played.
function State.knowGold(gold)
    State.gold, State.isGoldKnown = gold, true
    changed()
end

function State.seat(playerID)
    State.playerID, State.side, State.lane = playerID, Field.sideOf(playerID), Field.laneOf(playerID)
end

-- The one whose fall decides the battle for a side.
function State.ruler(side)
    return State.kings[side] or State.gods[side]
end

function State.finish(loser)
    State.outcome = loser == NO_LOSER and "draw" or loser == State.side and "defeat" or "victory"
    local ruler = State.ruler(loser)
    Events.raise(Events.Ended, loser, ruler ~= nil and ruler.health == 0)
end

-- The row of diamond_cfg that the player's god has reached.
function State.grade()
    local god = State.gods[State.side]
    return Sheets.diamond_cfg[god and god.grade or 1]
end

local MASTER_MASONS, ARCANE_THRIFT = 50006, 50013

-- A percent of a price, cut toward zero as the battle divides: a rate below 0 makes a price below 0.
local function percentOf(price, percent)
    local scaled = price * percent
    return scaled >= 0 and scaled // 100 or -(-scaled // 100)
end

function State.upgradePrice(id)
    local percent = State.holds(MASTER_MASONS) and Sheets.constant("TwiceSellRate") or 100
    return percentOf(Sheets.building_cfg[id].GoldCost, percent)
end

-- The role that is good with magic pays less for it, and has two more slots for it. A local battle tells the player's
-- role; a server's tells it by its start records, and by a snapshot that lists a spell of the role's own slots.
function State.hasMagicRole()
    local player = playerInBattle()
    if player then
        return player.MagicTalent
    end
    return State.roles[State.playerID] == "magic"
end

function State.spellPrice(skill)
    local percent = 100
    if State.hasMagicRole() then
        percent = percent - Sheets.constant("TalentMagicCut")
    end
    if State.holds(ARCANE_THRIFT) then
        percent = percent - Sheets.constant("PlayerScienceMagicCut")
    end
    if State.sideSciences[ARCANE_GUILD] then
        percent = percent - Sheets.constant("GroupScienceMagicCut")
    end
    return percentOf(Sheets.skill_cfg[skill].CostGold, percent)
end

-- The salvage's sales left that give back the whole price. A sale of what a teammate paid for uses one up too, and no
-- event tells whose sale that was: a local battle's own count knows it, and elsewhere the player's own asks tell.
local function fullSalesLeft()
    local player = playerInBattle()
    if player then
        return player.SellNum - player.SellUse
    end
    return State.fullSales
end

-- The player's own command to sell the building on a place has gone out, after the server's line had delivered so many
-- frames. Of several asks the first counts: a sale told after it may be its answer.
function State.askedToSell(place, arrivedBefore)
    local building = State.buildings[place]
    if building then
        building.saleAsked, building.askedAfter = true, building.askedAfter or arrivedBefore
    end
end

-- Until it has sent out a creature, a building is simply taken back, and after that the salvage's sales give back the
-- whole price too. What a teammate paid goes back to the teammate.
function State.refund(place)
    local building = State.buildings[place]
    if building.byAlly then
        return 0
    end
    return (not building.hasSpawned or fullSalesLeft() > 0) and building.paid or percentOf(building.paid, 50)
end

function State.scienceCoins()
    -- As the battle reads the coins of a grade: past the end of the list its last entry holds, and an empty one gives 0.
    local list = State.rules.coins
    local coins = Sheets.whole(list[math.min(State.grade().level, #list)])
    for id in pairs(State.sciences) do
        coins = coins - Sheets.science_cfg[id].Unlock_Cost
    end
    return coins
end

-- Whole seconds, as a countdown shows them.
function State.secondsUntil(time)
    return math.max(math.ceil(time - State.time - 0.001), 0)
end

return State
