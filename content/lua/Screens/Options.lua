-- Volume, picture quality and language. The client stores all of them.

local Panel = require("Framework/Panel")
local Texts = require("Framework/Texts")

local QUALITIES = { "quality_low", "quality_medium", "quality_high" }
local MEDIUM = 2
local QUALITY_CHOSEN = "quality_chosen"

local audio = Client.Engine.AudioManager.Instance
local rendering = Client.Engine.RenderManagement.Instance

local Options = Panel.new("options_panel")

local function bindSlider(slider, value, onChange)
    slider:get("Slider").Value = value
    Client.CommonFunction.AddSliderHandler(slider.object, onChange)
end

local function showChoice(button, label, isChosen)
    button:sprite(isChosen and "button_blue" or "button_slate"):find("label"):text(label)
end

-- The client's default is high, which is too slow without a graphics card: there the player has to ask for it.
function Options.applyQuality()
    local level = rendering:GetQuality()
    if Client.Quality.IsSoftware and not Client.Preferences.Has(QUALITY_CHOSEN) then
        level = math.min(level, MEDIUM)
    end
    rendering:SetQuality(level)
end

function Options:build()
    bindSlider(self:find("window/music"), audio:GetMusicVolume(), function(volume)
        audio:SetMusicVolume(volume, true)
    end)
    bindSlider(self:find("window/sound"), audio:GetAudioVolume(), function(volume)
        audio:SetAudioVolume(volume)
    end)

    self.qualities, self.languages = {}, {}
    for level, key in ipairs(QUALITIES) do
        self.qualities[level] = self:find("window/quality"):add("ui_choice", key):onClick(function()
            rendering:SetQuality(level)
            Client.Preferences.SetInt(QUALITY_CHOSEN, 1)
            self:refresh()
        end)
    end
    for index, language in ipairs(Texts.languages) do
        self.languages[index] = self:find("window/language"):add("ui_choice", language.name):onClick(function()
            Texts.setLanguage(language.id)
            Panel.translateAll()
        end)
    end
    self:bind("window/done", self.back)
end

function Options:refresh()
    for level, key in ipairs(QUALITIES) do
        showChoice(self.qualities[level], Texts.get(key), rendering:GetQuality() == level)
    end
    for index, language in ipairs(Texts.languages) do
        showChoice(self.languages[index], language.name, Texts.language() == language.id)
    end
end

function Options:back()
    Client.Preferences.Save()
    self:close()
end

return Options
