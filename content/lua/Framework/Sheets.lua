-- The design sheets, loaded on first use: Sheets.building_cfg[100010]. A key that is a number is indexed as one.

local Sheets = {}

-- One of the battle's constants; for a list, its first entry or the one asked for.
function Sheets.constant(name, index)
    return math.floor(Sheets.fight_define_cfg[name].Value[index or 1])
end

return setmetatable(Sheets, {
    __index = function(_, name)
        local rows = {}
        for key, row in pairs(Client.Engine.Config.ConfigManager.Instance:GetLuaTable(name)) do
            rows[tonumber(key) or key] = row
        end
        Sheets[name] = rows
        return rows
    end,
})
