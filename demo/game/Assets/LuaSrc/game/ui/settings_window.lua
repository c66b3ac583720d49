-- Settings: a player name, a drop-down of qualities and one of languages; the summary panel injected as `summary`
-- shows the choice. They are kept in the data folder (game.ui.settings_store); a language chosen here applies at once
-- to every screen that listens (game.ui.lang).

local class = require("game.core.class")
local Screen = require("game.core.screen")
local lang = require("game.ui.lang")
local store = require("game.ui.settings_store")
local area = require("game.core.window_area")

local SettingsWindow = class("SettingsWindow", Screen)

-- Landscape and upright sizes in the canvas's units (game.core.window_area); the parts are anchored to the edges.
local SIZE = { wide = { 504, 414 }, tall = { 504, 414 } }

local QUALITIES = { [0] = "Low", "Medium", "High" }

function SettingsWindow:texts()
    return { self.title, self.nameLabel, self.qualityLabel, self.languageLabel, self.placeholder, self.closeLabel }
end

function SettingsWindow:_awake()
    area.follow(self, self.transform, SIZE)
    local s = store.get()
    self.nameInput.Text = s.name
    self.language:AddOptions4Lua(lang.names, true)
    self:fillQualities()
    self.stopListening = lang.listen(function()
        self:relabel()
    end)
end

-- The summary panel is a child, bound after this table's _awake: it is first used here.
function SettingsWindow:_start()
    self:relabel()
end

-- The quality names in the current language, with the saved one chosen.
function SettingsWindow:fillQualities()
    local names = {}
    for i = 0, #QUALITIES do
        names[#names + 1] = lang.text(QUALITIES[i])
    end
    self.quality:AddOptions4Lua(names, true)
    self.quality:SetValueWithoutNotify(store.get().quality)
end

function SettingsWindow:relabel()
    lang.refresh(self:texts())
    self.language:SetValueWithoutNotify(lang.indexOf(lang.current) - 1)
    self:fillQualities()
    self:refresh()
end

function SettingsWindow:refresh()
    local s = store.get()
    self.summary:show(lang.text("Name: %s   Quality: %s"):format(s.name, lang.text(QUALITIES[s.quality] or "?")))
end

function SettingsWindow:onEndEdit_nameInput(text)
    store.get().name = text ~= "" and text or "Player"
    store.save()
    self:refresh()
end

function SettingsWindow:onValueChanged_quality(index)
    store.get().quality = index
    store.save()
    self:refresh()
end

-- The language is saved by lang.set, which tells this window (and every other listener) to re-label.
function SettingsWindow:onValueChanged_language(index)
    lang.set(lang.codes[index + 1])
end

function SettingsWindow:onClosed()
    area.stop(self)
    self.stopListening()
end

function SettingsWindow:onClick_btnClose()
    self.closeSelf()
end

return SettingsWindow
