-- A one-line status panel; other panels that inject it call `show`.

local class = require("game.core.class")
local Screen = require("game.core.screen")

local StatusPanel = class("StatusPanel", Screen)

function StatusPanel:show(text)
    self.label.Value = text
end

return StatusPanel
