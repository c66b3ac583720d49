-- Opens and closes windows: object templates with a Lua-bound root, made under one parent and kept in a stack. A
-- window fades and slides in when it opens and out when it closes (game.core.skin); it leaves the stack at once.

local SyncAddressable = Orvik.SyncAddressable
local AddressableHelper = Orvik.AddressableHelper
local LuaAdapter = Orvik.LuaAdapter
local skin = require("game.core.skin")
local ticker = require("game.core.ticker")
-- Windows' texts carry localisation ids: the lookup (and the saved language) is in place before the first one wakes.
require("game.ui.lang")

local M = {}

local parent = nil
local stack = {}
-- The sizing a window asked for while it woke (windows.fit), kept with its stack entry once open.
local wokenFit = nil

-- Open windows that asked to fit (windows.fit) follow the layer's size.
local function refitAll()
    for _, entry in ipairs(stack) do
        if entry.refit then
            entry.refit()
        end
    end
end

function M.setParent(transform)
    parent = transform
    stack = {}
    -- The game clears the ticker when it starts; a new menu comes after that.
    ticker.remove(refitAll)
    ticker.add(refitAll)
end

-- The window's module table, or nil (with the reason printed) when the template is not in the content.
function M.open(address)
    if not AddressableHelper.KeyExsit(address) then
        print("window '" .. address .. "' is not in the content")
        return nil
    end
    wokenFit = nil
    local go = SyncAddressable.Instantiate(address, parent)
    local window = LuaAdapter.GetLuaModule(go)
    if window then
        window.__address = address
        window.closeSelf = function()
            M.close(window)
        end
    end
    stack[#stack + 1] = { go = go, window = window, address = address, refit = wokenFit }
    wokenFit = nil
    skin.show(go.Transform)
    return window
end

function M.close(window)
    for i = #stack, 1, -1 do
        local entry = stack[i]
        if entry.window == window then
            table.remove(stack, i)
            -- Whoever opened it hears of every way it closes: its own button, back, a second press. (The window's
            -- own clean-up is its onClosed method, run when its component goes.)
            if window and window.whenClosed then
                window.whenClosed()
            end
            skin.hide(entry.go.Transform, function()
                -- Copies made outside the content system are not tracked by it: destroy those directly.
                if not AddressableHelper.ReleaseInstance(entry.go) then
                    Engine.SceneObject.Destroy(entry.go)
                end
            end)
            return true
        end
    end
    return false
end

-- Closes the window that holds the scene object (a close button inside it); false when none does.
function M.closeHolding(sceneObject)
    if not sceneObject then
        return false
    end
    for i = #stack, 1, -1 do
        local entry = stack[i]
        if entry.go and sceneObject.Transform:IsChildOf(entry.go.Transform) then
            return M.close(entry.window)
        end
    end
    return false
end

function M.closeTop()
    local top = stack[#stack]
    if not top then
        return false
    end
    return M.close(top.window)
end

function M.count()
    return #stack
end

-- The top window's root transform, or nil.
function M.top()
    local top = stack[#stack]
    return top and top.go.Transform or nil
end

function M.isOpen(address)
    for _, entry in ipairs(stack) do
        if entry.address == address then
            return true
        end
    end
    return false
end

-- Room a window leaves: the menu's column on the left, the status line below, the title bar's overhang above.
M.MENU_WIDTH = 332
M.MARGIN = 12
M.BOTTOM = 46
M.TOP = 28

-- The window layer's size in its canvas's units. Before the canvas's first layout (a window opened at start) that is
-- the size its scaler will give it: the layer fills the canvas.
function M.area()
    local area = parent.Rect
    if area.Width > 0 and area.Height > 0 then
        return { Width = area.Width, Height = area.Height }
    end
    local screen = Engine.Vector2(Engine.Screen.Width, Engine.Screen.Height)
    local scaler = parent:GetComponentInParent(Engine.UI.CanvasScaler)
    local scale = 1
    if scaler and scaler.UIScaleMode == 1 then
        scale = Engine.UI.CanvasScaler.ComputeScaleFactor(screen, scaler.ReferenceResolution, scaler.MatchMode,
            scaler.MatchWidthOrHeight)
    elseif scaler then
        scale = scaler.ScaleFactor
    end
    return { Width = screen.X / scale, Height = screen.Y / scale }
end

-- Sizes a window (centre-anchored, its contents anchored to its edges) to at most width × height units of the
-- window layer: beside the menu while at least minWidth units are left there, else over it (a narrow portrait
-- screen). Call it in the window's _awake, before it slides in; while the window is open it is sized again whenever
-- the layer's size changes (a turned phone).
function M.fit(rect, width, height, minWidth)
    if not parent then
        return
    end
    local fittedTo = nil
    local function apply()
        local area = M.area()
        -- Within half a unit it is the same size (the canvas's own layout against the scaler's sum at start).
        if fittedTo and math.abs(fittedTo.Width - area.Width) < 0.5 and math.abs(fittedTo.Height - area.Height) < 0.5 then
            return
        end
        fittedTo = area
        local left = area.Width - M.MENU_WIDTH - M.MARGIN >= (minWidth or width) and M.MENU_WIDTH or M.MARGIN
        local w = math.min(width, area.Width - left - M.MARGIN)
        local h = math.min(height, area.Height - M.BOTTOM - M.TOP)
        local x = left + (area.Width - left - M.MARGIN) / 2 - area.Width / 2
        local y = M.BOTTOM + (area.Height - M.BOTTOM - M.TOP) / 2 - area.Height / 2
        rect.SizeDelta = Engine.Vector2(w, h)
        rect.AnchoredPosition = Engine.Vector2(x, y)
    end
    apply()
    wokenFit = apply
end

return M
