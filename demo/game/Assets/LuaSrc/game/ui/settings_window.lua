-- Settings: a player name and a drop-down of qualities; the summary panel injected as `summary` shows the choice.

local class = require("game.core.class")
local Screen = require("game.core.screen")

local SettingsWindow = class("SettingsWindow", Screen)

SettingsWindow.settings = { name = "Player", quality = 0 }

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
    self:refresh()
end

function SettingsWindow:onValueChanged_quality(index)
    SettingsWindow.settings.quality = index
    self:refresh()
end

function SettingsWindow:onClick_btnClose()
    self.closeSelf()
end

return SettingsWindow
