-- Hero detail: the hero's skeleton idling in a well, attacking on demand (and every few seconds), with its
-- animation's "hit" event flashing the hero and the stage; the hero's stats (game.ui.hero_roster) count up with their
-- bars when the window shows. The heroes grid opens it for a card (showHero); opened alone it shows the first hero.
-- Side by side on a landscape screen; on an upright one the hero stands above the stats.
--
-- Scene option: the global heroDetailPose = { animation = "attack", time = 0.32 } freezes the hero in that pose
-- (screenshots of the skeleton use it).

local class = require("game.core.class")
local Screen = require("game.core.screen")
local B = require("game.core.ui_build")
local ticker = require("game.core.ticker")
local skin = require("game.core.skin")
local area = require("game.core.window_area")
local roster = require("game.ui.hero_roster")

local Tweens = Engine.Tweening.Tweens
local UI = Engine.UI
local v2 = B.v2

local HeroDetailWindow = class("HeroDetailWindow", Screen)

HeroDetailWindow.COUNT_SECONDS = 0.8
HeroDetailWindow.ROW_DELAY = 0.15

local BAR_COLOURS = { skin.colours.amber, skin.colours.primary, skin.colours.confirm }
local ATTACK_EVERY = 3.5
local EASE_OUT_QUAD = 17
-- Landscape and upright window sizes, in the canvas's units.
local SIZE = { wide = { 660, 440 }, tall = { 560, 760 } }
-- The stats' header (portrait, class, number) above the rows; a row's name, its value and its bar.
local HEADER = 76
local BAR_HEIGHT = 12
local WHITE = skin.colours.white
local HERO_HIT = Engine.Color(1, 0.45, 0.4, 1)
local STAGE = WHITE
local STAGE_HIT = Engine.Color(1, 0.55, 0.5, 1)
-- The skeleton's reach at scale 1 (from its feet: the cape behind, the sword in front, the head above).
local HERO_WIDTH = 230
local HERO_HEIGHT = 260

function HeroDetailWindow:_awake()
    self.heroIndex = 0
    self.rows = {}
    self:buildStats()
    area.follow(self, self.transform, SIZE, function(w, h, portrait)
        self:layout(w, h, portrait)
    end)
end

function HeroDetailWindow:_start()
    self.started = true
    self:showHero(self.heroIndex)
    self.tick = function(delta)
        self:pollPortrait()
        if self.sinceAttack then
            self.sinceAttack = self.sinceAttack + delta
            if self.sinceAttack >= ATTACK_EVERY then
                self:attack()
            end
        end
    end
    ticker.add(self.tick)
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
    self.note.Value = "A strike every few seconds"
    self.sinceAttack = 0
end

-- A UI rect's anchors and its edges' offsets from them (left, bottom, right, top).
local function place(rect, ax0, ay0, ax1, ay1, l, b, r, t)
    rect.AnchorMin = v2(ax0, ay0)
    rect.AnchorMax = v2(ax1, ay1)
    rect.OffsetMin = v2(l, b)
    rect.OffsetMax = v2(r, t)
end

-- Side by side: the stage on the left, the stats on the right, Attack under the stats. Upright: the stage above,
-- the stats below it, Attack at the bottom.
function HeroDetailWindow:layout(w, h, portrait)
    local stage, stats = self.stage.Transform, self.stats
    local note, attack = self.note.Transform, self.btnAttack.Transform
    if portrait then
        place(stage, 0, 0.5, 1, 1, 24, 0, -24, -50)
        place(stats, 0, 0, 1, 0.5, 28, 112, -28, -16)
        place(note, 0, 0, 1, 0, 24, 76, -24, 104)
        attack.AnchorMin, attack.AnchorMax = v2(0.5, 0), v2(0.5, 0)
    else
        place(stage, 0, 0, 0.46, 1, 24, 76, -8, -50)
        place(stats, 0.46, 0, 1, 1, 14, 84, -28, -58)
        place(note, 0, 0, 0.46, 0, 24, 24, -8, 68)
        attack.AnchorMin, attack.AnchorMax = v2(0.73, 0), v2(0.73, 0)
    end
    attack.AnchoredPosition = v2(0, 22)
    -- The hero fits its stage, never larger than drawn.
    local r = stage.Rect
    local k = math.min(1, (r.Width - 16) / HERO_WIDTH, (r.Height - 24) / HERO_HEIGHT)
    self.hero.Transform.LocalScale = Engine.Vector3(k, k, 1)
    self.hero.Transform.AnchoredPosition = v2(-56 * k, 22 * k)
end

-- A piece of a stat row across the stats, `below` units under the row's top and `height` tall. Rows share the height
-- that the header leaves: a row's top is anchored at its fraction of the stats' height, less that fraction of the
-- header, so the rows split the rest evenly at any size.
local function rowPiece(name, parent, top, below, height)
    local obj, rect = B.node(name, parent, 0, top, 1, top, 0, 1, 0, -HEADER * top - below, 0, height)
    return obj, rect
end

-- One row per stat: its name and value over a recessed bar whose fill grows from the left.
function HeroDetailWindow:buildStats()
    local n = #roster.STATS
    for i, name in ipairs(roster.STATS) do
        local top = 1 - (i - 1) / n
        B.text(rowPiece(name, self.stats, top, 2, 26), name, 18, skin.colours.text, UI.TextAnchor.MiddleLeft)
        local value = B.text(rowPiece(name .. "Value", self.stats, top, 2, 26), "0", 20, skin.colours.gold,
            UI.TextAnchor.MiddleRight)
        value.FontStyle = UI.FontStyle.Bold
        local back = B.image(rowPiece(name .. "Back", self.stats, top, 32, BAR_HEIGHT), skin.colours.well)
        skin.panel(back, "well")
        back.RaycastTarget = false
        local barObj, bar = rowPiece(name .. "Bar", self.stats, top, 32, BAR_HEIGHT)
        B.image(barObj, BAR_COLOURS[i]).RaycastTarget = false
        self.rows[i] = { value = value, bar = bar, top = top }
    end
end

-- Shows the hero at index: its name, class, portrait and stats, which count up from zero one row after another.
function HeroDetailWindow:showHero(index)
    self.heroIndex = index
    if not self.started then
        return
    end
    self.title.Value = roster.nameOf(index)
    self.heroClass.Value = roster.classOf(index) .. (roster.isRare(index) and "  ·  Rare" or "")
    self.number.Value = string.format("No. %d of %d", index + 1, roster.COUNT)
    self.portraitBack.Color = roster.cardColour(index)
    self:releasePortrait()
    self.portraitLoad = Orvik.AddressableHelper.LoadSpriteAsync("UI/Icons/hero_" .. roster.portraitOf(index) .. ".png")
    self:pollPortrait()
    local stats = roster.statsOf(index)
    for i, row in ipairs(self.rows) do
        local target = stats[i]
        -- The count is keyed by the bar's rect: the value text has its own fade while the window shows.
        Tweens.Kill(row.bar, false)
        local function show(v)
            row.value.Value = tostring(math.floor(v + 0.5))
            row.bar.AnchorMax = v2(v / roster.MAX_STAT, row.top)
        end
        show(0)
        Tweens.Float(0, target, HeroDetailWindow.COUNT_SECONDS, show):SetDelay(HeroDetailWindow.ROW_DELAY * i)
            :SetEase(EASE_OUT_QUAD):SetTarget(row.bar)
    end
end

-- The portrait's load is held while the window shows it.
function HeroDetailWindow:releasePortrait()
    local handle = self.portraitLoad or self.portraitHeld
    self.portraitLoad, self.portraitHeld = nil, nil
    if handle then
        handle:Release()
    end
end

function HeroDetailWindow:pollPortrait()
    local handle = self.portraitLoad
    if handle and handle.IsDone then
        self.portraitLoad = nil
        self.portraitHeld = handle
        if handle.Result then
            -- Past the window's fade, which would keep the icon as clear as it was when the window opened.
            self.portrait:KillTweens(false)
            self.portrait.Sprite = handle.Result
            self.portrait.Color = WHITE
        end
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
    area.stop(self)
    self:releasePortrait()
    if self.tick then
        ticker.remove(self.tick)
    end
    if self.state then
        self.state.Event:Remove(self.onSkeletonEvent)
    end
    Tweens.Kill(self.hero, false)
    Tweens.Kill(self.stage, false)
    for _, row in ipairs(self.rows) do
        Tweens.Kill(row.bar, false)
    end
    Screen._destroy(self)
end

return HeroDetailWindow
