-- Trims the standard library so that scripts come only from the host's loaders and reach no native code.
local findScript, printLine = ...
local load, loadfile, assert, error, select, tostring = load, loadfile, assert, error, select, tostring
local concat = table.concat

os.execute, os.exit, os.setlocale, io.popen, package.loadlib = nil, nil, nil, nil, nil
package.path, package.cpath = "", ""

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
