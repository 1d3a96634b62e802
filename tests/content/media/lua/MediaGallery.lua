-- Shows a guide step, videos and models the way the game's screens do. What the client reports is kept in `heard`.
Gallery = { heard = {} }

local TEXTS = {
    guide_build = "Every lane needs soldiers. Press Build to raise your first barracks!",
    dawn = "Dawn",
    dusk = "Dusk",
}

function GetString(key) return TEXTS[key] end

function Gallery.note(text) table.insert(Gallery.heard, text) end

function Gallery.story() return table.concat(Gallery.heard, " ") end

function Gallery.get(object, class) return object:GetComponent(typeof(class)) end

function Gallery.make(name, parent)
    return Client.Engine.Asset.AssetManager.Instance:LoadPrefab("UI", name):Instantiate(parent)
end

function Gallery.open(name)
    return Gallery.make(name, Client.SceneObject.Find("UIRoot/NormalCamera/Canvas").Transform)
end

local get, note = Gallery.get, Gallery.note

local function child(object, path) return object.Transform:Find(path).SceneObject end

Guide = {}

function Guide:OnPlayClip(clip) note("play") end

function Guide:OnEndClip() note("end") end

function Guide:PointAt(id)
    local director = Client.GameGuide.GuideDirector.Instance
    director:FocusElement(director:GetElement(id), 100)
    note("point:" .. id)
end

function Gallery.guide()
    local director = Client.GameGuide.GuideDirector.Instance
    director:InitLuaSystem(Guide)

    local button = child(Gallery.open("media_screen"), "Build")
    local element = Client.GameGuide.GuideElement.Get(button, "build")
    get(button, Client.Button).Clicked:AddListener(function()
        local clip = director.CurrentClip
        director:UnfocusElement(element)
        clip:Pass()
        clip.SceneObject:Destroy()
    end)
    Gallery.open("media_guide_step")
end

function Gallery.cg(name, template)
    local cg = get(Gallery.open(template or "media_cg"), Client.Game.Component.UICG)
    cg:SetPath(name)
    cg:SetFinishCallBack(function() note("client") end)
    cg:SetLuaFinishCallBack(function() note("lua") end)
    return cg
end

function Gallery.video(name, loop)
    local player = get(Gallery.open("media_cg"), Client.Game.Component.UIVideoPlayer)
    player:SetLoop(loop or false)
    player:SetLuaFinishCallBack(function() note("lua") end)
    player.VideoName = name
    return player
end

LogicDef = { AnimatorLogic = "animator" }
Director = { animator = { OnRareCardAniPlayFinished = function() note("saluted") end } }

function Director:GetLogic(id) return self[id] end

function Gallery.showcase()
    local stage = Gallery.make("media_stage")
    local picture = Client.RenderTexture(640, 640)
    get(child(stage, "Camera"), Client.Camera).Target = picture
    local screen = Gallery.open("media_screen")
    local frame = child(screen, "Picture")
    get(frame, Client.RawImage).Texture = picture
    frame:SetActive(true)
    return get(stage, Client.ModelDisplayController)
end
