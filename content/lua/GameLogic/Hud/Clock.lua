-- The round and the time to the next wave, between the two buttons that move the camera.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")
local Tip = require("GameLogic/Hud/Tip")

local Clock = {}

local plate, shownRound

function Clock.build(hud)
    plate, shownRound = hud:find("overview/clock/round"), nil
    Tip.explain(plate, "round")
    Tip.explainOnce(hud:find("overview/clock/camp"), "camp", BattleCamera.takeCamp)
    Tip.explainOnce(hud:find("overview/clock/front"), "front", BattleCamera.showFront)
end

function Clock.refresh()
    shownRound = State.round
    local key = State.round == 0 and "first_wave" or "round_of"
    plate:find("title"):text(Texts.get(key, State.round, State.rules.battle.FinalRound))
end

-- A round's event and the steps after it may come in one frame, before the interface is refreshed: the title follows
-- the round at once, so that the new round's wait never stands under the old round's title.
function Clock.tick()
    if shownRound ~= State.round then
        Clock.refresh()
    end
    plate:find("seconds"):text(State.secondsUntil(State.roundEnds))
    plate:find("fill"):fill((State.roundEnds - State.time) / (State.roundEnds - State.roundBegan))
end

return Clock
