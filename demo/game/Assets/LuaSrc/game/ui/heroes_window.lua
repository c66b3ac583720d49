-- Heroes: a grid of 10,000 heroes. Only the visible rows exist; each cell is an empty container whose content
-- this script builds the first time the grid hands it over, then fills for whichever hero the cell shows.
-- Portraits come from the content asynchronously: a cell shows its card at once and its portrait when loaded.
-- A card is a button: a press opens the hero's detail window; a drag of the grid stays a scroll (the grid takes the
-- pointer and the card's press ends without a click).

local class = require("game.core.class")
local Screen = require("game.core.screen")
local B = require("game.core.ui_build")
local ticker = require("game.core.ticker")
local skin = require("game.core.skin")
local windows = require("game.core.windows")
local roster = require("game.ui.hero_roster")
local uiBinder = require("game.core.ui_binder")
local area = require("game.core.window_area")

local UI = Engine.UI

local HeroesWindow = class("HeroesWindow", Screen)

HeroesWindow.COUNT = roster.COUNT
HeroesWindow.DETAIL = "UI/Screens/hero_detail_window.json"

local PORTRAITS = roster.PORTRAITS
local WHITE = Engine.Color(1, 1, 1, 1)
local WAITING = Engine.Color(1, 1, 1, 0.15)
-- Landscape and upright window sizes, in the canvas's units; the grid stretches with the window and fits as many
-- cards to a row as its width holds.
local SIZE = { wide = { 624, 474 }, tall = { 560, 760 } }
-- The least room beside a row of cards, each side.
local ROW_MARGIN = 6

-- Loaded portraits (kept for the session) and the loads still running, by portrait number.
local portraits = {}
local loading = {}

HeroesWindow.nameOf = roster.nameOf

function HeroesWindow:_awake()
    area.follow(self, self.transform, SIZE, function()
        self:fitColumns()
    end)
end

-- As many cards to a row as the grid's width holds; a change shows the heroes again in the new rows.
function HeroesWindow:fitColumns()
    local grid = self.grid
    local width = grid.Transform.Rect.Width
    local columns = math.max(1, math.floor((width - 2 * ROW_MARGIN + grid.SpacingX) / (grid:GetCellSize().X + grid.SpacingX)))
    if columns == grid.StartAxisCellCount then
        return
    end
    grid.StartAxisCellCount = columns
    if self.shown then
        grid:ReloadData(HeroesWindow.COUNT, false)
    end
end

function HeroesWindow:_start()
    -- The hero each card shows now (cells are reused as the grid scrolls), by card; rows made again for another
    -- row length leave their cards behind.
    self.shown = setmetatable({}, { __mode = "k" })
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
    area.stop(self)
    ticker.remove(self.tick)
    Screen._destroy(self)
end

-- The card a container holds: built once, found again by name.
function HeroesWindow:cardOf(cell)
    local card = cell:Find("Card")
    if card then
        return card
    end
    local obj, rect = B.fill("Card", cell)
    local image = skin.card(B.image(obj, roster.cardColour(1)), roster.cardColour(1))
    local button = obj:AddComponent(UI.Button)
    button.TargetGraphic = image
    button.OnClick:AddListener(function()
        self:openHero(self.shown[rect])
    end)
    uiBinder.track(self, button.OnClick)
    skin.pressFeedback(button, self)
    local icon = B.centred("Portrait", rect, 0, 12, 76, 76)
    B.image(icon, WAITING)
    local label = B.node("Name", rect, 0, 0, 1, 0, 0.5, 0, 0, 4, -6, 24)
    B.text(label, "", 14, WHITE)
    return rect
end

-- The hero's detail window, on top of the grid.
function HeroesWindow:openHero(index)
    if not index then
        return
    end
    local detail = windows.open(HeroesWindow.DETAIL)
    if detail then
        detail:showHero(index)
    end
end

function HeroesWindow:drawCell(cell, index)
    local card = self:cardOf(cell)
    -- Index -1: a container kept for reuse, prepared before it is first shown.
    card.SceneObject:SetActive(index >= 0)
    self.shown[card] = index >= 0 and index or nil
    if index < 0 then
        return
    end
    card.SceneObject:GetComponent(UI.Image).Color = roster.cardColour(index)
    card:Find("Name").SceneObject:GetComponent(UI.Text).Value = roster.nameOf(index)
    local n = roster.portraitOf(index)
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
