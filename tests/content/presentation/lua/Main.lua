function Start()
    Client.SceneObject.Find("UIRoot"):KeepAcrossScenes()
end

-- Starts a battle in the open scene, with one deck for every seat.
function StartBattle(fightData)
    local deck = "100010,1|100020,1|100030,1|100040,1|100050,1|100070,1|100500,1|"
    local root = Client.SceneObject.Find("Battle"):GetComponent("BattleField")
    root:AwakeBattleField(deck, "201,1|", "1|2|3|1|2|3|", 0, 1, "50101|", fightData)
    root:OnEnterBattleScene()
end

function SendCommand(...)
    local list = Client.Engine.QuickVarList.Get()
    for _, value in ipairs({ ... }) do
        list:Add(value)
    end
    Client.CommonFunction.SendFightMsg(list)
end

-- Sets up both maps for the centre lane; the overview is 600 wide, with ten columns of fog over its right half.
function OpenMaps()
    local assets, V2 = Client.Engine.Asset.AssetManager.Instance, Client.Vector2
    local panel = assets:LoadPrefab("UI", "test_maps"):Instantiate(Client.SceneObject.Find("UIRoot/NormalCamera/Canvas").Transform).Transform

    local minimap = Client.MinimapController.Instance
    minimap:InitMapParams(nil, V2(112, 16), V2(560, 80), 1)
    panel:Find("minimap").SceneObject:GetComponent(typeof(Client.RawImage)).Texture = minimap.RenderRT

    local strip, map = panel:Find("overview"), Client.BattleField.Instance.MediumMap
    for column = 0, 9 do
        local tile = assets:LoadPrefab("UI", "test_fog_tile"):Instantiate(strip:Find("fog"))
        tile.Transform.LocalPosition = Client.Vector3(15 + 30 * column, 0, 0)
    end
    Client.MediumMapUnit.SetConstSprite("bar_blue", "bar_red", "bar_back", "bar_back", "minimap_blue", "minimap_red")
    map:SetMediumMapLineData(1, 1, V2(-300, -40), V2(300, 40))
    map:SetMediumMapLineData(0, 0, V2(-300, 60), V2(300, 140))
    map:AddFogData(1, false, 0, 300, 15, 10, strip:Find("fog"))
    map:SetLuaFunction(function(_, actorID, _, line)
        map:AddMediumMapUnit(actorID, assets:LoadPrefab("UI", "test_icon"):Instantiate(strip), line, "")
    end, function(actorID, line)
        table.insert(BattleField.heard, ("icon gone %d %d"):format(actorID, line))
    end)
end
