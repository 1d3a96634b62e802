-- Templates and sprites, by name.

local PACKAGE = "Common"
local manager = Client.Engine.Asset.AssetManager.Instance

local Assets = {}

function Assets.create(template, parent)
    return assert(manager:LoadPrefab(PACKAGE, template), template):Instantiate(parent)
end

function Assets.sprite(name)
    return manager:LoadSprite(PACKAGE, name)
end

return Assets
