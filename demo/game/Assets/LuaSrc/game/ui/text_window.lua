-- Text: the localisation table switched at run time through a Lua-filled drop-down, the line-start punctuation rule
-- beside the same text without it, and chat lines with inline icons and links that open other windows.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local lang = require("game.ui.lang")
local sprites = require("game.ui.sprites")
local windows = require("game.core.windows")

local TextWindow = class("TextWindow", Screen)

local LINKS = {
    dialog = "UI/Screens/dialog_window.json",
    safearea = "UI/Screens/safe_area_window.json",
}

function TextWindow:texts()
    return { self.title, self.langLabel, self.plainCaption, self.ruleCaption, self.plain, self.rule, self.chat,
        self.status, self.closeLabel }
end

function TextWindow:_start()
    self.chat.LoadSpriteCallback = function(image, name)
        image.Sprite = sprites.get(name)
    end
    self.chat.onClick:AddListener(function(name)
        self:openLink(name)
    end)
    self.lang:AddOptions4Lua(lang.names, true)
    self.lang:SetValueWithoutNotify(lang.indexOf(lang.current) - 1)
    lang.refresh(self:texts())
end

-- What the window handed the host goes with it.
function TextWindow:onClosed()
    self.chat.onClick:RemoveAllListeners()
    self.chat.LoadSpriteCallback = nil
end

function TextWindow:onValueChanged_lang(index)
    lang.set(lang.codes[index + 1], self:texts())
end

function TextWindow:openLink(name)
    self.status.Value = "Tapped: " .. name
    local address = LINKS[name]
    if address and not windows.isOpen(address) then
        windows.open(address)
    end
end

return TextWindow
