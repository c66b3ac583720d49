-- One line of the chat list: a rich text (coloured name, inline icons, links) whose height follows its wrapped lines.
-- The list reuses lines, so a line is told what it shows and whom to tell of a tapped link each time.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local rich = require("game.ui.rich_text")

local ChatLine = class("ChatLine", Screen)

local HEIGHT = 26

-- markup: the line's rich text; onLink(name) is told of its taps.
function ChatLine:show(markup, onLink)
    self.onLink = onLink
    if not self.bound then
        self.bound = true
        rich.bind(self.text, function(name)
            if self.onLink then
                self.onLink(name)
            end
        end)
    end
    self.text.Value = markup
    local rect = self.transform
    rect.SizeDelta = Engine.Vector2(rect.SizeDelta.X, math.max(HEIGHT, self.text.PreferredHeight + 6))
end

-- What the line handed the host goes with it.
function ChatLine:onClosed()
    if self.bound then
        rich.unbind(self.text)
    end
end

return ChatLine
