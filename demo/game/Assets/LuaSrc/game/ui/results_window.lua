-- The results of a battle, over it: Victory or Defeat on the title bar, the stage, the stars earned (they pop in one
-- after another), the hits and the coin reward (counted up). Its opener sets `outcome` (see Battle:outcome, plus
-- the stage's name) before the window's first frame, and reads `choice` ("retry", "continue", or nil when the
-- window closed some other way) when it closes.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local skin = require("game.core.skin")
local Battle = require("game.battle.battle")

local Tweens = Engine.Tweening.Tweens

local ResultsWindow = class("ResultsWindow", Screen)

local EASE_OUT_BACK = 11
local EASE_OUT_QUAD = 17
-- A star not earned: the gold star darkened.
local UNEARNED = skin.hex("39405A")
local STAR_DELAY = 0.25
local STAR_SECONDS = 0.3
local COUNT_SECONDS = 0.8

function ResultsWindow:_awake()
    -- Its own root canvas over the battle's, drawn by the same UI camera, among the game's own objects (as the
    -- battle's).
    local game = Engine.SceneManager.Find("Game")
    self.transform:SetParent(game and game.Transform or nil, false)
    self.canvas.WorldCamera = Battle.uiCamera()
    self.stars = { self.star1, self.star2, self.star3 }
    self.counting = {}
end

function ResultsWindow:_start()
    local o = self.outcome or { victory = false, hits = 0, stars = 0, coins = 0 }
    self.title.Value = "<b>" .. (o.victory and "Victory" or "Defeat") .. "</b>"
    self.stageName.Value = o.stage or ""
    for i, star in ipairs(self.stars) do
        local earned = i <= o.stars
        star.Color = earned and skin.colours.white or UNEARNED
        if earned then
            self:pop(star, (i - 1) * STAR_DELAY)
        end
    end
    -- The reward counts up once the stars are in.
    self:countUp(self.hits, o.hits, 0)
    self:countUp(self.coins, o.coins, math.max(0, o.stars - 1) * STAR_DELAY + STAR_SECONDS, "+")
end

-- Tweens run on unscaled time, since the battle under the window may run at twice the speed. Each is found again by
-- its target (the graphic), so no handle stays in Lua.
function ResultsWindow:pop(star, delay)
    local rect = star.Transform
    rect.LocalScale = Engine.Vector3(0, 0, 1)
    Tweens.Float(0, 1, STAR_SECONDS, function(v)
        rect.LocalScale = Engine.Vector3(v, v, 1)
    end):SetDelay(delay):SetEase(EASE_OUT_BACK):SetTarget(star):SetUpdate(true)
    self.counting[#self.counting + 1] = star
end

function ResultsWindow:countUp(text, value, delay, prefix)
    prefix = prefix or ""
    text.Value = prefix .. "0"
    Tweens.Float(0, value, COUNT_SECONDS, function(v)
        text.Value = prefix .. math.floor(v + 0.5)
    end):SetDelay(delay):SetEase(EASE_OUT_QUAD):SetTarget(text):SetUpdate(true)
    self.counting[#self.counting + 1] = text
end

function ResultsWindow:onClick_btnRetry()
    self.choice = "retry"
    self.closeSelf()
end

function ResultsWindow:onClick_btnContinue()
    self.choice = "continue"
    self.closeSelf()
end

function ResultsWindow:_destroy()
    -- A window closed mid-way stops its counts where they are.
    for _, target in ipairs(self.counting) do
        Tweens.Kill(target, false)
    end
    self.counting = {}
    Screen._destroy(self)
end

return ResultsWindow
