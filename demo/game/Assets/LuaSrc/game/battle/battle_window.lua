-- The battle's window: a canvas drawn by the UI camera over the battle, with speed, pause, grading and shadow
-- switches. Opening it starts the battle; closing it (or the back key) ends it and brings the menu back.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local Battle = require("game.battle.battle")

local BattleWindow = class("BattleWindow", Screen)

local function menuCanvas()
    local menu = Engine.SceneManager.Find("Main Menu")
    return menu and menu:GetComponent(Engine.UI.Canvas)
end

function BattleWindow:_awake()
    -- Its own root canvas, so that the UI camera draws it rather than the menu's overlay.
    self.transform:SetParent(nil, false)
    self.battle = Battle.new(function(text)
        self.status.Value = text
    end)
    self.battle:start()
    self.canvas.WorldCamera = self.battle.uiCamera
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = false
    end
    self.status.Value = "Battle"
end

function BattleWindow:onClick_btnSpeed1()
    self.battle:setSpeed(1)
end

function BattleWindow:onClick_btnSpeed2()
    self.battle:setSpeed(2)
end

function BattleWindow:onClick_btnPause()
    self.status.Value = self.battle:togglePause() and "Paused" or "Running"
end

function BattleWindow:onClick_btnGrade()
    self.status.Value = self.battle:toggleGrading() and "Colour grading on" or "Colour grading off"
end

function BattleWindow:onClick_btnShadows()
    self.status.Value = self.battle:toggleShadows() and "Shadows on" or "Shadows off"
end

function BattleWindow:onClick_btnClose()
    self.closeSelf()
end

function BattleWindow:_destroy()
    self.battle:close()
    local canvas = menuCanvas()
    if canvas then
        canvas.Enabled = true
    end
    Screen._destroy(self)
end

return BattleWindow
