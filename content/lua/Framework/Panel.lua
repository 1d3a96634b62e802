-- A screen or a dialog: a template, and the script that fills it. Open panels lie on each other in order of opening.
--
-- A panel may define build(...), which gets the arguments of open; refresh(), which shows its data and is called again
-- when the language changes; update(seconds); and back(), which answers Escape while it is the topmost that has one.

local Assets = require("Framework/Assets")
local Texts = require("Framework/Texts")
local Widget = require("Framework/Widget")

local DEPTH_STEP = 10

local Panel = { root = Client.Engine.UIFrame.UIHelper.UIRoot }
Panel.__index = Panel

local Input, ESCAPE = Client.Input, Client.Key.Escape
local stack = {}

local function frontmost()
    for index = #stack, 1, -1 do
        if stack[index].back then
            return stack[index]
        end
    end
end

function Panel.new(template)
    return setmetatable({ template = template }, Panel)
end

function Panel:build() end
function Panel:refresh() end
function Panel:update() end

-- The texts whose content in the template is "@key".
local function keyedTexts(view)
    local keys = {}
    for _, text in pairs(view:get("UITextFontLanguange").TextList) do
        keys[text] = text.Content:match("^@(.+)")
    end
    return keys
end

local function translate(self)
    for text, key in pairs(self.keys) do
        text.Content = Texts.get(key)
    end
    self:refresh()
end

function Panel:open(...)
    if self.view then
        return
    end
    self.view = Widget.of(Assets.create(self.template, Panel.root.canvas_normal.Transform))
    self.view.object.Name = self.template
    self.keys = keyedTexts(self.view)
    self.depth = (#stack > 0 and stack[#stack].depth or 0) + DEPTH_STEP
    stack[#stack + 1] = self

    self:build(...)
    self.view:get("UIPanel"):RegisterUIEvents(self)
    self.view:get("UIPanel"):SetPanelDepth(self.depth, true)
    translate(self)
    if self.view.transform:Find("window") then
        self:find("window"):pop(0.85)
    end
end

function Panel:close()
    for index, panel in ipairs(stack) do
        if panel == self then
            table.remove(stack, index)
            self.view.object:Destroy()
            self.view, self.keys = nil, nil
            return
        end
    end
end

function Panel:find(path)
    return self.view:find(path)
end

-- Makes a button call one of the panel's methods.
function Panel:bind(path, method)
    return self:find(path):onClick(function()
        if self.view then
            method(self)
        end
    end)
end

-- Every panel answers the pointer with these, unless it has an OnPointEnter and an OnPointExit of its own: a button or a
-- row with a UIEventTrigger shows its child "hover" (ui_hover) while the pointer is over it.
local function showHover(object, shown)
    local hover = object and object.Transform:Find("hover")
    if hover then
        hover.SceneObject:SetActive(shown)
    end
end

function Panel:hoverEnter(object)
    showHover(object, true)
end

function Panel:hoverExit(object)
    showHover(object, false)
end

Panel.OnPointEnter, Panel.OnPointExit = Panel.hoverEnter, Panel.hoverExit

function Panel.closeAbove(panel)
    while #stack > 0 and stack[#stack] ~= panel do
        stack[#stack]:close()
    end
end

function Panel.closeAll()
    Panel.closeAbove(nil)
end

-- Whether no dialog lies over the panel. A dialog is a panel that answers Escape.
function Panel:isInFront()
    return frontmost() == self
end

-- Whether a dialog lies over the screen that was opened first, as the pause over the battle or the settings over the
-- menu.
function Panel.isDialogOpen()
    local front = frontmost()
    return front ~= nil and front ~= stack[1]
end

-- The template of the screen that was opened first, under any dialogs: "menu_panel" in the menu, "hud_panel" in a
-- battle; nil where no panel is open, as in the editor.
function Panel.screen()
    return stack[1] and stack[1].template
end

local function isField(object)
    return object ~= nil and object:GetComponent("InputField") ~= nil
end

-- While a text field or a file chooser has the keyboard, keys mean nothing to the game: nor does the key that took it
-- away this frame, as Escape, which takes the edit back or cancels the chooser, or Enter.
function Panel.isTyping()
    if Client.FileControllor.IsChoosing then
        return true
    end
    local system = Client.PointerSystem.Current
    return system ~= nil and (isField(system.Selected) or isField(system.SelectedAsFrameBegan))
end

function Panel.keyWentDown(key)
    return Input.KeyWentDown(key) and not Panel.isTyping()
end

function Panel.translateAll()
    for _, panel in ipairs(stack) do
        translate(panel)
    end
end

function Panel.updateAll(seconds)
    if Panel.keyWentDown(ESCAPE) and frontmost() then
        frontmost():back()
    end
    for _, panel in ipairs(stack) do
        panel:update(seconds)
    end
end

return Panel
