-- Small builders for screens made from Lua with the engine's UI types (the update screen, the network panel).
--
--   local B = require 'game.core.ui_build'
--   local obj, rect = B.node(name, parent, ax0, ay0, ax1, ay1, px, py, x, y, w, h)
--   B.box(...)      -- anchored at the parent's top-left corner, x to the right and y down
--   B.centred(...)  -- centred on the parent's middle, offset by (x, y)
--   B.fill(name, parent [, inset])
--   B.image(obj, colour); B.text(obj, value, size, colour [, alignment])

local Engine = Engine
local UI = Engine.UI

local M = {}

function M.v2(x, y)
    return Engine.Rect(x, y, 0, 0).Position
end

local v2 = M.v2

-- A UI object under parent: anchors (ax0, ay0)-(ax1, ay1), pivot (px, py), position (x, y) and size (w, h).
function M.node(name, parent, ax0, ay0, ax1, ay1, px, py, x, y, w, h)
    local obj = Engine.SceneObject(name, UI.UIRect)
    local rect = obj.Transform
    if parent then
        rect:SetParent(parent, false)
    end
    rect.AnchorMin = v2(ax0, ay0)
    rect.AnchorMax = v2(ax1, ay1)
    rect.Pivot = v2(px, py)
    rect.SizeDelta = v2(w, h)
    rect.AnchoredPosition = v2(x, y)
    return obj, rect
end

function M.box(name, parent, x, y, w, h)
    return M.node(name, parent, 0, 1, 0, 1, 0, 1, x, -y, w, h)
end

function M.centred(name, parent, x, y, w, h)
    return M.node(name, parent, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, x, y, w, h)
end

function M.fill(name, parent, inset)
    inset = inset or 0
    return M.node(name, parent, 0, 0, 1, 1, 0.5, 0.5, 0, 0, -2 * inset, -2 * inset)
end

function M.image(obj, colour)
    local img = obj:AddComponent(UI.Image)
    img.Color = colour
    return img
end

function M.text(obj, value, size, colour, alignment)
    local t = obj:AddComponent(UI.Text)
    t.FontSize = size
    t.Color = colour
    t.Alignment = alignment or UI.TextAnchor.MiddleCenter
    t.RaycastTarget = false
    t.Value = value
    return t
end

return M
