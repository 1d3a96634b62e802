-- The round and the time to the next wave, between the two buttons that move the camera.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local Clock = {}

local plate

function Clock.build(hud)
    plate = hud:find("overview/clock/round")
    Tip.explain(plate, "round")
    Tip.explainOnce(hud:find("overview/clock/camp"), "camp", BattleCamera.takeCamp)
    Tip.explainOnce(hud:find("overview/clock/front"), "front", BattleCamera.showFront)
end

function Clock.refresh()
    local key = State.round == 0 and "first_wave" or "round_of"
    plate:find("title"):text(Texts.get(key, State.round, State.rules.battle.FinalRound))
end

function Clock.tick()
    plate:find("seconds"):text(State.secondsUntil(State.roundEnds))
    plate:find("fill"):fill((State.roundEnds - State.time) / (State.roundEnds - State.roundBegan))
end

return Clock
