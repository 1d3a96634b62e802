-- A stack of panels, and a shop that uses most of what a panel can hold.
local Screens = { stack = {}, heard = {} }

function Screens.hear(what) table.insert(Screens.heard, what) end

function Screens.open(name, screen)
    local root = Client.SceneObject.Find("UIRoot"):GetComponent("UIRoot")
    local template = Client.Engine.Asset.AssetManager.Instance:LoadPrefab("UI", name)
    screen.object = template:Instantiate(root.canvas_normal.Transform)
    screen.panel = screen.object:GetComponent("UIPanel")
    screen.panel:RegisterUIEvents(screen)

    local below = Screens.stack[#Screens.stack]
    screen.top = screen.panel:SetPanelDepth(below and below.top + 10 or 10, true)
    table.insert(Screens.stack, screen)
    return screen
end

function Screens.close() table.remove(Screens.stack).object:Destroy() end

local words = {
    { Title = "军需商店", Buy = "购买", Sold = "已售罄", Card = "弓箭手", Tip = "把卡牌拖入空位", Plain = "刷新", Pad = "赠送", Close = "关闭" },
    { Title = "Quartermaster", Buy = "Buy", Sold = "Sold out", Card = "Archer", Tip = "Drag a card", Plain = "Refresh", Pad = "Gift", Close = "Close" },
    { Title = "軍需商店", Buy = "購買", Sold = "已售罄", Card = "弓箭手", Tip = "把卡牌拖入空位", Plain = "刷新", Pad = "贈送", Close = "關閉" },
    { Title = "補給所", Buy = "購入する", Sold = "売り切れ", Card = "アーチャー", Tip = "カードをドラッグ", Plain = "更新", Pad = "ギフト", Close = "閉じる" },
}

local Shop = {}

function Shop:OnClick(go) Screens.hear("shop " .. go.Name) end

function Shop:OnButtonClick(button) Screens.hear("shop button " .. button.Name) end

function Shop:part(name) return self.object.Transform:FindChildRecursive(name) end

local function wordsOfTheLanguage() return words[Client.Game.Launcher.VerDataManager.Instance:GetIntLanguageType()] end

-- Only the words whose parts the screen has.
local function label(screen, name, text)
    local part = screen.object.Transform:FindChildRecursive(name)
    if part then part:Find("Label").SceneObject:GetComponent("Text").Content = text end
end

function Screens.openShop()
    Screens.open("Shop", Shop)
    for name, text in pairs(wordsOfTheLanguage()) do label(Shop, name, text) end
    for index = 0, 4 do label(Shop, "Cell" .. index, tostring(index)) end
    label(Shop, "Help", "?")

    Shop:part("Sold").SceneObject:GetComponent("UIScaleButton"):SetDisable(true)
    Shop:part("Strip").SceneObject:GetComponent("CarouselImage"):StartPlay(function(index) Screens.hear("centre " .. index) end)
    Shop:part("Tip").SceneObject:GetComponent("UIRectAdapte")
        :SetAdapteUI(Shop:part("Help"), Shop:part("Tip"), Client.Engine.UIFrame.UIRectAdapte.Corner.RightBotton)
    Client.CommonFunction.RegistLuaDragoutOrDoubleClickEvent(
        Shop:part("Card").SceneObject, Shop:part("Hand"), Shop:part("Slot"),
        function(inside) Screens.hear("card " .. tostring(inside)) end)
    return Shop
end

function Screens.openDialog()
    local dialog = Screens.open("Dialog", {
        OnClick = function(_, go)
            Screens.hear("dialog " .. go.Name)
            Screens.close()
        end,
    })
    for name, text in pairs(wordsOfTheLanguage()) do label(dialog, name, text) end
    return dialog
end

return Screens
