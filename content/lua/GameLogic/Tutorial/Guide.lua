-- Leads the player through the lessons. It watches the state rather than the clicks, so any way of doing a thing counts.

local BattleCamera = require("GameLogic/FightLogic/BattleCamera")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Field = require("GameLogic/FightLogic/Field")
local Hud = require("GameLogic/Hud/Hud")
local Lessons = require("GameLogic/Tutorial/Lessons")
local Panel = require("Framework/Panel")
local State = require("GameLogic/FightLogic/State")
local Texts = require("Framework/Texts")

local SUGGESTED_PLACE = 14
local FIGURE_HEIGHT = 2.6

-- The bubble stands at one side of the screen, clear of the enemy's god: how far from the edge, how high the god's
-- middle stands, and how far its figure reaches to either side of it, in interface units.
local BUBBLE_MARGIN, BUBBLE_Y = 12, -24
-- At the left it stands lower, so that its picture stays clear of the GM line's answer of two lines under the goal.
local BUBBLE_Y_AT_LEFT = -48
local GOD_MIDDLE, GOD_HALF_WIDTH = 2.5, 110
-- The arrow's reach from its tip, with the bob of its animation, and half its width.
local ARROW_LENGTH, ARROW_HALF_WIDTH = 82, 28
-- A bubble's Next stands where the one before had it: a click on it so soon after a click on that one is the second of
-- a double click, and is not taken, lest it skip a lesson unread.
local DOUBLE_CLICK_SECONDS = 0.5

-- What a timeline may point at in the interface. What is at the top of the screen is pointed at from below. A card
-- that a lesson names is pointed at wherever it stands in the hand, since a redraw moves the cards along it; the
-- slot of the dealt hand serves where the hand no longer holds it.
local FOOTMAN, ARCHER = 100010, 100020
local ELEMENTS = {
    card1 = { path = "tray/hand/card1", card = FOOTMAN },
    card2 = { path = "tray/hand/card2", card = ARCHER },
    spell1 = { path = "tray/spells/spell1" },
    ascend = { path = "tray/ascend" },
    round = { path = "overview/clock/round", fromBelow = true },
    overview = { path = "overview/clock/front", fromBelow = true },
}

-- Each slot of the hand is an element of its own, under the id of its path's last name, as card1 and card2 are.
local HAND_SLOTS, HAND_IDS = {}, {}
for slot = 1, 7 do
    HAND_IDS[slot] = "card" .. slot
    HAND_SLOTS[slot] = "tray/hand/" .. HAND_IDS[slot]
end

-- The slot of the hand that holds a card, or nil.
local function slotOf(card)
    for slot, id in ipairs(State.hand) do
        if id == card and HAND_SLOTS[slot] then
            return slot
        end
    end
end

local director = Client.GameGuide.GuideDirector.Instance

local Guide = Panel.new("guide_panel")

-- The next round waits while a lesson is read, and only then: it waits for nothing that the player must do, and
-- whatever ends the lesson or the guide lets the rounds go on.
local function holdRounds(self, held)
    if self.roundsHeld ~= held then
        self.roundsHeld = held
        self.field:HoldRounds(held)
        State.holdRounds(held)
    end
end

local function endLesson(self)
    if director.CurrentFocus then
        director:UnfocusElement(director.CurrentFocus)
    end
    local clip = director.CurrentClip
    if clip then
        clip:Pass()
        clip.SceneObject:Destroy()
    end
    self.target, self.focused = nil, nil
end

local advance

local function showLine(self, lesson)
    local bubble = self:find("step"):add("guide_" .. lesson.name, lesson.name):find("bubble"):pop(0.9)
    self.bubble, self.bubbleOnLeft, self.shownTarget, self.shownNote = bubble, nil, nil, nil
    bubble:find("next"):show(not lesson.isDone)
    self:refresh()
    bubble:find("next"):onClick(function()
        if self.nextClickedAt and self.clock - self.nextClickedAt < DOUBLE_CLICK_SECONDS then
            return
        end
        self.nextClickedAt = self.clock
        advance(self)
    end)
end

function advance(self)
    endLesson(self)
    self.index = self.index + 1
    local lesson = Lessons[self.index]
    if not lesson then
        return self:close()
    end

    holdRounds(self, not lesson.isDone and not lesson.playsOn)
    self:find("shade"):show(lesson.dims)
    if lesson.begin then
        lesson.begin(self.field)
    end
    self.bubble = nil
    if not lesson.isReady or lesson.isReady() then
        showLine(self, lesson)
    end
end

function Guide:build(field)
    self.field, self.index, self.roundsHeld = field, 0, false
    self.clock, self.nextClickedAt = 0, nil
    director:InitLuaSystem(self)
    for id, element in pairs(ELEMENTS) do
        Client.GameGuide.GuideElement.Get(Hud:find(element.path).object, id)
    end
    for slot, path in ipairs(HAND_SLOTS) do
        Client.GameGuide.GuideElement.Get(Hud:find(path).object, HAND_IDS[slot])
    end
    advance(self)
end

-- Again when the language changes; the lesson's own line follows it by itself.
function Guide:refresh()
    if self.bubble then
        self.bubble:find("next/label"):text(Texts.get("next"))
        if self.shownNote then
            self.bubble:find("aside"):text(Texts.get(self.shownNote))
        end
    end
end

-- A lesson's note is set only when it changes, so that a frame makes no text.
local function showNote(self, lesson)
    local note = lesson.note()
    if note ~= self.shownNote then
        self.shownNote = note
        self.bubble:find("aside"):text(note and Texts.get(note) or "")
    end
end

function Guide:close()
    if self.view then
        endLesson(self)
        holdRounds(self, false)
    end
    Panel.close(self)
end

-- A lesson that darkens the screen leaves what it points at bright: a card that it names in the slot that holds it now,
-- which a redraw changes.
local function focus(self)
    local element = ELEMENTS[self.target]
    if not element or not Lessons[self.index].dims then
        return
    end
    local slot = element.card and slotOf(element.card)
    local id = slot and HAND_IDS[slot] or self.target
    if id ~= self.focused then
        self.focused = id
        director:FocusElement(director:GetElement(id), self.depth + 1)
    end
end

-- Called by the timelines, with the id of an element, "place" or "building".
function Guide:pointAt(target)
    self.target = target
    focus(self)
end

local function overPlace(self, place, height)
    local x, z = Field.place(State.playerID, place)
    return Client.CommonFunction.WorldToLocalPos(Client.Vector3(x, height, z), self.view.transform)
end

local function besideElement(self, widget, fromBelow)
    local rect = widget.transform.Rect
    local edge = Client.Vector3(rect.Center.X, fromBelow and rect.Y or rect.Y + rect.Height, 0)
    return self.view.transform:InverseTransformPoint(widget.transform:TransformPoint(edge))
end

-- The lowest that a place reaches on the screen, in the guide's space: what stands on it stands under the arrow's tip.
local function bottomOfPlace(self, place)
    local x, z = Field.place(State.playerID, place)
    local half = Field.PLACE_SIZE / 2
    local near = Client.CommonFunction.WorldToLocalPos(Client.Vector3(x, 0, z - half), self.view.transform).Y
    local far = Client.CommonFunction.WorldToLocalPos(Client.Vector3(x, 0, z + half), self.view.transform).Y
    return math.min(near, far)
end

-- Where a lesson that asks for a building to be placed points: the suggested place, or where something stands there
-- already, as an Archer built before the Footman, the free place nearest it; nil when none is free.
local function freePlaceToSuggest()
    if not State.buildings[SUGGESTED_PLACE] then
        return SUGGESTED_PLACE
    end
    local x, z = Field.place(State.playerID, SUGGESTED_PLACE)
    local best, bestOff
    for place = 1, Field.PLACE_COUNT do
        local placeX, placeZ = Field.place(State.playerID, place)
        local off = (placeX - x) ^ 2 + (placeZ - z) ^ 2
        if not State.buildings[place] and (not bestOff or off < bestOff) then
            best, bestOff = place, off
        end
    end
    return best
end

local function widgetOf(element)
    local slot = element.card and slotOf(element.card)
    return Hud:find(slot and HAND_SLOTS[slot] or element.path)
end

-- Where the arrow's tip belongs, whether it points up, and for a place of the field how low it reaches below the tip.
-- A card that a lesson points at, once taken, leads on to the place that the lesson names for it, if any. Nothing while
-- the player is in the middle of the step otherwise, as while a building that was sent is on its way.
local function tipOfArrow(self)
    local element = ELEMENTS[self.target]
    local place = element and element.card and Cursor.card == element.card and Lessons[self.index].place
    if place then
        place = place()
        return place and overPlace(self, place, 0), false, place and bottomOfPlace(self, place)
    elseif element then
        local idle = Cursor.isEmpty() and not Cursor.isBuilding()
        return idle and besideElement(self, widgetOf(element), element.fromBelow), element.fromBelow
    elseif self.target == "building" and Cursor.place then
        return besideElement(self, Hud:find("building/card/upgrade"), true), true
    elseif self.target == "building" and next(State.buildings) then
        local place = next(State.buildings)
        return overPlace(self, place, FIGURE_HEIGHT), false, bottomOfPlace(self, place)
    elseif self.target == "place" or self.target == "building" then
        -- A building to point at is built first, as when all was sold: the card, then the place.
        if Cursor.card then
            local place = freePlaceToSuggest()
            return place and overPlace(self, place, 0), false, place and bottomOfPlace(self, place)
        end
        return not Cursor.isBuilding() and besideElement(self, widgetOf(ELEMENTS.card1)) or nil
    end
end

local UP, DOWN = Client.Vector3(1, -1, 1), Client.Vector3.One

-- Where the enemy's god stands, once it is there: it does not move.
local function enemyGod(self)
    local god = State.gods[Field.opposite(State.side)]
    if not self.enemyGodAt and god and god.unit then
        self.enemyGodAt = god.unit.Transform.Position + Client.Vector3(0, GOD_MIDDLE, 0)
    end
    return self.enemyGodAt
end

-- A rectangle of the interface, as its left, bottom, right and top in the guide's space.
local function spanOf(self, widget)
    local rect, into = widget.transform.Rect, self.view.transform
    local low = into:InverseTransformPoint(widget.transform:TransformPoint(Client.Vector3(rect.X, rect.Y, 0)))
    local high = into:InverseTransformPoint(widget.transform:TransformPoint(Client.Vector3(rect.XMax, rect.YMax, 0)))
    return low.X, low.Y, high.X, high.Y
end

-- Whether the arrow, standing at its tip, or what it points at down to its foot, reaches into a rectangle of the guide's
-- space.
local function arrowReaches(tip, pointsUp, foot, left, bottom, right, top)
    local low = pointsUp and tip.Y - ARROW_LENGTH or tip.Y
    local high = low + ARROW_LENGTH
    low = foot and math.min(low, foot) or low
    return tip.X - ARROW_HALF_WIDTH < right and tip.X + ARROW_HALF_WIDTH > left and low < top and high > bottom
end

-- What the bubble would hide at a side of the screen: what the player must click, the card of the chosen building or
-- what the arrow points at, as a place of the camp or a building on it on a screen squarer than the design's; and the
-- enemy's god, as when the player's creatures strike it.
local function hides(self, onLeft, tip, pointsUp, foot)
    local room, size = self.view.transform.Rect, self.bubble.transform.Rect
    local from = onLeft and room.X + BUBBLE_MARGIN or room.XMax - BUBBLE_MARGIN - size.Width
    local to = from + size.Width
    local hidesCard = false
    if Cursor.place then
        local left, _, right = spanOf(self, Hud:find("building/card"))
        hidesCard = left < to and right > from
    end
    if tip and not hidesCard then
        local middle = room.Center.Y + (onLeft and BUBBLE_Y_AT_LEFT or BUBBLE_Y)
        hidesCard = arrowReaches(tip, pointsUp, foot, from, middle - size.Height / 2, to, middle + size.Height / 2)
    end
    local godAt, hidesGod = enemyGod(self), false
    if godAt then
        local x = Client.CommonFunction.WorldToLocalPos(godAt, self.view.transform).X
        hidesGod = x - GOD_HALF_WIDTH < to and x + GOD_HALF_WIDTH > from
    end
    return hidesCard, hidesGod
end

-- Whether the pointer rests on the bubble, as on its Next.
local function underPointer(self)
    return Client.CommonFunction.ScreenRectOf(self.bubble.transform):Contains(Client.Input.MousePosition)
end

-- The bubble stands at the right, unless it would hide something there that the left leaves in view. The card
-- matters most. Once it has moved it stays, until where it stands hides something that the other side leaves in
-- view: a view that follows the fight to the god and back moves it once, not twice. Nor does it move from under a
-- pointer that rests on it while its Next waits for a click, which would land on the field instead.
local function standAside(self, tip, pointsUp, foot)
    local onLeft = self.bubbleOnLeft or false
    local cardHere, godHere = hides(self, onLeft, tip, pointsUp, foot)
    if cardHere or godHere then
        local cardThere, godThere = hides(self, not onLeft, tip, pointsUp, foot)
        if not cardThere and (cardHere or not godThere) then
            onLeft = not onLeft
        end
    end
    if onLeft ~= self.bubbleOnLeft then
        if self.bubbleOnLeft ~= nil and not Lessons[self.index].isDone and underPointer(self) then
            return
        end
        self.bubbleOnLeft = onLeft
        self.bubble.transform.Dock = onLeft and Client.Dock.Left or Client.Dock.Right
        self.bubble:moveTo(onLeft and BUBBLE_MARGIN or -BUBBLE_MARGIN, onLeft and BUBBLE_Y_AT_LEFT or BUBBLE_Y)
    end
end

local function placeArrow(self)
    local tip, pointsUp, foot = tipOfArrow(self)
    local arrow = self:find("pointer"):show(tip)
    if tip then
        arrow:moveTo(tip.X, tip.Y).transform.LocalScale = pointsUp and UP or DOWN
    end
    return tip, pointsUp, foot
end

function Guide:update(seconds)
    self.clock = self.clock + seconds
    local lesson = Lessons[self.index]
    if lesson.isDone and lesson.isDone() then
        return advance(self)
    elseif lesson.isUndone and lesson.isUndone() then
        self.index = self.index - 2
        return advance(self)
    end
    if lesson.atCamp then
        BattleCamera.showCamp()
    elseif lesson.watch then
        lesson.watch()
    end
    if lesson.isReady then
        -- Its line asks only while what it speaks of is in sight: it waits, or stands aside, meanwhile.
        local ready = lesson.isReady()
        if not self.bubble and ready then
            showLine(self, lesson)
        elseif self.bubble then
            self.bubble:show(ready)
        end
        if not ready then
            self:find("pointer"):show(false)
            self.shownTarget = nil
            return
        end
    end
    if lesson.note then
        showNote(self, lesson)
    end
    if self.shownTarget ~= self.target or self.shownTime ~= State.time or self.shownPlace ~= Cursor.place then
        self.shownTarget, self.shownTime, self.shownPlace = self.target, State.time, Cursor.place
        focus(self)
        standAside(self, placeArrow(self))
    end
end

return Guide
