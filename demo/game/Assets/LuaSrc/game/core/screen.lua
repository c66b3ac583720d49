-- Base class of Lua-bound screens and panels: unbinds the UI callbacks when the component goes away.

local class = require("game.core.class")
local uiBinder = require("game.core.ui_binder")

local Screen = class("Screen")

function Screen:_destroy()
    uiBinder.unbind(self)
    if self.onClosed then
        self:onClosed()
    end
end

return Screen
