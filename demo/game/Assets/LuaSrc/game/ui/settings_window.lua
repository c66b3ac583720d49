-- Settings: a player name and a drop-down of qualities; the summary panel injected as `summary` shows the choice.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local json = require("rapidjson")

local SettingsWindow = class("SettingsWindow", Screen)

-- Kept in the data folder, so a restart of the scripts (F5) or of the program finds them again.
local FILE = "settings.json"

local function path()
    return Engine.Application.PersistentDataPath .. "/" .. FILE
end

local function load()
    local settings = { name = "Player", quality = 0 }
    if Orvik.IOUtils.FileExist(path()) then
        local ok, saved = pcall(json.load, path())
        if ok and type(saved) == "table" then
            if type(saved.name) == "string" and saved.name ~= "" then
                settings.name = saved.name
            end
            if math.tointeger(saved.quality) then
                settings.quality = math.tointeger(saved.quality)
            end
        else
            print("settings: ignoring '" .. path() .. "': " .. tostring(saved))
        end
    end
    return settings
end

local function save(settings)
    local ok, err = pcall(json.dump, json.object({ name = settings.name, quality = settings.quality }), path())
    if not ok then
        print("settings: failed to save '" .. path() .. "': " .. tostring(err))
    end
end

SettingsWindow.settings = load()

function SettingsWindow:_awake()
    self.qualities = {}
    for i = 0, self.quality.Options.Count - 1 do
        self.qualities[i] = self.quality.Options[i].Text
    end
    self.nameInput.Text = SettingsWindow.settings.name
    self.quality:SetValueWithoutNotify(SettingsWindow.settings.quality)
end

-- The summary panel is a child, bound after this table's _awake: it is first used here.
function SettingsWindow:_start()
    self:refresh()
end

function SettingsWindow:refresh()
    local s = SettingsWindow.settings
    self.summary:show("Name: " .. s.name .. "   Quality: " .. (self.qualities[s.quality] or "?"))
end

function SettingsWindow:onEndEdit_nameInput(text)
    SettingsWindow.settings.name = text ~= "" and text or "Player"
    save(SettingsWindow.settings)
    self:refresh()
end

function SettingsWindow:onValueChanged_quality(index)
    SettingsWindow.settings.quality = index
    save(SettingsWindow.settings)
    self:refresh()
end

function SettingsWindow:onClick_btnClose()
    self.closeSelf()
end

return SettingsWindow
