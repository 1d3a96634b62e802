-- The Lua half of the binding: the metatables of host objects and classes, and the table of exposed types.
local host, operators, rootName = ...
local describe = host.describe
local type, error, pairs, rawget, rawset, setmetatable, tostring = type, error, pairs, rawget, rawset, setmetatable, tostring

-- Every handle has a finalizer. The incremental collector counts such garbage as live when it plans its next cycle,
-- so a script that makes vectors in a loop would outrun it for ever; the generational one keeps up.
collectgarbage("generational")

local root = {}
local sideOfClass = {}

-- What reading an event gives. Its owner is nil for a static event.
local function eventReader(side, name)
    local add, remove = describe(side, "add_" .. name), (describe(side, "remove_" .. name))
    return function(owner)
        local function bind(accessor)
            return function(_, handler)
                if owner then
                    accessor(owner, handler)
                else
                    accessor(handler)
                end
            end
        end
        return { Add = bind(add), Remove = bind(remove) }
    end
end

-- Static members take no object, so the class that Lua passes first is dropped.
local function withoutClass(accessor)
    return accessor and function(_, ...)
        return accessor(...)
    end
end

-- __index and __newindex for one side of a type. Keys that name no member go to readOther and writeOther.
local function newAccessors(side, isStatic, readOther, writeOther)
    local values, readers, writers = {}, {}, {}

    -- True when the key has only now turned out to name a member.
    local function learn(key)
        if type(key) ~= "string" or values[key] ~= nil or readers[key] or writers[key] then
            return false
        end
        local value, reader, writer, isEvent = describe(side, key)
        reader = isEvent and eventReader(side, key) or reader
        if isStatic then
            reader, writer = withoutClass(reader), withoutClass(writer)
        end
        values[key], readers[key], writers[key] = value, reader, writer
        return value ~= nil or reader ~= nil or writer ~= nil
    end

    local function index(self, key)
        local value = values[key]
        if value ~= nil then
            return value
        end
        local reader = readers[key]
        if reader then
            return reader(self)
        elseif learn(key) then
            return index(self, key)
        end
        return readOther(self, key)
    end

    local function assign(self, key, value)
        local writer = writers[key] or learn(key) and writers[key]
        if writer then
            writer(self, value)
        else
            writeOther(self, key, value)
        end
    end

    return index, assign
end

local function concat(left, right)
    return tostring(left) .. tostring(right)
end

local function iterate(collection)
    return host.step, host.iterate(collection)
end

local function newMetatable(side, typeName)
    local index, assign = newAccessors(side, false, host.getItem, host.setItem)
    local metatable = {
        __metatable = false,
        __name = typeName,
        __index = index,
        __newindex = assign,
        __gc = host.collect,
        __call = host.invoke,
        __eq = host.equals,
        __len = host.count,
        __tostring = host.toString,
        __concat = concat,
        __pairs = iterate,
    }
    for metamethod, operator in pairs(operators) do
        metatable[metamethod] = operator
    end
    return metatable
end

local function newClassMetatable(side, scriptName)
    local index, assign = newAccessors(side, true, rawget, function(_, key)
        host.refuseWrite(side, key)
    end)
    return {
        __metatable = false,
        __name = scriptName,
        __index = index,
        __newindex = assign,
        __call = function(_, ...)
            return host.construct(side, ...)
        end,
    }
end

-- A class is also the namespace of its nested types, so both are plain tables and may be exposed in any order.
local function expose(scriptName, side)
    local node = root
    for word in scriptName:gmatch("[^.]+") do
        node = rawget(node, word) or rawget(rawset(node, word, {}), word)
    end
    local known = sideOfClass[node]
    if not known then
        sideOfClass[node] = side
        setmetatable(node, newClassMetatable(side, scriptName))
    elseif host.typeOf(known) ~= host.typeOf(side) then
        error("two types are exposed as " .. scriptName, 0)
    end
end

_G[rootName] = root

function _G.typeof(class)
    return host.typeOf(sideOfClass[class] or error("typeof takes a class from " .. rootName, 2))
end

return { newMetatable = newMetatable, expose = expose }
