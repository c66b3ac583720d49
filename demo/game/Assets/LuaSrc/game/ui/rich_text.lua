-- Rich lines with inline icons and tappable links, for texts drawn by Orvik.LinkImageText (the chat, the Text
-- window): turns a player's plain message into markup, binds a text's icons and links, and opens what a link names.
--
--   rich.message("Mira", "5 :coin: for the #heroes")   -- the name coloured, icons as quads, #heroes a link
--   rich.bind(linkText, function(name) ... end)         -- icons from the skin, taps to the function
--   rich.unbind(linkText)                               -- when the screen goes
--   rich.open("heroes")                                 -- the window a link names (true when it names one)

local skin = require("game.core.skin")
local sprites = require("game.ui.sprites")
local windows = require("game.core.windows")

local M = {}

M.ICON_SIZE = 20

-- Icons a message may name as :name:.
M.ICONS = { coin = true, gem = true }

-- Windows a link may name: #heroes in a message, <a href=heroes> in markup.
M.LINKS = {
    heroes = "UI/Screens/heroes_window.json",
    stages = "UI/Screens/stages_window.json",
    dialog = "UI/Screens/dialog_window.json",
    safearea = "UI/Screens/safe_area_window.json",
}

-- Names take one colour each of these, the same every time (links are in the palette's gem colour).
local NAME_COLOURS = { "gold", "confirm", "amber", "primary", "danger" }

local function colourOf(name)
    local h = 0
    for i = 1, #name do
        h = (h * 31 + name:byte(i)) % 65521
    end
    return skin.richColour(NAME_COLOURS[h % #NAME_COLOURS + 1])
end

function M.icon(name)
    return "<quad img=" .. name .. " size=" .. M.ICON_SIZE .. " width=1 />"
end

function M.link(target, label)
    return "<a href=" .. target .. "><color=" .. skin.richColour("gem") .. ">" .. label .. "</color></a>"
end

-- What a player typed is text, never markup: a tag opener becomes a look-alike, so no one sends links or icons
-- but through the tokens below.
function M.plain(text)
    return (tostring(text):gsub("<", "‹"))
end

-- A plain message as markup: :coin: and :gem: become icons, #heroes and #stages links to their windows.
function M.format(text)
    text = M.plain(text)
    text = text:gsub(":(%a+):", function(name)
        return M.ICONS[name] and M.icon(name) or nil
    end)
    text = text:gsub("#(%a+)", function(target)
        return M.LINKS[target] and M.link(target, "#" .. target) or nil
    end)
    return text
end

-- A chat line: the sender's name in its colour (a link named "player"), then the message.
function M.message(name, text)
    name = M.plain(name)
    return "<a href=player><color=" .. colourOf(name) .. "><b>" .. name .. "</b></color></a>: " .. M.format(text)
end

function M.bind(text, onLink)
    text.LoadSpriteCallback = function(image, name)
        image.Sprite = skin.sprite(name) or sprites.get(name)
    end
    text.onClick:AddListener(onLink)
end

function M.unbind(text)
    text.onClick:RemoveAllListeners()
    text.LoadSpriteCallback = nil
end

function M.open(target)
    local address = M.LINKS[target]
    if not address then
        return false
    end
    if not windows.isOpen(address) then
        windows.open(address)
    end
    return true
end

return M
