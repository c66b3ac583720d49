-- Where a window stands in the menu's window layer: beside the menu panel on a landscape screen, over it on an
-- upright one, clear of the status line below, with room above for a title bar that stands out of the panel, and
-- inside the screen's safe area (a phone's notch, where the player simulates one). A
-- window with the screen to itself (one that hides the menu, as the world's showcases do) uses all of it but the
-- edges. A window placed here is as large as it likes up to what the screen leaves, and follows the screen when it
-- changes size or turns.
--
--   local area = require("game.core.window_area")
--   local SIZE = { wide = { 660, 440 }, tall = { 560, 760 } }      -- landscape and upright sizes; alone = true
--   area.follow(self, rect, SIZE, function(w, h, portrait) ... end)  -- places now and on every change
--   area.stop(self)                                                  -- in the window's _destroy

local ticker = require("game.core.ticker")
local v2 = require("game.core.ui_build").v2

local M = {}

-- In the canvas's units: the gap right of the menu panel; the status line (34) and a gap; the title bar's overhang
-- (16) and a gap; the screen's edges.
M.MENU_GAP = 12
M.BOTTOM = 44
M.TOP = 28
M.EDGE = 10

-- The screen's safe area as insets of a layer that covers the screen, in the layer's units: left, bottom, right, top.
function M.insets(r)
    local screen = Engine.Screen
    local safe = screen.SafeArea
    if screen.Width <= 0 or screen.Height <= 0 then
        return 0, 0, 0, 0
    end
    local sx, sy = r.Width / screen.Width, r.Height / screen.Height
    return safe.X * sx, safe.Y * sy, (screen.Width - safe.X - safe.Width) * sx, (screen.Height - safe.Y - safe.Height) * sy
end

-- Where the menu panel ends on the left of the screen, plus the gap: it stands at the left edge of the menu's
-- canvas (moved right by a left notch, see game.ui.main_menu).
function M.menuEdge()
    local panel = Engine.SceneManager.Find("Main Menu/Panel")
    if not panel then
        return M.EDGE
    end
    local rect = panel.Transform
    return rect.AnchoredPosition.X + rect.SizeDelta.X + M.MENU_GAP
end

-- The free area of the layer (a UI rect over the whole screen) in its own coordinates: left, bottom, right, top, and
-- whether the layer stands upright.
function M.free(layer, alone)
    local r = layer.Rect
    local portrait = r.Height > r.Width
    local l, b, rr, t = M.insets(r)
    local left = r.X + ((portrait or alone) and l + M.EDGE or M.menuEdge())
    local bottom = r.Y + math.max(alone and M.EDGE or M.BOTTOM, b + M.EDGE)
    return left, bottom, r.X + r.Width - rr - M.EDGE, r.Y + r.Height - t - M.TOP, portrait
end

-- Centres the window in the free area of its parent, at most size.wide (size.tall when upright). Returns the size it
-- got and whether the layer is upright.
function M.place(rect, size)
    local parent = rect.Parent
    local x0, y0, x1, y1, portrait = M.free(parent, size.alone)
    local max = portrait and size.tall or size.wide
    local w = math.max(0, math.min(max[1], x1 - x0))
    local h = math.max(0, math.min(max[2], y1 - y0))
    local centre = parent.Rect.Center
    rect.AnchorMin = v2(0.5, 0.5)
    rect.AnchorMax = v2(0.5, 0.5)
    rect.Pivot = v2(0.5, 0.5)
    rect.SizeDelta = v2(w, h)
    rect.AnchoredPosition = v2((x0 + x1) / 2 - centre.X, (y0 + y1) / 2 - centre.Y)
    return w, h, portrait
end

-- Places the window now and again whenever its parent's size or the safe area changes; onLayout(w, h, portrait) lays out the inside.
-- The window's own tweens (its entrance) stop at a change: the new place wins.
function M.follow(owner, rect, size, onLayout)
    -- What the place was made for: the parent's size and the safe area (compared as numbers, every frame).
    local seen = {}
    local function fit(first)
        local r = rect.Parent.Rect
        local safe = Engine.Screen.SafeArea
        local w, h, x, y, sw, sh = r.Width, r.Height, safe.X, safe.Y, safe.Width, safe.Height
        if w == seen[1] and h == seen[2] and x == seen[3] and y == seen[4] and sw == seen[5] and sh == seen[6] then
            return
        end
        seen[1], seen[2], seen[3], seen[4], seen[5], seen[6] = w, h, x, y, sw, sh
        if not first then
            rect:KillTweens(true)
        end
        local w, h, portrait = M.place(rect, size)
        if onLayout then
            onLayout(w, h, portrait)
        end
    end
    fit(true)
    owner.__areaTick = function()
        fit(false)
    end
    ticker.add(owner.__areaTick)
end

function M.stop(owner)
    if owner.__areaTick then
        ticker.remove(owner.__areaTick)
        owner.__areaTick = nil
    end
end

return M
