-- The heroes of the sample game: everything about a hero follows from its index, so the grid and the detail window
-- agree without a table of 10,000 entries.
--
--   local roster = require("game.ui.hero_roster")
--   roster.nameOf(7)       -- "Hale Blade"
--   roster.statsOf(7)      -- { 118, 64, 83 }: attack, defense, speed, each 1..roster.MAX_STAT

local skin = require("game.core.skin")

local M = {}

M.COUNT = 10000
M.PORTRAITS = 8
M.MAX_STAT = 150
M.STATS = { "Attack", "Defense", "Speed" }

local NAMES = { "Ash", "Bryn", "Cato", "Dara", "Eske", "Fenn", "Gale", "Hale", "Iona", "Juno", "Kai", "Lark", "Mira",
    "Nox", "Oren", "Pell" }
local CLASSES = { "Blade", "Guard", "Ranger", "Seer", "Mage", "Tide", "Healer", "Jewel" }
-- Each class leans one way: attack, defense, speed.
local BASE = {
    Blade = { 118, 72, 80 }, Guard = { 70, 128, 46 }, Ranger = { 92, 56, 124 }, Seer = { 66, 78, 96 },
    Mage = { 132, 44, 70 }, Tide = { 84, 104, 82 }, Healer = { 54, 92, 86 }, Jewel = { 100, 100, 100 },
}
local CARD = skin.hex("3A4C78")
local CARD_RARE = skin.hex("7A56B8")
local RARE_BONUS = 12

function M.classOf(index)
    return CLASSES[(index // #NAMES) % #CLASSES + 1]
end

function M.nameOf(index)
    return NAMES[index % #NAMES + 1] .. " " .. M.classOf(index)
end

function M.isRare(index)
    return index % 7 == 0
end

-- The colour of the hero's card in the grid (rare heroes stand out).
function M.cardColour(index)
    return M.isRare(index) and CARD_RARE or CARD
end

function M.portraitOf(index)
    return index % M.PORTRAITS
end

-- A hero's own spread around its class: -12..12 per stat, mixed from the index.
local function spread(index, stat)
    return ((index * 2654435761 + stat * 40503) >> 9) % 25 - 12
end

function M.statsOf(index)
    local base = BASE[M.classOf(index)]
    local stats = {}
    for i = 1, #M.STATS do
        local v = base[i] + spread(index, i) + (M.isRare(index) and RARE_BONUS or 0)
        stats[i] = math.max(1, math.min(M.MAX_STAT, v))
    end
    return stats
end

return M
