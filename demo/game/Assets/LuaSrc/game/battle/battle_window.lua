-- The battle's window: a canvas drawn by the UI camera over the battle. Its HUD names the stage, counts each side's
-- units and hit points, and holds the speed, pause, grading and shadow switches. Opening it starts the battle on a
-- stage of game.battle.stages (BattleWindow.open(index); the first when the window is opened directly). When the
-- battle is over the results open over it: Retry plays the stage again in this window, Continue (or back) closes
-- both. Closing the window (or the back key) ends the battle and brings the menu back.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local windows = require("game.core.windows")
local skin = require("game.core.skin")
local v2 = require("game.core.ui_build").v2
local Battle = require("game.battle.battle")
local stages = require("game.battle.stages")

local BattleWindow = class("BattleWindow", Screen)

BattleWindow.ADDRESS = "UI/Screens/battle.json"
BattleWindow.RESULTS = "UI/Screens/results_window.json"

local SPEED_ON, SPEED_OFF = "amber", "primary"
local SWITCH_ON, SWITCH_OFF = "confirm", "neutral"

local function menuCanvas()
    local menu = Engine.SceneManager.Find("Main Menu")
    return menu and menu:GetComponent(Engine.UI.Canvas)
end

local function tone(button, name)
    button.TargetGraphic.Color = skin.colours[name]
end

local function label(button, text)
    button.Transform:Find("Label").SceneObject:GetComponent(Engine.UI.Text).Value = text
end

-- The stage index handed to the window that is being opened: the window wakes inside windows.open.
local opening = nil

-- Opens the battle on the stage of that index (through game.core.windows); the window table, or nil.
function BattleWindow.open(stageIndex)
    opening = stageIndex
    local ok, window = pcall(windows.open, BattleWindow.ADDRESS)
    opening = nil
    if not ok then
        error(window, 0)
    end
    return window
end

function BattleWindow:_awake()
    -- Its own root canvas, so that the UI camera draws it rather than the menu's overlay; among the game's own
    -- objects, which a restart of the scripts clears with the rest.
    local game = Engine.SceneManager.Find("Game")
    self.transform:SetParent(game and game.Transform or nil, false)
    self.canvas.WorldCamera = Battle.uiCamera()
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = false
    end
    self.speed = 1
    self.stageIndex = opening or 1
    self.stage = stages.get(self.stageIndex)
    self.stageName.Value = "<b>" .. self.stage.name .. "</b>"
    self.enemyHealth.Color = skin.hex(self.stage.colour)
    self:begin()
end

-- A new battle on the window's stage, at the speed last chosen.
function BattleWindow:begin()
    self.battle = Battle.new(self.stage, {
        onHit = function()
            self:showCounts()
        end,
        onEnd = function(outcome)
            self:showResults(outcome)
        end,
    })
    self.battle:start()
    self.battle:setSpeed(self.speed)
    self:showSpeed()
    self:showPaused(false)
    self:showCounts()
end

function BattleWindow:showCounts()
    local b = self.battle
    self.hitsText.Value = "Hits " .. b.hits
    for side, parts in pairs({ left = { self.allyCount, self.allyHealth }, right = { self.enemyCount, self.enemyHealth } }) do
        local hp, all = b:health(side)
        parts[1].Value = #b:alive(side) .. " / " .. b:size(side)
        parts[2].Transform.AnchorMax = v2(all > 0 and hp / all or 0, 1)
    end
end

function BattleWindow:showSpeed()
    tone(self.btnSpeed1, self.speed == 1 and SPEED_ON or SPEED_OFF)
    tone(self.btnSpeed2, self.speed == 2 and SPEED_ON or SPEED_OFF)
end

function BattleWindow:showPaused(paused)
    self.pausedText.SceneObject:SetActive(paused)
    label(self.btnPause, paused and "Resume" or "Pause")
    tone(self.btnPause, paused and "amber" or "social")
end

-- The results window over the battle; whichever way it closes, the battle follows its choice.
function BattleWindow:showResults(outcome)
    local results = windows.open(BattleWindow.RESULTS)
    if not results then
        return
    end
    self.results = results
    outcome.stage = self.stage.name
    results.outcome = outcome
    results.whenClosed = function()
        self.results = nil
        if results.choice == "retry" then
            self:retry()
        else
            self.closeSelf()
        end
    end
end

function BattleWindow:retry()
    self.battle:close()
    self:begin()
end

function BattleWindow:onClick_btnSpeed1()
    self.speed = 1
    self.battle:setSpeed(1)
    self:showSpeed()
end

function BattleWindow:onClick_btnSpeed2()
    self.speed = 2
    self.battle:setSpeed(2)
    self:showSpeed()
end

function BattleWindow:onClick_btnPause()
    self:showPaused(self.battle:togglePause())
end

function BattleWindow:onClick_btnGrade()
    tone(self.btnGrade, self.battle:toggleGrading() and SWITCH_ON or SWITCH_OFF)
end

function BattleWindow:onClick_btnShadows()
    tone(self.btnShadows, self.battle:toggleShadows() and SWITCH_ON or SWITCH_OFF)
end

function BattleWindow:onClick_btnClose()
    self.closeSelf()
end

function BattleWindow:_destroy()
    if self.results then
        local results = self.results
        self.results = nil
        results.whenClosed = nil
        windows.close(results)
    end
    if self.battle then
        self.battle:close()
    end
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = true
    end
    Screen._destroy(self)
end

return BattleWindow
