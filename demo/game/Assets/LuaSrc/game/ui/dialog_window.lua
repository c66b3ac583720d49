-- Dialog: a speaker's round avatar (its touch area is the circle), lines typed out with Skip, and a tutorial overlay
-- that highlights Skip while letting it work.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local lang = require("game.ui.lang")
local sprites = require("game.ui.sprites")
local area = require("game.core.window_area")

local DialogWindow = class("DialogWindow", Screen)

-- Landscape and upright sizes in the canvas's units (game.core.window_area); the parts are anchored to the edges.
local SIZE = { wide = { 600, 440 }, tall = { 600, 460 } }

local LINES = {
    en = {
        "Welcome aboard! <color=#F4D03F>The storm</color> is coming from the east, so we sail <b>north</b> along the coast "
            .. "until the lighthouse, then wait for the tide before we turn into the harbour and unload the cargo.",
        "Keep an eye on the <i>rigging</i>. If anything snaps, call me at once.",
    },
    zh = {
        "欢迎上船！<color=#F4D03F>风暴</color>从东边过来，所以我们沿着海岸向<b>北</b>航行，一直到灯塔，然后等涨潮再转进港口卸货。",
        "注意看好<i>索具</i>。有东西断了就马上叫我。",
    },
    ja = {
        "ようこそ！<color=#F4D03F>嵐</color>が東から来るので、灯台まで海岸沿いに<b>北</b>へ進み、潮を待ってから港に入って荷を降ろします。",
        "<i>索具</i>から目を離さないで。何か切れたらすぐ呼んで。",
    },
}

-- Its parts are anchored to its edges: it takes the room the screen leaves, up to its own size.
function DialogWindow:_awake()
    area.follow(self, self.transform, SIZE)
end

function DialogWindow:_start()
    self.avatar.Sprite = sprites.get("avatar")
    self.lineIndex = 0
    self.tutorial.onClick:AddListener(function()
        self.tutorialPresses = (self.tutorialPresses or 0) + 1
    end)
    lang.refresh({ self.title, self.hint })
    self:nextLine()
end

function DialogWindow:lines()
    return LINES[lang.current] or LINES.en
end

function DialogWindow:nextLine()
    local lines = self:lines()
    self.lineIndex = self.lineIndex % #lines + 1
    self.speech.Value = lines[self.lineIndex]
    self.writer:ReloadText()
    self.writer.finishCallback = function()
        self.hint.Value = "Skip shows the next line."
    end
end

function DialogWindow:onClick_btnSkip()
    -- The tutorial ends once its button was used.
    self.tutorial.SceneObject:SetActive(false)
    if self.writer.IsActive then
        self.writer:OnFinish()
    else
        self:nextLine()
    end
end

-- What the window handed the host goes with it.
function DialogWindow:onClosed()
    area.stop(self)
    self.tutorial.onClick:RemoveAllListeners()
    self.writer.finishCallback = nil
end

function DialogWindow:onClick_btnAvatar()
    self.hint.Value = "Captain Mira waves."
end

return DialogWindow
