-- About: a few lines of text and a close button.

local class = require("game.core.class")
local Screen = require("game.core.screen")

local AboutWindow = class("AboutWindow", Screen)

function AboutWindow:_start()
    self.body.Value = "Orvik sample game\nScreens are Lua-bound object templates.\nEscape closes the top window."
end

function AboutWindow:onClick_btnClose()
    self.closeSelf()
end

return AboutWindow
