-- Text: the localisation table switched at run time through a Lua-filled drop-down (the same setting as the Settings
-- window's language), the line-start punctuation rule beside the same text without it, and chat lines with inline
-- icons and links that open other windows.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local lang = require("game.ui.lang")
local rich = require("game.ui.rich_text")
local area = require("game.core.window_area")

local TextWindow = class("TextWindow", Screen)

-- Landscape and upright sizes in the canvas's units (game.core.window_area); the parts are anchored to the edges.
local SIZE = { wide = { 600, 480 }, tall = { 600, 640 } }

function TextWindow:texts()
    return { self.title, self.langLabel, self.plainCaption, self.ruleCaption, self.plain, self.rule, self.chat,
        self.status, self.closeLabel }
end

-- Its parts are anchored to its edges and its two rule boxes to its quarters: it takes the room the screen leaves,
-- up to its own size.
function TextWindow:_awake()
    area.follow(self, self.transform, SIZE)
end

function TextWindow:_start()
    rich.bind(self.chat, function(name)
        self:openLink(name)
    end)
    self.lang:AddOptions4Lua(lang.names, true)
    self:relabel()
    self.stopListening = lang.listen(function()
        self:relabel()
    end)
end

function TextWindow:relabel()
    self.lang:SetValueWithoutNotify(lang.indexOf(lang.current) - 1)
    lang.refresh(self:texts())
end

-- What the window handed the host goes with it.
function TextWindow:onClosed()
    area.stop(self)
    self.stopListening()
    rich.unbind(self.chat)
end

function TextWindow:onValueChanged_lang(index)
    lang.set(lang.codes[index + 1])
end

function TextWindow:openLink(name)
    self.status.Value = "Tapped: " .. name
    rich.open(name)
end

return TextWindow
