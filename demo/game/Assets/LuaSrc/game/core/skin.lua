-- The sample game's look: the palette, the skin's sprites (UI/Skin/*.png, drawn by demo/game/Art/ui_skin.py), a few
-- helpers that dress a panel, a button or a title, button press feedback and window transitions.
--
--   local skin = require("game.core.skin")
--   skin.colours.gold                          -- an Engine.Color of the palette
--   skin.panel(image [, "well"])               -- a sliced panel ("panel", or "well" for a recessed area)
--   skin.button(button [, "confirm"])          -- a sliced push button tinted by a tone (see skin.tones)
--   skin.card(image [, colour])                -- a raised card (the button's shape, tinted by colour)
--   skin.title(image)                          -- the gold title bar; title text reads best in skin.colours.titleText
--   skin.backdrop(image)                       -- the night backdrop behind full-screen pages, covering the screen
--   skin.cover(rect [, aspect])                -- sizes a rect to cover its parent without stretching
--   skin.icon(image, "close")                  -- an icon: close, back, arrow_left, arrow_right, coin, gem, badge
--   skin.pressFeedback(button, owner)          -- a short scale (and the pressed sprite) while held
--   skin.show(rect) / skin.hide(rect, onDone)  -- fade and slide a window in or out (a third argument 0: fade only)
--   skin.display(rect)                         -- titles and button labels in the display font (show does this)
--
-- Templates use the same sprites by address ({ "asset": "UI/Skin/panel.png" }, "type": "Sliced") and the palette's
-- hex values below. Without the skin in the content every helper leaves the plain colours in place.

local Engine = Engine
local UI = Engine.UI

local M = {}

local function hex(s)
    local n = tonumber(s, 16)
    local a = #s == 8 and (n & 0xFF) / 255 or 1
    if #s == 8 then
        n = n >> 8
    end
    return Engine.Color(((n >> 16) & 0xFF) / 255, ((n >> 8) & 0xFF) / 255, (n & 0xFF) / 255, a)
end

M.hex = hex

-- The palette (ui_skin.py draws with the same values).
M.colours = {
    ink = hex("0E1322"),        -- deepest background
    night = hex("1E2A50"),      -- the sky at the horizon
    panel = hex("2B3859"),      -- a panel's face, mid-way down
    well = hex("161D30"),       -- recessed areas
    edge = hex("121829"),
    gold = hex("F9D46F"),       -- titles on dark ground, highlights
    amber = hex("DB9C3B"),
    titleText = hex("4A2B0C"),  -- text on the gold title bar
    text = hex("EEF2FA"),
    muted = hex("A9B4CC"),
    dark = hex("1B2238"),       -- text on light fields
    field = hex("E8ECF6"),      -- light input fields
    primary = hex("3D9BE9"),
    confirm = hex("4CB86B"),
    danger = hex("E05A4F"),
    neutral = hex("6B7A99"),
    social = hex("5B6EE1"),
    gem = hex("5DDCE0"),
    white = hex("FFFFFF"),
}

-- Button tones: the tint of the grey button sprite.
M.tones = { primary = true, confirm = true, danger = true, neutral = true, social = true }

local PRESS_SCALE = 0.96
local PRESS_SECONDS = 0.07
local RELEASE_SECONDS = 0.18
local EASE_OUT_BACK = 11
local EASE_OUT_QUAD = 17
local EASE_IN_QUAD = 7
local SHOW_SECONDS = 0.22
local HIDE_SECONDS = 0.16
local SLIDE = 36

local sprites = {}
local pending = {}
local missing = {}

-- The skin's sprite by name (UI/Skin/<name>.png), loaded once; nil when the content has no such sprite (or while it
-- is still loading: built-in bundles complete at once).
function M.sprite(name)
    local s = sprites[name]
    if s or missing[name] then
        return s
    end
    local handle = pending[name]
    if not handle then
        local address = "UI/Skin/" .. name .. ".png"
        if not Orvik.AddressableHelper.KeyExsit(address) then
            missing[name] = true
            return nil
        end
        handle = Orvik.AddressableHelper.LoadSpriteAsync(address)
        pending[name] = handle
    end
    if handle.IsDone then
        pending[name] = nil
        sprites[name] = handle.Result
        missing[name] = handle.Result == nil
    end
    return sprites[name]
end

-- Puts the skin's sprite on the image and colours it; without the sprite only a tint given as `always` applies, so
-- the image keeps its plain colour.
local function dress(image, name, sliced, colour, always)
    local s = M.sprite(name)
    if s then
        image.Sprite = s
        image.Type = sliced and UI.ImageType.Sliced or UI.ImageType.Simple
        image.Color = colour
    elseif always then
        image.Color = colour
    end
    return image
end

function M.panel(image, name)
    return dress(image, name or "panel", true, M.colours.white)
end

function M.card(image, colour)
    return dress(image, "button", true, colour or M.colours.panel, true)
end

function M.title(image)
    return dress(image, "title_bar", true, M.colours.white)
end

-- The night backdrop, stretched over the image.
function M.backdrop(image)
    local dressed = dress(image, "backdrop", false, M.colours.white)
    M.cover(image.Transform)
    return dressed
end

-- Rects that cover their parent at the backdrop's shape; the game's frame (and the update screen's) refits them as
-- the screen turns or resizes.
local covers = {}

-- The smallest size of a picture of shape `aspect` (width / height) that covers a w × h area.
function M.coverSize(w, h, aspect)
    if w / h > aspect then
        return w, w / aspect
    end
    return h * aspect, h
end

local function fitCover(entry)
    local p = entry.rect.Parent.Rect
    if p.Width <= 0 or p.Height <= 0 or (p.Width == entry.w and p.Height == entry.h) then
        return
    end
    entry.w, entry.h = p.Width, p.Height
    local w, h = M.coverSize(p.Width, p.Height, entry.aspect)
    local centre = Engine.Vector2(0.5, 0.5)
    entry.rect.AnchorMin = centre
    entry.rect.AnchorMax = centre
    entry.rect.Pivot = centre
    entry.rect.AnchoredPosition = Engine.Vector2(0, 0)
    entry.rect.SizeDelta = Engine.Vector2(w, h)
end

-- Sizes the rect to cover its parent without stretching its picture (the skin's backdrop, or `aspect`), centred.
-- Until its parent has a size it stays as it is.
function M.cover(rect, aspect)
    local sprite = M.sprite("backdrop")
    aspect = aspect or (sprite and sprite.Rect.Width / sprite.Rect.Height)
    if not aspect then
        return
    end
    local entry = { rect = rect, obj = rect.SceneObject, aspect = aspect }
    covers[#covers + 1] = entry
    fitCover(entry)
end

-- Refits every cover whose parent changed size; called every frame.
function M.fitCovers()
    for i = #covers, 1, -1 do
        if Engine.SceneObject.Exists(covers[i].obj) then
            fitCover(covers[i])
        else
            table.remove(covers, i)
        end
    end
end

function M.icon(image, name, colour)
    dress(image, name, false, colour or M.colours.white)
    image.PreserveAspect = true
    return image
end

-- Dresses the button's target graphic and gives it press feedback (owner: see pressFeedback).
function M.button(button, tone, owner)
    local image = button.TargetGraphic
    if image then
        dress(image, "button", true, M.colours[tone or "primary"] or M.colours.primary, true)
    end
    M.pressFeedback(button, owner)
    return button
end

local function tracked(owner, event)
    if type(owner) == "function" then
        owner(event)
    elseif owner then
        require("game.core.ui_binder").track(owner, event)
    end
end

-- While the button is held it shrinks a little (and shows the pressed sprite when it wears the skin's button);
-- released, it springs back. It follows the button's own press state, so a button inside a scroll view (a card of a
-- grid) leaves the view its drags: a drag the view takes ends the press, and the button springs back without a
-- click. The listeners are the owner's: ui_binder.unbind(owner) removes them, so give the screen table that the
-- button belongs to (or a function, called with each event, for screens that keep their own list and call
-- RemoveAllListeners on each when they close). Returns false when the button had it already.
local fed = setmetatable({}, { __mode = "k" })

function M.pressFeedback(button, owner)
    if fed[button] then
        return false
    end
    fed[button] = true
    local rect = button.Transform
    local image = button.TargetGraphic
    local normal = M.sprite("button")
    local pressed = M.sprite("button_pressed")
    -- A click may destroy the button (a screen that closes): the owner's clean-up stops the spring back first, so
    -- no tween outlives its object.
    tracked(owner, {
        RemoveAllListeners = function()
            pcall(function()
                rect:KillTweens(false)
            end)
        end,
    })
    button.OnPressChanged:AddListener(function(down)
        rect:KillTweens(false)
        if down and button.Interactable then
            rect:TweenScale(PRESS_SCALE, PRESS_SECONDS):SetEase(EASE_OUT_QUAD):SetUpdate(true)
            if image and normal and pressed and image.Sprite == normal then
                image.Sprite = pressed
            end
        else
            rect:TweenScale(1, RELEASE_SECONDS):SetEase(EASE_OUT_BACK):SetUpdate(true)
            if image and normal and pressed and image.Sprite == pressed then
                image.Sprite = normal
            end
        end
    end)
    tracked(owner, button.OnPressChanged)
    return true
end

-- The graphics of a window that show, the root's own first. Inactive objects are left alone: they are often
-- templates that the window copies (list cells), and a copy made mid-fade would keep the faded alpha.
local function graphics(transform, list)
    local obj = transform.SceneObject
    if not obj.ActiveSelf then
        return list
    end
    local g = obj:GetComponent(UI.Graphic)
    if g then
        list[#list + 1] = g
    end
    for i = 0, transform.ChildCount - 1 do
        graphics(transform:GetChild(i), list)
    end
    return list
end

local function stopTransition(root, list)
    root:KillTweens(false)
    for _, g in ipairs(list) do
        g:KillTweens(false)
    end
end

local function stopAll(transform)
    transform:KillTweens(false)
    local g = transform.SceneObject:GetComponent(UI.Graphic)
    if g then
        g:KillTweens(false)
    end
    for i = 0, transform.ChildCount - 1 do
        stopAll(transform:GetChild(i))
    end
end

-- The display font for titles and button labels (UI/Fonts, under its own licence beside it); nil without it in the
-- content, when texts keep the default font.
local DISPLAY_FONT = "UI/Fonts/Comfortaa-Bold.ttf"
local displayFont = nil
local displayMissing = false

function M.displayFont()
    if displayFont or displayMissing then
        return displayFont
    end
    if Orvik.AddressableHelper.KeyExsit(DISPLAY_FONT) then
        displayFont = Orvik.SyncAddressable.LoadAsset(UI.Font, DISPLAY_FONT)
    end
    displayMissing = displayFont == nil
    return displayFont
end

-- Sets the titles (texts named Title) and button labels under `root` in the display font.
function M.display(root)
    local font = M.displayFont()
    if not font then
        return
    end
    local function walk(transform, inButton)
        local obj = transform.SceneObject
        local text = obj:GetComponent(UI.Text)
        if text and (inButton or obj.Name == "Title") then
            text.Font = font
        end
        local button = inButton or obj:GetComponent(UI.Button) ~= nil
        for i = 0, transform.ChildCount - 1 do
            walk(transform:GetChild(i), button)
        end
    end
    walk(root, false)
end

-- Fades the window's graphics in from transparent and slides it up into place (its anchored position now) by
-- `slide` units (36 unless given; 0 for a full-screen page, which only fades).
function M.show(root, slide)
    slide = slide or SLIDE
    M.display(root)
    local list = graphics(root, {})
    stopTransition(root, list)
    for _, g in ipairs(list) do
        local alpha = g.Color.A
        g:TweenFade(alpha, SHOW_SECONDS):From(0, true, false):SetEase(EASE_OUT_QUAD):SetUpdate(true)
    end
    if slide ~= 0 then
        local at = root.AnchoredPosition
        root:TweenAnchorPos(at, SHOW_SECONDS):From(Engine.Rect(at.X, at.Y - slide, 0, 0).Position, true, false)
            :SetEase(EASE_OUT_BACK):SetUpdate(true)
    end
end

-- Fades the window out while it drops by `slide` units (as in show), then calls onDone (which destroys it).
function M.hide(root, onDone, slide)
    slide = slide or SLIDE
    local list = graphics(root, {})
    stopTransition(root, list)
    for _, g in ipairs(list) do
        g:TweenFade(0, HIDE_SECONDS):SetEase(EASE_IN_QUAD):SetUpdate(true)
    end
    local at = root.AnchoredPosition
    -- With no slide the rect's tween stands still: it only times the end.
    root:TweenAnchorPos(Engine.Rect(at.X, at.Y - slide, 0, 0).Position, HIDE_SECONDS):SetEase(EASE_IN_QUAD):SetUpdate(true)
        :OnComplete(function()
            -- The fades end in this frame too, and a pressed button may still spring back: stop every tween of the
            -- window's objects before they go.
            stopAll(root)
            onDone()
        end)
end

-- Forgets the loaded sprites (a restart of the scripts loads them again).
function M.reset()
    sprites = {}
    pending = {}
    missing = {}
    displayFont = nil
    displayMissing = false
    covers = {}
end

-- Rich text ------------------------------------------------------------------------------------------------------
-- Rich-text tags take colours as hex: a palette colour by name, as "#RRGGBB" (`<color=` .. skin.richColour("gold")).

function M.richColour(name)
    local c = M.colours[name] or M.colours.text
    local function byte(v)
        return math.floor(v * 255 + 0.5)
    end
    return string.format("#%02X%02X%02X", byte(c.R), byte(c.G), byte(c.B))
end

return M
