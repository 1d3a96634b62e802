-- Every list, picture effect and tween on one screen of three pages.
local Vector2, Vector3, Tweens = Client.Vector2, Client.Vector3, Client.Engine.CustomTween

local Gallery = {}

function Gallery.find(path, kind)
    local node = assert(Gallery.root.Transform:Find(path), path)
    return kind and node.SceneObject:GetComponent(kind) or node
end

function Gallery.labelOf(node)
    return node.Transform:Find("Label").SceneObject:GetComponent("Text")
end

-- Each list shows the entries of its own table, or else its indices.
local function fill(name, count, entries)
    local list = Gallery.find("Lists/" .. name, "LoopScrollView")
    list.itemShowHandler = function(item, index)
        Gallery.labelOf(item).Content = entries and entries[index + 1] or tostring(index)
    end
    list:ShowItems(count, 0)
    return list
end

local function drawCharts()
    Gallery.find("Pictures/Web/Radar", "RadarChart"):SetCurrentProValues(1.5, -1, 0.5, 0.8, 1)

    local pentagon = Gallery.find("Pictures/Pentagon", "UIPentagon")
    for corner, reach in ipairs { 0.9, 0.9, 0.2, 0.9, 0.6 } do
        local angle = (corner - 1) * 2 * math.pi / 5
        pentagon.Point[corner - 1] = Vector2(reach * math.sin(angle), reach * math.cos(angle))
    end
    pentagon:UpdatePoints()
end

function Gallery.showPage(index)
    Gallery.root:GetComponent("UITabGroup"):ActivatePage(index)
end

-- All of them take two seconds.
function Gallery.playTweens()
    local function spot(x, y) return Gallery.root.Transform:TransformPoint(Vector3(x, y, 0)) end
    local count, curve = Gallery.find("Tweens/Count"), Gallery.find("Tweens/Curve")

    Tweens.Tween_TextWrite.DoTextWrite(Gallery.find("Tweens/Typed", "Text"), "Typed out, one letter after another.", 2):Play()
    count:DoValue(0, 1000, 2, function(value) Gallery.labelOf(count).Content = ("%.0f"):format(value) end)
        :SetEaseType(Tweens.EaseType.Quad)
        :SetOnFinish(function() Gallery.counted = true end)
        :Play()
    Gallery.find("Tweens/Path"):DoWaypoint(2, { spot(-540, -80), spot(-540, -280), spot(-140, -280) }):Play()
    Tweens.Tween_Bezier.DoBezier(curve, 2, { spot(100, -280), spot(300, 80), spot(500, -280) }, false):Play()
    Gallery.find("Tweens/Follow"):DoFollow(curve, spot(0, -70) - spot(0, 0), true, 5, false, 0):Play()
end

function Gallery.pointAt(path)
    Gallery.find("Guide", "GuideBlockImage"):SetBlockRectTransform(path and Gallery.find(path))
end

function Gallery.open()
    local canvas = Client.SceneObject.Find("UIRoot/NormalCamera/Canvas").Transform
    Gallery.root = Client.Engine.Asset.AssetManager.Instance:LoadPrefab("UI", "WidgetGallery"):Instantiate(canvas)
    Gallery.heroes = { "Archer", "Knight", "Mage" }
    Gallery.long, Gallery.grid, Gallery.row = fill("Long", 10000), fill("Grid", 100), fill("Row", 40)
    Gallery.short = fill("Short", #Gallery.heroes, Gallery.heroes)
    drawCharts()
    return Gallery
end

return Gallery
