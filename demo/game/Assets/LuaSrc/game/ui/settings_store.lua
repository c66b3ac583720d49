-- The player's settings, kept as JSON in the data folder so a restart of the scripts (F5) or of the program finds
-- them again: a name, a quality index and a language code. One table is shared by everything that reads or changes
-- them (the settings window, game.ui.lang), loaded on first use. A missing or malformed file gives the defaults; a
-- value of the wrong type falls back to its default alone (game.ui.lang turns a language it has no table for into
-- English).
--
--   local store = require("game.ui.settings_store")
--   local s = store.get()           -- { name = "Player", quality = 0, language = "en" }
--   s.quality = 2; store.save()

local json = require("rapidjson")

local M = {}

M.FILE = "settings.json"

local current = nil

function M.path()
    return Engine.Application.PersistentDataPath .. "/" .. M.FILE
end

function M.defaults()
    return { name = "Player", quality = 0, language = "en" }
end

-- Reads the file; the table it returns is a fresh one.
function M.load()
    local settings = M.defaults()
    local path = M.path()
    if not Orvik.IOUtils.FileExist(path) then
        return settings
    end
    -- rapidjson answers a bad file with nil and the reason (and raises only on a bad argument).
    local ok, saved, reason = pcall(json.load, path)
    if not ok or type(saved) ~= "table" then
        print("settings: ignoring '" .. path .. "': " .. tostring(reason or saved))
        return settings
    end
    if type(saved.name) == "string" and saved.name ~= "" then
        settings.name = saved.name
    end
    if math.tointeger(saved.quality) then
        settings.quality = math.tointeger(saved.quality)
    end
    if type(saved.language) == "string" then
        settings.language = saved.language
    end
    return settings
end

-- The shared settings.
function M.get()
    current = current or M.load()
    return current
end

-- Writes the shared settings.
function M.save()
    local s = M.get()
    local path = M.path()
    -- A failed write answers false and the reason.
    local ok, written, reason = pcall(json.dump, json.object({ name = s.name, quality = s.quality, language = s.language }), path)
    if not ok or not written then
        print("settings: failed to save '" .. path .. "': " .. tostring(reason or written))
    end
end

return M
