-- The part of the game between battles: the menu, before two armies that threaten each other.

local Menu = require("Screens/Menu")
local Sounds = require("Framework/Sounds")

local SECONDS_BETWEEN_GESTURES = 0.9

-- Frames drawn a second once the player has left the menu alone for a while, where the processor draws them: the
-- figures sway on, at a lower rate, and the first move of the mouse brings back every frame.
local IDLE_DRAW_RATE = 6

local Lobby = {}

local animators, untilGesture

function Lobby.enter()
    local cast = Client.SceneObject.Find("Cast").Transform
    animators, untilGesture = {}, 0
    for index = 1, cast.ChildCount do
        animators[index] = cast:GetChild(index - 1):Find("model").SceneObject:GetComponent("Animator")
    end
    Sounds.music("menu_music")
    Menu:open()
    Client.App.IdleDrawRate = IDLE_DRAW_RATE
end

function Lobby.update(seconds)
    untilGesture = untilGesture - seconds
    if untilGesture < 0 then
        untilGesture = SECONDS_BETWEEN_GESTURES
        animators[math.random(#animators)]:SetTrigger("attack")
    end
end

function Lobby.leave()
    animators = nil
    Client.App.IdleDrawRate = 0
end

return Lobby
