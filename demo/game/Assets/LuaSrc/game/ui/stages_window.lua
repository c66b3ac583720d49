-- Stages: a carousel of stage cards. Each card's look (place, size, tilt, fade) follows its position through
-- the clip on the card template; swiping settles on a stage, and the arrow buttons move the focus. Fight opens the
-- battle on the focused stage (game.battle.stages); the window stays open under it.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local skin = require("game.core.skin")
local area = require("game.core.window_area")
local stages = require("game.battle.stages")
local BattleWindow = require("game.battle.battle_window")

local UI = Engine.UI

local StagesWindow = class("StagesWindow", Screen)

StagesWindow.STAGES = {}
for i, stage in ipairs(stages) do
    StagesWindow.STAGES[i] = stage.name
end

local FOCUSED = skin.colours.amber
local PLAIN = skin.hex("3A4C78")

-- Its size at every screen shape (game.core.window_area places it beside the menu, or over it when upright).
local SIZE = { wide = { 624, 444 }, tall = { 624, 444 } }

function StagesWindow:_awake()
    area.follow(self, self.transform, SIZE)
end

function StagesWindow:onClosed()
    area.stop(self)
end

function StagesWindow:_start()
    self.view.UpdateCell = function(cell, _, index)
        self:drawCell(cell, index)
    end
    self.view.FocusChanged = function(index)
        self.caption.Value = "Stage " .. (index + 1) .. ": " .. StagesWindow.STAGES[index + 1]
    end
    self.view:ReloadData(#StagesWindow.STAGES, false)
end

function StagesWindow:drawCell(cell, index)
    local focused = index == self.view.SelectedIndex
    cell.SceneObject:GetComponent(UI.Image).Color = focused and FOCUSED or PLAIN
    cell:Find("Number").SceneObject:GetComponent(UI.Text).Value = tostring(index + 1)
    cell:Find("Name").SceneObject:GetComponent(UI.Text).Value = StagesWindow.STAGES[index + 1]
end

function StagesWindow:onClick_btnPrev()
    self.view:FocusPrevCell()
end

function StagesWindow:onClick_btnNext()
    self.view:FocusNextCell()
end

function StagesWindow:onClick_btnFight()
    BattleWindow.open(self.view.SelectedIndex + 1)
end

function StagesWindow:onClick_btnClose()
    self.closeSelf()
end

return StagesWindow
