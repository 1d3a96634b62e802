-- Which part of the game is running. A part has a scene, and may have enter(setup), update(seconds) and leave().

local Assets = require("Framework/Assets")
local Panel = require("Framework/Panel")
local Widget = require("Framework/Widget")

local FADE_SECONDS = 0.2

local Flow = {}

local running, curtain
local travelling = false

local function arrive(part, setup, afterwards)
    travelling = false
    curtain:fade(0, FADE_SECONDS, function()
        curtain:show(false)
    end)
    local entered, failure = xpcall(part.enter, debug.traceback, setup)
    if not entered then
        -- A part that stopped half way is not run: it would fail again every frame, behind an empty screen.
        Client.Engine.Debuger.LogError("Flow: a part could not be entered: " .. tostring(failure))
        pcall(part.leave)
        Panel.closeAll()
        local Notice = require("Screens/Notice")
        -- Without its menu the player has nowhere else to go: it can only be tried again.
        if part == require("Screens/Lobby") then
            return Notice:show("menu_not_entered", "try_again", Flow.toMenu)
        end
        return Flow.toMenu(function()
            Notice:show("not_entered", "done")
        end)
    end
    running = part
    if afterwards then
        afterwards()
    end
end

local function leave()
    if running then
        running.leave()
    end
    running = nil
    Panel.closeAll()
end

local function travel(part, scene, setup, afterwards)
    if travelling then
        return
    end
    travelling = true

    local function load()
        leave()
        Client.Engine.LuaTools.LoadSceneAsync(scene, function()
            -- The part that was left is garbage now, with its scene. Its handles hold the host's objects (a battle's
            -- simulation, its field and panels), which weigh nothing in the collector's reckoning: at its own pace it
            -- would keep battle after battle of them until the Lua heap had doubled.
            collectgarbage("collect")
            arrive(part, setup, afterwards)
        end)
    end

    if curtain then
        curtain:show(true):fade(1, FADE_SECONDS, load)
    else
        curtain = Widget.of(Assets.create("curtain", Panel.root.canvas_focus.Transform))
        load()
    end
end

-- The parts lead to each other through this module, so they are required late. A function "afterwards" runs once
-- the menu is there, for what the player is to see on it.
function Flow.toMenu(afterwards)
    travel(require("Screens/Lobby"), "Menu", nil, type(afterwards) == "function" and afterwards or nil)
end

-- GameLogic/Battles describes the set-up.
function Flow.toBattle(setup)
    travel(require("GameLogic/Fight"), setup.threeLanes and "ThreeLanes" or "OneLane", setup)
end

-- Whether the game is on its way to another part: the running one is still updated until the curtain has fallen.
function Flow.isTravelling()
    return travelling
end

-- Ends the running part, for a tool that loads its own scene. False while the game is on its way elsewhere.
function Flow.leave()
    if not travelling then
        leave()
    end
    return not travelling
end

function Flow.update(seconds)
    if running then
        running.update(seconds)
    end
end

return Flow
