-- The network panel as one of the main menu's windows ("UI/Screens/net_panel.json"): the panel fills the window
-- and its close button closes the window.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local panel = require("net.panel")

local NetPanelWindow = class("NetPanelWindow", Screen)

function NetPanelWindow:_start()
    panel.attach(self.transform, function()
        if self.closeSelf then
            self.closeSelf()
        end
    end)
end

function NetPanelWindow:_destroy()
    panel.detach(self.transform)
    Screen._destroy(self)
end

return NetPanelWindow
