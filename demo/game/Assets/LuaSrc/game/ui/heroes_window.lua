-- Heroes: a grid of 10,000 heroes. Only the visible rows exist; each cell is an empty container whose content
-- this script builds the first time the grid hands it over, then fills for whichever hero the cell shows.
-- Portraits come from the content asynchronously: a cell shows its card at once and its portrait when loaded.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local B = require("game.core.ui_build")
local ticker = require("game.core.ticker")
local skin = require("game.core.skin")

local UI = Engine.UI

local HeroesWindow = class("HeroesWindow", Screen)

HeroesWindow.COUNT = 10000

local PORTRAITS = 8
local NAMES = { "Ash", "Bryn", "Cato", "Dara", "Eske", "Fenn", "Gale", "Hale", "Iona", "Juno", "Kai", "Lark", "Mira",
    "Nox", "Oren", "Pell" }
local CLASSES = { "Blade", "Guard", "Ranger", "Seer", "Mage", "Tide", "Healer", "Jewel" }
local CARD = skin.hex("3A4C78")
local CARD_RARE = skin.hex("7A56B8")
local WHITE = Engine.Color(1, 1, 1, 1)
local WAITING = Engine.Color(1, 1, 1, 0.15)

-- Loaded portraits (kept for the session) and the loads still running, by portrait number.
local portraits = {}
local loading = {}

function HeroesWindow.nameOf(index)
    return NAMES[index % #NAMES + 1] .. " " .. CLASSES[(index // #NAMES) % #CLASSES + 1]
end

function HeroesWindow:_start()
    self.grid.UpdateCell = function(cell, _, index)
        self:drawCell(cell, index)
    end
    self.grid:ReloadData(HeroesWindow.COUNT, false)
    self.count.Value = HeroesWindow.COUNT .. " heroes"
    self.tick = function()
        self:poll()
    end
    ticker.add(self.tick)
end

function HeroesWindow:_destroy()
    ticker.remove(self.tick)
    Screen._destroy(self)
end

-- The card a container holds: built once, found again by name.
local function cardOf(cell)
    local card = cell:Find("Card")
    if card then
        return card
    end
    local obj, rect = B.fill("Card", cell)
    skin.card(B.image(obj, CARD), CARD)
    local icon = B.centred("Portrait", rect, 0, 12, 76, 76)
    B.image(icon, WAITING)
    local label = B.node("Name", rect, 0, 0, 1, 0, 0.5, 0, 0, 4, -6, 24)
    B.text(label, "", 14, WHITE)
    return rect
end

function HeroesWindow:drawCell(cell, index)
    local card = cardOf(cell)
    -- Index -1: a container kept for reuse, prepared before it is first shown.
    card.SceneObject:SetActive(index >= 0)
    if index < 0 then
        return
    end
    card.SceneObject:GetComponent(UI.Image).Color = index % 7 == 0 and CARD_RARE or CARD
    card:Find("Name").SceneObject:GetComponent(UI.Text).Value = HeroesWindow.nameOf(index)
    local n = index % PORTRAITS
    local image = card:Find("Portrait").SceneObject:GetComponent(UI.Image)
    if portraits[n] then
        image.Sprite = portraits[n]
        image.Color = WHITE
    else
        image.Sprite = nil
        image.Color = WAITING
        self:load(n)
    end
end

function HeroesWindow:load(n)
    if loading[n] then
        return
    end
    loading[n] = Orvik.AddressableHelper.LoadSpriteAsync("UI/Icons/hero_" .. n .. ".png")
end

function HeroesWindow:poll()
    local arrived = false
    for n, handle in pairs(loading) do
        if handle.IsDone then
            loading[n] = nil
            if handle.Result then
                portraits[n] = handle.Result
                arrived = true
            else
                print("portrait " .. n .. " did not load")
            end
        end
    end
    if arrived then
        self.grid:RefreshCells()
    end
end

function HeroesWindow:onClick_btnTop()
    self.grid:ScrollTo(0, 0.4, 14, 0)
end

function HeroesWindow:onClick_btnClose()
    self.closeSelf()
end

return HeroesWindow
