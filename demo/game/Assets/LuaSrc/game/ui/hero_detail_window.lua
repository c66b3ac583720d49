-- Hero detail: the hero's skeleton idling on a stage, attacking on demand (and every few seconds), with its
-- animation's "hit" event flashing the hero and the stage; the stats count up when the window opens.
--
-- Scene option: the global heroDetailPose = { animation = "attack", time = 0.32 } freezes the hero in that pose
-- (screenshots of the skeleton use it).

local class = require("game.core.class")
local Screen = require("game.core.screen")
local B = require("game.core.ui_build")
local ticker = require("game.core.ticker")

local Tweens = Engine.Tweening.Tweens

local HeroDetailWindow = class("HeroDetailWindow", Screen)

local STATS = {
    { name = "Attack", value = 128, colour = Engine.Color(0.95, 0.61, 0.07, 1) },
    { name = "Defense", value = 86, colour = Engine.Color(0.20, 0.60, 0.86, 1) },
    { name = "Speed", value = 42, colour = Engine.Color(0.18, 0.80, 0.44, 1) },
}
local MAX_STAT = 150
local BAR_WIDTH = 280
local ATTACK_EVERY = 3.5
local WHITE = Engine.Color(1, 1, 1, 1)
local LABEL = Engine.Color(0.93, 0.94, 0.95, 1)
local BAR_BACK = Engine.Color(0.11, 0.15, 0.19, 1)
local HERO_HIT = Engine.Color(1, 0.45, 0.4, 1)
local STAGE = Engine.Color(0.106, 0.149, 0.192, 1)
local STAGE_HIT = Engine.Color(0.45, 0.22, 0.2, 1)

function HeroDetailWindow:_start()
    self.counters = {}
    self:buildStats()
    local state = self.hero.AnimationState
    if not state then
        self.note.Value = "The hero's skeleton did not load."
        return
    end
    self.state = state
    state:SetMix("idle", "attack", 0.1)
    state:SetMix("attack", "idle", 0.2)
    self.onSkeletonEvent = function(_, e)
        if e.Name == "hit" then
            self:flash()
        end
    end
    state.Event:Add(self.onSkeletonEvent)

    local pose = heroDetailPose
    if pose then
        local entry = state:SetAnimation(0, pose.animation, false)
        entry.TrackTime = pose.time
        self.hero.TimeScale = 0
        state:Update(0)
        state:Apply(self.hero.Skeleton)
        self.note.Value = string.format("%s at %.2f s", pose.animation, pose.time)
        return
    end
    self.sinceAttack = 0
    self.tick = function(delta)
        self.sinceAttack = self.sinceAttack + delta
        if self.sinceAttack >= ATTACK_EVERY then
            self:attack()
        end
    end
    ticker.add(self.tick)
end

-- One row per stat: name, value and a bar; value and bar count up from zero, one row after another.
function HeroDetailWindow:buildStats()
    for i, stat in ipairs(STATS) do
        local top = (i - 1) * 60
        B.text(B.box(stat.name, self.stats, 0, top, 180, 28), stat.name, 20, LABEL, Engine.UI.TextAnchor.MiddleLeft)
        local value = B.text(B.box(stat.name .. "Value", self.stats, 200, top, 80, 28), "0", 20, LABEL,
            Engine.UI.TextAnchor.MiddleRight)
        B.image(B.box(stat.name .. "Back", self.stats, 0, top + 32, BAR_WIDTH, 10), BAR_BACK)
        local barObject, bar = B.box(stat.name .. "Bar", self.stats, 0, top + 32, 0, 10)
        B.image(barObject, stat.colour)
        local counter = Tweens.Float(0, stat.value, 0.8, function(v)
            value.Value = tostring(math.floor(v + 0.5))
            bar.SizeDelta = B.v2(BAR_WIDTH * v / MAX_STAT, 10)
        end):SetDelay(0.15 * i):SetEase(17):SetTarget(value)
        self.counters[#self.counters + 1] = value
    end
end

function HeroDetailWindow:attack()
    if not self.state then
        return
    end
    self.sinceAttack = 0
    local entry = self.state:SetAnimation(0, "attack", false)
    self.state:AddAnimation(0, "idle", true, 0)
    local times = {}
    entry:SetupAllEvents(times)
    self.note.Value = string.format("Swing at %.2f s, strike at %.2f s", times.swing, times.hit)
end

function HeroDetailWindow:flash()
    self.hero:TweenColor(WHITE, 0.3):FromColor(HERO_HIT, true, false)
    self.stage:TweenColor(STAGE, 0.25):FromColor(STAGE_HIT, true, false)
end

function HeroDetailWindow:onClick_btnAttack()
    self:attack()
end

function HeroDetailWindow:onClick_btnClose()
    self.closeSelf()
end

function HeroDetailWindow:_destroy()
    if self.tick then
        ticker.remove(self.tick)
    end
    if self.state then
        self.state.Event:Remove(self.onSkeletonEvent)
    end
    Tweens.Kill(self.hero, false)
    Tweens.Kill(self.stage, false)
    for _, value in ipairs(self.counters) do
        Tweens.Kill(value, false)
    end
    Screen._destroy(self)
end

return HeroDetailWindow
