-- One line of the chat list: a text whose height follows its wrapped lines.

local class = require("game.core.class")

local ChatLine = class("ChatLine")

local HEIGHT = 26

function ChatLine:show(text)
    self.text.Value = text
    local rect = self.transform
    rect.SizeDelta = Engine.Vector2(rect.SizeDelta.X, math.max(HEIGHT, self.text.PreferredHeight + 6))
end

return ChatLine
