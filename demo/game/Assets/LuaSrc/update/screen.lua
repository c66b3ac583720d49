-- The content update screen: a full-window overlay with a status line, a progress bar with bytes and percent, and
-- an error line with a retry button. Built from Lua with the engine's UI types; close() leaves nothing behind.
--
--   local screen = require 'update.screen'
--   screen.open(onRetry); screen.status(text); screen.progress(done, total); screen.showError(text); screen.close()

local Engine = Engine
local UI = Engine.UI

local M = {}

local REFERENCE_W, REFERENCE_H = 960, 540
local BAR_W, BAR_H = 640, 22

local skin = require 'game.core.skin'

local colours = {
    back = skin.colours.ink,
    title = skin.colours.gold,
    text = skin.colours.text,
    hint = skin.colours.muted,
    barBack = skin.colours.well,
    barFill = skin.colours.confirm,
    error = skin.hex("F1948A"),
    button = skin.colours.primary,
}

local view = nil
local listened = {}

local B = require 'game.core.ui_build'
local v2, centred, image, text = B.v2, B.centred, B.image, B.text
local stretch = B.fill

local function kb(bytes)
    if bytes >= 1024 * 1024 * 1024 then
        return string.format("%.2f GB", bytes / (1024 * 1024 * 1024))
    end
    if bytes >= 1024 * 1024 then
        return string.format("%.1f MB", bytes / (1024 * 1024))
    end
    return string.format("%.1f KB", bytes / 1024)
end

-- "1.5 KB of 200.0 KB" and "1%" for the bar's texts.
function M.formatBytes(done, total)
    return kb(done) .. " of " .. kb(total)
end

function M.formatPercent(done, total)
    if total <= 0 then
        return "0%"
    end
    return string.format("%d%%", math.floor(done * 100 / total))
end

function M.isOpen()
    return view ~= nil
end

function M.open(onRetry)
    if view then
        return view
    end
    -- A restart boots the scripts again in the same scene: replace what the previous run left.
    for _, name in ipairs({ "Update Screen", "Update EventSystem" }) do
        local previous = Engine.SceneManager.Find(name)
        if previous then
            Engine.SceneObject.DestroyImmediate(previous)
        end
    end
    local v = {}
    if UI.EventSystem.Current == nil then
        v.eventSystem = Engine.SceneObject("Update EventSystem")
        v.eventSystem:AddComponent(UI.EventSystem)
    end
    local root = Engine.SceneObject("Update Screen", UI.UIRect)
    local canvas = root:AddComponent(UI.Canvas)
    canvas.RenderMode = 0
    canvas.SortingOrder = 90
    local scaler = root:AddComponent(UI.CanvasScaler)
    scaler.UIScaleMode = 1
    scaler.ReferenceResolution = v2(REFERENCE_W, REFERENCE_H)
    -- Expand: the whole reference area fits on any screen shape, small or upright.
    scaler.MatchMode = 1
    root:AddComponent(UI.GraphicRaycaster)
    v.root = root

    local backObj, back = stretch("Background", root.Transform)
    skin.backdrop(image(backObj, colours.back))
    skin.panel(image(centred("Panel", back, 0, -10, 900, 390), skin.colours.panel))
    v.title = text(centred("Title", back, 0, 110, 800, 48), "<b>Updating content</b>", 32, colours.title)
    v.status = text(centred("Status", back, 0, 60, 800, 30), "", 18, colours.text)

    local barObj, bar = centred("Progress Bar", back, 0, 10, BAR_W, BAR_H)
    skin.panel(image(barObj, colours.barBack), "well")
    local fillObj, fill = stretch("Fill", bar)
    fill.AnchorMax = v2(0, 1)
    skin.card(image(fillObj, colours.barFill), colours.barFill)
    v.fill = fill
    v.bytes = text(centred("Bytes", back, -BAR_W / 4, -26, BAR_W / 2, 26), "", 16, colours.hint, UI.TextAnchor.MiddleLeft)
    v.percent = text(centred("Percent", back, BAR_W / 4, -26, BAR_W / 2, 26), "", 16, colours.hint, UI.TextAnchor.MiddleRight)

    v.error = text(centred("Error", back, 0, -80, 860, 60), "", 16, colours.error)
    local retryObj, retry = centred("Retry", back, 0, -140, 160, 40)
    local retryImage = image(retryObj, colours.button)
    local button = retryObj:AddComponent(UI.Button)
    button.TargetGraphic = retryImage
    skin.button(button, "primary", function(event)
        listened[#listened + 1] = event
    end)
    button.OnClick:AddListener(function()
        if onRetry then
            onRetry()
        end
    end)
    listened[#listened + 1] = button.OnClick
    local _, label = stretch("Label", retry)
    text(label.SceneObject, "Retry", 18, colours.text)
    v.retry = retryObj
    v.button = button
    view = v
    M.hideError()
    M.progress(0, 0)
    return v
end

function M.status(value)
    if view then
        view.status.Value = value
    end
end

-- Bytes done of total; the bar fills from the left.
function M.progress(done, total)
    if not view then
        return
    end
    local fraction = total > 0 and math.min(1, done / total) or 0
    view.fill.AnchorMax = v2(fraction, 1)
    view.bytes.Value = total > 0 and M.formatBytes(done, total) or ""
    view.percent.Value = total > 0 and M.formatPercent(done, total) or ""
end

function M.showError(message)
    if not view then
        return
    end
    view.error.Value = message
    view.error.SceneObject:SetActive(true)
    view.retry:SetActive(true)
end

function M.hideError()
    if not view then
        return
    end
    view.error.Value = ""
    view.error.SceneObject:SetActive(false)
    view.retry:SetActive(false)
end

-- Presses the retry button as a click would (for scripts and tests without a pointer).
function M.pressRetry()
    if view and view.retry.ActiveSelf then
        view.button.OnClick:Invoke()
        return true
    end
    return false
end

function M.errorText()
    return view and view.error.SceneObject.ActiveSelf and view.error.Value or nil
end

function M.close()
    for _, event in ipairs(listened) do
        event:RemoveAllListeners()
    end
    listened = {}
    if not view then
        return
    end
    Engine.SceneObject.DestroyImmediate(view.root)
    if view.eventSystem then
        Engine.SceneObject.DestroyImmediate(view.eventSystem)
    end
    view = nil
end

return M
