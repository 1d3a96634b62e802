-- The part of the game that is a battle: puts its scripts together, starts the client's battle, and ends it.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Battles = require("GameLogic/Battles")
local Buildings = require("GameLogic/FightLogic/Buildings")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Diamonds = require("GameLogic/FightLogic/Diamonds")
local Events = require("GameLogic/FightLogic/Events")
local Flow = require("Flow")
local Guide = require("GameLogic/Tutorial/Guide")
local Hud = require("GameLogic/Hud/Hud")
local Marks = require("GameLogic/FightLogic/Marks")
local Notice = require("Screens/Notice")
local Panel = require("Framework/Panel")
local Replay = require("Online/Replay")
local Result = require("Screens/Result")
local Rules = require("GameLogic/FightLogic/Rules")
local Sandbox = require("Tools/Sandbox")
local Session = require("Online/Session")
local Snapshot = require("GameLogic/FightLogic/Snapshot")
local Sounds = require("Framework/Sounds")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Units = require("GameLogic/FightLogic/Units")

local SECONDS_TO_RESULT = 2.5
local ONE_LANE, THREE_LANES = 1, 2
local LEVEL = 1

-- The seat that the client gives the player of a local battle, which has none of its own.
local LOCAL_SEAT, LOCAL_SEAT_OF_THREE = 10, 0

-- What each of six seats specialises in. The player's, the first, is good with creatures.
local PLAYER_TYPES = "2|2|1|1|3|3|"

local Fight = {}

-- The set-up of the battle that was entered, even one that stopped half way, before the state had it.
local field, untilResult, entered

-- The client's form of a list, in which every entry ends in a bar.
local function listed(ids, suffix)
    local ending = suffix .. "|"
    return #ids > 0 and table.concat(ids, ending) .. ending or ""
end

local function awake(setup)
    local level = "," .. LEVEL
    local cards, spells, sciences = listed(setup.cards, level), listed(setup.spells, level), listed(setup.sciences, "")
    field:AwakeBattleField(cards, spells, PLAYER_TYPES, 0, LEVEL, sciences, {
        BattleDataID = setup.battleID,
        BattleMode = setup.mode,
        GameMode = setup.threeLanes and THREE_LANES or ONE_LANE,
        PlayerID = setup.playerID or (setup.threeLanes and LOCAL_SEAT_OF_THREE or LOCAL_SEAT),
        FightID = setup.fightID,
        IsRecordBattle = setup.isReplay,
    })
end

-- A battle that runs here has granted the starting gold as it was made, and the HUD is drawn with it; its first frame
-- would tell it only once played, a few frames later.
local function readLocalGold()
    local battle = field.baseBattle
    local player = battle and battle:GetPlayer(State.playerID)
    if player then
        State.knowGold(player.MyGold)
    end
end

local function chooseWording()
    local prefixes = { State.rules.hasDiamonds and "diamonds:" or nil }
    prefixes[#prefixes + 1] = State.setup.isReplay and "replay:" or nil
    prefixes[#prefixes + 1] = State.rules.giveUpIsVoted and "team_vote:" or nil
    prefixes[#prefixes + 1] = not State.rules.hasHero and "no_hero:" or nil
    -- Where the battle lets the hero and its upgrades be built at any grade, the grades are not said to unlock them.
    local heroIsFree = State.rules.hasHero and not Rules.heroesNeedGrade(State.playerID)
    prefixes[#prefixes + 1] = heroIsFree and "free_hero:" or nil
    Texts.prefer(prefixes)
end

-- As an end report that names no side does, such an end leads to the menu, which says that the battle is over.
local function onEndedUnnamed()
    Cursor.clear()
    Flow.toMenu(function()
        Notice:show("ended_unnamed", "done")
    end)
end

local function onEnded(loser, godFell)
    untilResult = godFell and SECONDS_TO_RESULT or 0
    Cursor.clear()
    Panel.closeAbove(Hud)
    Hud:withdraw()
    if godFell then
        BattleCamera.showRuler(loser)
    end
    -- A battle watched again was won, or not, when it was played.
    if State.outcome == "victory" and State.setup.name and not State.setup.isReplay then
        Battles.noteWon(State.setup.name)
    end
    Sounds.music(nil)
    Sounds.play(State.outcome == "victory" and "victory" or "defeat")
end

function Fight.enter(setup)
    entered = setup
    field, untilResult = Client.SceneObject.Find("Battle"):GetComponent("BattleField"), nil

    -- The state listens first, so that every other listener finds it up to date.
    State.start(setup)
    if setup.sandbox then
        Sandbox.start()
    end
    Snapshot.start()
    -- The wording is chosen before the battle wakes, and again once it is there, whose own rule says whether its hero
    -- needs a grade.
    chooseWording()
    awake(setup)
    chooseWording()
    readLocalGold()
    Units.start(field)
    Buildings.start()
    BattleCamera.start()
    Cursor.start()
    Marks.start()
    Hud:open(field)
    if setup.tutorial then
        Guide:open(field)
    end
    if State.rules.hasDiamonds then
        Diamonds.start(field)
    end
    Events.on(Events.Ended, onEnded)
    Events.on(Events.EndedUnnamed, onEndedUnnamed)
    if setup.isReplay then
        Replay.enter(field)
    elseif not State.rules.isLocal then
        Session.enter(setup)
    end

    Sounds.music("battle_music")
    field:OnEnterBattleScene()
end

function Fight.update(seconds)
    BattleCamera.update(seconds)
    Marks.update()
    Sandbox.update()
    Replay.update()
    if untilResult then
        untilResult = untilResult - seconds
        if untilResult <= 0 then
            untilResult = nil
            Result:open()
        end
    end
end

function Fight.leave()
    Session.leave(entered)
    Replay.leave()
    Texts.prefer({})
    BattleCamera.stop()
    Sandbox.stop()
    field:OnExitBattleScene()
    Events.clear()
end

return Fight
