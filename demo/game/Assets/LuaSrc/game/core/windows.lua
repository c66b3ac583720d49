-- Opens and closes windows: object templates with a Lua-bound root, made under one parent and kept in a stack. A
-- window fades and slides in when it opens and out when it closes (game.core.skin); it leaves the stack at once.

local SyncAddressable = Orvik.SyncAddressable
local AddressableHelper = Orvik.AddressableHelper
local LuaAdapter = Orvik.LuaAdapter
local skin = require("game.core.skin")
-- Windows' texts carry localisation ids: the lookup (and the saved language) is in place before the first one wakes.
require("game.ui.lang")

local M = {}

local parent = nil
local stack = {}

function M.setParent(transform)
    parent = transform
    stack = {}
end

-- The window's module table, or nil (with the reason printed) when the template is not in the content.
function M.open(address)
    if not AddressableHelper.KeyExsit(address) then
        print("window '" .. address .. "' is not in the content")
        return nil
    end
    local go = SyncAddressable.Instantiate(address, parent)
    local window = LuaAdapter.GetLuaModule(go)
    if window then
        window.__address = address
        window.closeSelf = function()
            M.close(window)
        end
    end
    stack[#stack + 1] = { go = go, window = window, address = address }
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

return M
