-- The game's texts in the player's language.

local English = require("Texts/English")
local Chinese = require("Texts/Chinese")

local Language = Client.LanguageType
local versions = Client.Game.Launcher.VerDataManager.Instance

local Texts = {
    languages = {
        { id = Language.English, name = "English" },
        { id = Language.SimplifiedChinese, name = "中文" },
    },
}

local current
local variants = {}

-- A device that is set to traditional Chinese gets the Chinese that there is.
function Texts.language()
    local chosen = versions:GetLanguageType()
    local isChinese = chosen == Language.SimplifiedChinese or chosen == Language.TraditionalChinese
    return isChinese and Language.SimplifiedChinese or Language.English
end

local function load()
    current = Texts.language() == Language.English and English or Chinese
end

-- The client's own screens, such as the developer's tools, hear of the change too.
function Texts.setLanguage(id)
    versions:SetLanguageType(id)
    load()
    Client.Engine.CommandCenter.Instance:DispatchCommand(Client.Engine.GameCommand.LanguageChange, nil)
end

-- Until the next call, a key that also exists with one of these prefixes gives that text instead.
function Texts.prefer(prefixes)
    variants = {}
    for _, prefix in ipairs(prefixes) do
        for key in pairs(English) do
            if key:sub(1, #prefix) == prefix then
                variants[key:sub(#prefix + 1)] = key
            end
        end
    end
end

-- Nil when neither the language nor English has the key.
function Texts.find(key)
    key = variants[key] or key
    return current[key] or English[key]
end

-- The text with the further arguments in place of {1}, {2} and so on. An unknown key shows as itself.
function Texts.get(key, ...)
    local text = Texts.find(key) or key
    if select("#", ...) == 0 then
        return text
    end
    local values = { ... }
    return (text:gsub("{(%d)}", function(index)
        return values[tonumber(index)]
    end))
end

load()

return Texts
