-- Safe area: the screen in red and, on a panel, the area the limiter keeps clear of the notch (F6 turns the phone).

local class = require("game.core.class")
local Screen = require("game.core.screen")

local SafeAreaWindow = class("SafeAreaWindow", Screen)

local ORIENTATIONS = { "portrait", "portrait upside down", "landscape left", "landscape right" }

function SafeAreaWindow:_start()
    self.onChange = function()
        self:show()
    end
    -- The host drops its frame listeners with the scripts' environment; a closed window removes its own.
    Orvik.LuaAdapter.UpdateEvent:Add(self.onChange)
    self:show()
end

function SafeAreaWindow:onClosed()
    Orvik.LuaAdapter.UpdateEvent:Remove(self.onChange)
end

function SafeAreaWindow:show()
    local Screen = Engine.Screen
    local area = Screen.SafeArea
    local f = math.floor
    local line = string.format("Safe area\n%d x %d at (%d, %d)\nof %d x %d, %s", f(area.Width), f(area.Height),
        f(area.X), f(area.Y), Screen.Width, Screen.Height, ORIENTATIONS[Screen.Orientation] or "?")
    if line ~= self.shown then
        self.shown = line
        self.info.Value = line
    end
end

return SafeAreaWindow
