-- An object of the interface. It remembers its parts and what it shows, so that setting the same again costs nothing.
-- The setters give the widget back.

local Assets = require("Framework/Assets")

local Widget = {}
Widget.__index = Widget

local colours = setmetatable({}, {
    __index = function(known, text)
        local function channel(at)
            return tonumber(text:sub(at, at + 1), 16) or 255
        end
        known[text] = Client.Color.FromBytes(channel(2), channel(4), channel(6), channel(8))
        return known[text]
    end,
})

function Widget.of(object)
    return setmetatable({ object = object, transform = object.Transform, parts = {}, components = {}, shown = {} }, Widget)
end

function Widget:find(path)
    if not self.parts[path] then
        self.parts[path] = Widget.of(assert(self.transform:Find(path), path).SceneObject)
    end
    return self.parts[path]
end

-- A new last child.
function Widget:add(template, name)
    local object = Assets.create(template, self.transform)
    object.Name = name or template
    return Widget.of(object)
end

function Widget:get(component)
    if not self.components[component] then
        self.components[component] = self.object:GetComponent(component)
    end
    return self.components[component]
end

local function changes(self, property, value)
    local differs = self.shown[property] ~= value
    self.shown[property] = value
    return differs
end

function Widget:show(visible)
    visible = not not visible
    if changes(self, "visible", visible) then
        self.object:SetActive(visible)
    end
    return self
end

-- A text or a number.
function Widget:text(content)
    if changes(self, "text", content) then
        self:get("Text").Content = tostring(content)
    end
    return self
end

function Widget:sprite(name)
    if changes(self, "sprite", name) then
        self:get("Image").Sprite = Assets.sprite(name)
    end
    return self
end

-- As "#rrggbb" or "#rrggbbaa".
function Widget:tint(colour)
    if changes(self, "tint", colour) then
        (self:get("Image") or self:get("Text")).Color = colours[colour]
    end
    return self
end

function Widget:fill(share)
    if changes(self, "fill", share) then
        self:get("Image").FillAmount = share
    end
    return self
end

function Widget:alpha(alpha)
    if changes(self, "alpha", alpha) then
        self:get("CanvasGroup").Alpha = alpha
    end
    return self
end

local scratch = Client.Vector2(0, 0)

function Widget:moveTo(x, y)
    scratch.X, scratch.Y = x, y
    self.transform.AnchoredPosition = scratch
    return self
end

function Widget:resize(width, height)
    scratch.X, scratch.Y = width, height
    self.transform.SizeDelta = scratch
    return self
end

function Widget:onClick(action)
    Client.CommonFunction.AddClickHandler(self.object, function()
        action()
    end)
    return self
end

-- Like all motion of the interface, it goes on while the battle is paused.
function Widget:fade(to, seconds, whenDone)
    Client.Tween.StopAll(self.object)
    local tween = Client.Tween.Value(self:get("CanvasGroup").Alpha, to, seconds, function(alpha)
        self:alpha(alpha)
    end, self.object)
    tween:OnUnscaledTime()
    if whenDone then
        tween:OnComplete(whenDone)
    end
    return self
end

-- Springs from a scale to its own size.
function Widget:pop(from)
    Client.Tween.StopAll(self.transform)
    self.transform.LocalScale = Client.Vector3(from, from, 1)
    self.transform:TweenScale(Client.Vector3.One, 0.25):WithEase(Client.Ease.OutBack):OnUnscaledTime()
    return self
end

return Widget
