-- What the host needs to run scripts without a Lua error ever passing through its own frames.
local error, tostring, find = error, tostring, string.find
local getinfo, traceback = debug.getinfo, debug.traceback

local OWN_SOURCE = getinfo(1, "S").source

local function hasTraceback(message)
    return find(message, "\nstack traceback:", 1, true) ~= nil
end

-- The level of the nearest script line, counted from the caller.
local function scriptLevel()
    for level = 2, math.maxinteger do
        local frame = getinfo(level, "Sl")
        if not frame then
            return 0
        elseif frame.currentline > 0 and frame.source ~= OWN_SOURCE then
            return level - 1
        end
    end
end

return {
    -- The metatable of the value that a failed host function leaves behind.
    raiser = {
        __close = function(failure)
            local message = failure[1]
            error(message, hasTraceback(message) and 0 or scriptLevel())
        end,
    },

    traceback = function(failure)
        local message = tostring(failure)
        return hasTraceback(message) and message or traceback(message, 2)
    end,

    index = function(table, key)
        return table[key]
    end,

    assign = function(table, key, value)
        table[key] = value
    end,
}
