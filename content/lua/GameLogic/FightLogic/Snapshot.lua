-- Reads into the state what only a snapshot tells. Its units and its hand came before it; its events, which may tell
-- the hand and the gold again, and power, follow it.

local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")

local STEPS_PER_SECOND = State.STEPS_PER_SECOND

local Snapshot = {}

-- The server's frames count the prepare time; the state's clock does not.
local function stepsAt(frame)
    return math.max(frame - Sheets.constant("BattleStartDelay") * STEPS_PER_SECOND, 0)
end

local function timeAt(frame)
    return stepsAt(frame) / STEPS_PER_SECOND
end

-- No snapshot names the round, but rounds go by the clock.
local function readClock(snapshot)
    local battle = State.rules.battle
    State.setSteps(stepsAt(snapshot.frame_count))
    local begun = math.floor((State.time - battle.FirstTurnTime) / battle.TurnTime) + 1
    State.round = math.max(0, math.min(begun, battle.FinalRound))
    State.roundEnds = battle.FirstTurnTime + State.round * battle.TurnTime
    State.roundBegan = State.round > 0 and State.roundEnds - battle.TurnTime or 0
    State.refreshAt = snapshot.refresh_rd > 0 and timeAt(snapshot.refresh_rd) + Sheets.constant("RefreshCD") or 0
    -- A frame below 0 is the free refresh of the fresh recruits, unused.
    State.refreshIsFree = snapshot.refresh_rd < 0
end

-- Whether the snapshot told the full-price sales left.
local function readPurchases(snapshot)
    for _, spell in pairs(snapshot.magic_list) do
        -- Only the magic role has spells in its own slots.
        if spell.index == State.MAGIC_ROLE_SLOTS[1].slot or spell.index == State.MAGIC_ROLE_SLOTS[2].slot then
            State.roles[State.playerID] = "magic"
        end
        if spell.index > 0 then
            State.spellSlots[spell.index] = spell.magic_id
            State.spellReadyAt[spell.magic_id] = State.time + spell.cd / STEPS_PER_SECOND
        end
    end
    local salesTold = false
    for _, player in pairs(snapshot.player_state) do
        salesTold = State.readSciences(player.playerID, player.science_list) or salesTold
    end
    return salesTold
end

-- At the list prices: a discount that it had at the time is not told.
local function priceOf(id)
    local row = Sheets.building_cfg[id]
    return row.GoldCost + (row.FrontBuilding > 0 and priceOf(row.FrontBuilding) or 0)
end

-- Whether a building of this id stands where one of the other id stood: the same, or an upgrade of it.
local function grewFrom(id, before)
    local row = Sheets.building_cfg[id]
    return id == before or (row ~= nil and row.FrontBuilding > 0 and grewFrom(row.FrontBuilding, before))
end

-- Whether the building that the snapshot lists on a place may be the one that stood there: a building keeps the
-- creatures that it has sent out to its name, and one of a kind that the sheets do not know may be an upgrade of it.
local function mayBe(standing, before)
    local row = Sheets.building_cfg[standing.dataID]
    local spawned = standing.is_created == 1 or not before.hasSpawned
    return spawned and (row == nil or grewFrom(standing.dataID, before.id))
end

-- A snapshot that lists the talents alone, as the battle's own does, tells nothing of the sales made while the player
-- was away. A building that only the player could sell, one that it paid for itself, or one that a teammate paid for
-- and the player asked to sell, as a sale heard of is taken, and that had sent out a creature when last seen or has
-- had a round since, is gone from its place for a sale of the player's: each such sale took one of the full-price
-- sales that were left. So is one in whose place another stands.
local function countSalesAway(known, standing, roundBefore)
    for place, before in pairs(known) do
        local now = standing[place]
        -- An ask reaches the battle in the state that the player saw, as the tray's offer takes it: a building asked
        -- to be sold while it had sent out nothing was taken back whole, whatever round has begun since.
        local spawned = before.hasSpawned or (State.round > roundBefore and not before.saleAsked)
        local bySelf = not before.byAlly or before.saleAsked
        if bySelf and spawned and not (now and mayBe(now, before)) and State.fullSales > 0 then
            State.fullSales = State.fullSales - 1
        end
    end
end

local function readBuildings(snapshot, salesTold, roundBefore)
    local known, standing = State.buildings, {}
    State.buildings = {}
    for _, building in pairs(snapshot.build_list) do
        if building.ownplayerID == State.playerID then
            standing[building.placeID] = building
        end
        -- As a science, a building that the sheets do not know is left out, and so is one on no place of the field.
        local shown = Sheets.building_cfg[building.dataID] and Field.isPlace(building.placeID)
        if building.ownplayerID == State.playerID and shown then
            local id, before = building.dataID, known[building.placeID]
            local paid = before and before.id == id and before.paid or priceOf(id)
            -- The payer's 0 is the left side's first seat, which may be a teammate's. Only a teammate pays on the
            -- player's place: a snapshot that names another, or none, leaves the building the owner's.
            local payer = building.buildplayerID
            State.buildings[building.placeID] = {
                id = id,
                paid = paid,
                hasSpawned = building.is_created == 1,
                byAlly = payer ~= nil and payer ~= State.playerID and Field.sideOf(payer) == State.side,
            }
        end
    end
    if not salesTold then
        countSalesAway(known, standing, roundBefore)
    end
end

-- The map types of the god areas, which come after those of the lanes, by lane and then by side.
local FIRST_GOD_AREA, LAST_GOD_AREA = 3, 8

-- The lane behind a god area. A server may name the area by its own map type rather than by its lane's.
local function laneOf(home)
    local area = home.map_type
    return (area >= FIRST_GOD_AREA and area <= LAST_GOD_AREA) and (area - FIRST_GOD_AREA) // 2 or area
end

-- A fallen god and a diamond have no unit, so this is all that is told of them.
local function readHomes(snapshot)
    for _, home in pairs(snapshot.diamond_state) do
        -- A home of a grade that the sheets do not know is left out, unless its god or diamond stands.
        local god = State.gods[home.group]
            or Sheets.diamond_cfg[home.diamond_id] and { side = home.group, grade = home.diamond_id, health = 0 }
        if laneOf(home) == State.lane and god then
            -- A snapshot tells of one ascent only: the last one begun.
            god.ascendsAt = home.upgrade_frame > snapshot.frame_count and timeAt(home.upgrade_frame) or nil
            god.ascents = nil
            State.gods[home.group] = god
        end
    end
end

function Snapshot.start()
    Events.on(Events.Restored, function(snapshot)
        State.knowGold(snapshot.gold)
        local roundBefore = State.round
        readClock(snapshot)
        readBuildings(snapshot, readPurchases(snapshot), roundBefore)
        readHomes(snapshot)
        State.changed()
    end)
end

return Snapshot
