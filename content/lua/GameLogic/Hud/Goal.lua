-- What wins this battle, and how far the player has come.

local Field = require("GameLogic/FightLogic/Field")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

-- Kinds of objective in the sheets of stages and courses.
local BREAK_OUT, HOLD_OUT = 3, 4

local Goal = {}

local label

local function limitOf(objective, kind)
    for index, loss in ipairs(objective.loseType) do
        if loss == kind then
            return objective.loseArgs[index]
        end
    end
end

-- "break_out" or "hold_out" for a course or a stage with such a goal, nil where the gods decide.
function Goal.kind()
    local objective = State.rules.objective
    local kind = objective and objective.winType
    return (kind == BREAK_OUT and "break_out") or (kind == HOLD_OUT and "hold_out") or nil
end

function Goal.text()
    local objective = State.rules.objective
    local kind = objective and objective.winType
    if kind == BREAK_OUT then
        return Texts.get("goal_break_out", objective.winArgs[1], limitOf(objective, HOLD_OUT), State.breakouts[State.side])
    elseif kind == HOLD_OUT then
        local suffered = State.breakouts[Field.opposite(State.side)]
        return Texts.get("goal_hold_out", objective.winArgs[1], limitOf(objective, BREAK_OUT), suffered)
    end
    return Texts.get(State.setup.threeLanes and "goal_king" or "goal_god")
end

function Goal.build(hud)
    label = hud:find("goal/label")
end

function Goal.refresh()
    label:text(Goal.text())
end

return Goal
