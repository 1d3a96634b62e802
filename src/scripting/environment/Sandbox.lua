-- Trims the standard library so that scripts come only from the host's loaders and reach no native code.
local findScript, printLine = ...
local load, loadfile, assert, error, select, tostring = load, loadfile, assert, error, select, tostring
local concat = table.concat

os.execute, os.exit, os.setlocale, io.popen, package.loadlib = nil, nil, nil, nil, nil
package.path, package.cpath = "", ""

-- The C library gives a letter's case by the language that the system is set to, and a host's window library may
-- take that language on: in Turkish, "i" would keep its case, and in a language of one byte a letter, bytes of UTF-8
-- text would change. Scripts change the case of the ASCII letters alone, on every machine, as without a window.
local gsub, type = string.gsub, type
local capitals, smalls = {}, {}
for code = ("a"):byte(), ("z"):byte() do
    capitals[string.char(code)], smalls[string.char(code - 32)] = string.char(code - 32), string.char(code)
end

local function toCase(name, letters, pattern, ...)
    local text, kind = ..., type((...))
    if kind ~= "string" and kind ~= "number" then
        local got = select("#", ...) == 0 and "no value" or kind
        error("bad argument #1 to '" .. name .. "' (string expected, got " .. got .. ")", 3)
    end
    return (gsub(text, pattern, letters))
end

function string.upper(...)
    return (toCase("upper", capitals, "[a-z]", ...))
end

function string.lower(...)
    return (toCase("lower", smalls, "[A-Z]", ...))
end

-- The rest of the debug library could open the registry and forge host objects.
for name in pairs(debug) do
    if name ~= "traceback" then
        debug[name] = nil
    end
end

-- Precompiled chunks are not verified and can corrupt the interpreter. The dots keep "no environment" apart from nil.
function _G.load(chunk, name, _, ...)
    return load(chunk, name, "t", ...)
end

function _G.loadfile(path, _, ...)
    return loadfile(path, "t", ...)
end

function _G.dofile(path)
    return assert(loadfile(path, "t"))()
end

function _G.print(...)
    local words = { ... }
    for i = 1, select("#", ...) do
        words[i] = tostring(words[i])
    end
    printLine(concat(words, "\t"))
end

local function searchLoaders(name)
    local source = findScript(name)
    if not source then
        return "no loader has a script '" .. name .. "'"
    end
    local chunk, problem = load(source, "@" .. name, "t")
    return chunk or error(problem, 0), name
end

local searchPreloaded = package.searchers[1]
package.searchers = { searchPreloaded, searchLoaders }

return { require = require, loaded = package.loaded }
