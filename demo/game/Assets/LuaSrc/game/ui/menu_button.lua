-- One button of the main menu: a label and what a press does, set by the menu.

local class = require("game.core.class")
local Screen = require("game.core.screen")

local MenuButton = class("MenuButton", Screen)

function MenuButton:setup(title, onPress)
    self.label.Value = title
    self.onPress = onPress
end

function MenuButton:onClick_button()
    if self.onPress then
        self.onPress()
    end
end

return MenuButton
