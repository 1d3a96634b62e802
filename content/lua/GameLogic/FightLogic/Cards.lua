-- Cards, spells and sciences as the player sees them. A card's English name and story are those of its row.

local Sheets = require("Framework/Sheets")
local Texts = require("Framework/Texts")

local HERO = 9
local KIND_COLOURS = { "#8fb4e0", "#ffb060", "#8ce088", "#d0a8ff", [HERO] = "#ffdc50" }

local SPELLS = {
    [201] = { icon = "icon_meteor", colour = "#e86048" },
    [202] = { icon = "icon_renewal", colour = "#38a878" },
    [203] = { icon = "icon_frost", colour = "#50a0f0" },
}

local SCIENCE_ICONS = {
    [50002] = "icon_gold",
    [50006] = "icon_up",
    [50013] = "icon_meteor",
    [50101] = "icon_swords",
    [50102] = "icon_shield",
    [50103] = "icon_march",
}

local Cards = {}

function Cards.isHero(id)
    return Sheets.building_cfg[id].PoBuild == HERO
end

-- Nil at the top level.
function Cards.upgradeOf(id)
    return Sheets.building_cfg[id].Upgrade[1]
end

function Cards.colour(id)
    return KIND_COLOURS[Sheets.building_cfg[id].PoBuild]
end

function Cards.name(id)
    return Texts.find("card_" .. id) or Sheets.building_cfg[id].BuildingName_d
end

function Cards.stats(id)
    local row = Sheets.building_cfg[id]
    return Texts.get("card_stats", Texts.get("kind_" .. row.PoBuild), row.HP[1], row.Dmg[1])
end

function Cards.story(id)
    return Texts.find("story_" .. id) or Sheets.building_cfg[id].Story
end

function Cards.spellKind(skill)
    return skill // 10000
end

function Cards.spellLook(skill)
    return SPELLS[Cards.spellKind(skill)]
end

function Cards.spellRadius(skill)
    return math.sqrt(Sheets.skill_cfg[skill].Scope)
end

function Cards.scienceIcon(id)
    return SCIENCE_ICONS[id] or "icon_science"
end

return Cards
