-- The design sheets, loaded on first use: Sheets.building_cfg[100010]. A key that is a number is indexed as one.

local Sheets = {}

-- The bounds at which the battle's conversion to a whole number stops.
local INT_MAX, INT_MIN = 2147483647, -2147483648

-- Every value of one of the battle's constants; none where the sheet has no such row.
function Sheets.constants(name)
    local row = Sheets.fight_define_cfg[name]
    return row and type(row.Value) == "table" and row.Value or {}
end

-- A sheet's number as the battle takes it whole: cut toward zero, and 0 where it is missing or no number. The battle
-- holds it in single precision, which past 2^24 is not every whole number that the sheet's text may name.
function Sheets.whole(value)
    if type(value) ~= "number" or value ~= value then
        return 0
    elseif value > INT_MIN and value < INT_MAX then
        value = string.unpack("<f", string.pack("<f", value))
    end
    return math.tointeger(math.max(math.min(value >= 0 and math.floor(value) or math.ceil(value), INT_MAX), INT_MIN))
end

-- One of the battle's constants; for a list, its first entry or the one asked for. A sheet edited by hand or downloaded
-- may lack the row or the entry, which the battle counts as 0.
function Sheets.constant(name, index)
    return Sheets.whole(Sheets.constants(name)[index or 1])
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
