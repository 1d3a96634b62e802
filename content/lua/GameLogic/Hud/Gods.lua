-- The health and grade of the two gods of the player's lane, and of the kings where there are any.

local Field = require("GameLogic/FightLogic/Field")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local NUMERALS = { "I", "II", "III" }

local Gods = {}

local plates

function Gods.build(hud)
    plates = { [Field.LEFT] = hud:find("gods/left"), [Field.RIGHT] = hud:find("gods/right") }
    for _, plate in ipairs(plates) do
        plate:find("tile/picture"):sprite(State.rules.emblem)
    end
end

-- A god's and a king's share are cut to the whole percent that the end after the last round compares, so that the
-- plates never show a tie that the battle broke, nor the other way round: a god that has lost half a percent reads
-- 99%, not the 100% of one untouched. (The tiny addition undoes the division's error: 29 reported reads 28.999... as
-- a share.)
local function showHealth(bar, defender, key)
    local health = defender and defender.health or 1
    bar:find("fill"):fill(health)
    bar:find("amount"):text(Texts.get(key, math.floor(health * 100 + 1e-9)))
end

function Gods.refresh()
    for side, plate in ipairs(plates) do
        local god, king = State.gods[side], State.kings[side]
        local grade = NUMERALS[god and Sheets.diamond_cfg[god.grade].level or 1]
        plate:find("title"):text(Texts.get(side == State.side and "own_god" or "enemy_god", grade))
        showHealth(plate:find("health"), god, "percent")
        showHealth(plate:find("king"):show(king), king, "king_percent")
    end
end

return Gods
