-- The sample game's entry module: a camera and a few spinning tiles drawn through engine types as the backdrop,
-- and the main menu (a Lua-bound object template) from which windows open and close.

local Engine = Engine
local windows = require("game.core.windows")
local uiBinder = require("game.core.ui_binder")

local MAIN_MENU = "UI/Screens/main_menu.json"

-- Lua-bound components hand their injected UI components here (see game.core.ui_binder).
function uiCallbackBinder(module, component, componentType, indexKey)
    uiBinder.bind(module, component, componentType, indexKey)
end
Orvik.LuaAdapter.InitLuaEventBridage()

local M = {}

local tiles = {}
local elapsed = 0
local menu = nil
local menuPending = false

local function tileTexture(size)
    local tex = Engine.Texture(size, size)
    local edge = Engine.Color32(255, 255, 255, 255)
    local fill = Engine.Color32(200, 200, 200, 255)
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            local border = x < 3 or y < 3 or x >= size - 3 or y >= size - 3
            tex:SetPixel(x, y, border and edge or fill)
        end
    end
    tex:Apply()
    return tex
end

local palette = {
    { 0.95, 0.45, 0.35 },
    { 0.98, 0.80, 0.35 },
    { 0.45, 0.85, 0.55 },
    { 0.35, 0.65, 0.95 },
    { 0.75, 0.50, 0.95 },
}

function M.start()
    -- A restart boots the scripts again in the same scene: replace what the previous run built.
    local previous = Engine.SceneManager.Find("Game")
    if previous then
        Engine.SceneObject.DestroyImmediate(previous)
    end
    local root = Engine.SceneObject("Game")

    local cameraObject = Engine.SceneObject("Main Camera")
    cameraObject.Transform:SetParent(root.Transform)
    cameraObject.Tag = Engine.Camera.MainCameraTag
    local camera = cameraObject:AddComponent(Engine.Camera)
    camera.Orthographic = true
    camera.OrthographicSize = 3
    camera.BackgroundColor = Engine.Color(0.08, 0.09, 0.13, 1)
    cameraObject.Transform:Translate(0, 0, -10)

    local sprite = Engine.Sprite.Create(tileTexture(64))
    for i, rgb in ipairs(palette) do
        local tile = Engine.SceneObject("Tile " .. i)
        tile.Transform:SetParent(root.Transform)
        local renderer = tile:AddComponent(Engine.SpriteRenderer)
        renderer.Sprite = sprite
        renderer.Color = Engine.Color(rgb[1], rgb[2], rgb[3], 1)
        renderer.SortingOrder = i
        tile.Transform:Translate((i - 3) * 1.4, 0, 0)
        tiles[i] = tile.Transform
    end
    print("game started: " .. #tiles .. " tiles")
    -- The scripts start while the host is still booting, and Lua-bound components bind only once it is alive:
    -- the menu opens on the first frame.
    menuPending = true
end

function M.openMenu()
    for _, name in ipairs({ "Main Menu", "EventSystem" }) do
        local previous = Engine.SceneManager.Find(name)
        if previous then
            Engine.SceneObject.DestroyImmediate(previous)
        end
    end
    Engine.SceneObject("EventSystem"):AddComponent(Engine.UI.EventSystem)
    menu = nil
    if not Orvik.AddressableHelper.KeyExsit(MAIN_MENU) then
        print("main menu is not in the content")
        return
    end
    local go = Orvik.SyncAddressable.Instantiate(MAIN_MENU)
    go.Name = "Main Menu"
    menu = Orvik.LuaAdapter.GetLuaModule(go)
    menu.__address = MAIN_MENU
    -- A development run may ask for a window at start (set in the data folder's debugable.lua).
    if OPEN_AT_START then
        windows.open(OPEN_AT_START)
    end
end

function M.update(delta)
    if menuPending and Orvik.LuaAdapter.IsAlive then
        menuPending = false
        M.openMenu()
    end
    elapsed = elapsed + delta
    for i, t in ipairs(tiles) do
        t:Rotate(0, 0, delta * 40 * (i % 2 == 0 and -1 or 1))
    end
end

-- Escape (the back key) closes the top window; with none open it quits (the bootstrap does so unless this
-- returns true).
function M.onEvent(eventId, sceneObject)
    -- Close buttons name themselves; the window holding them closes.
    if eventId == CS2LUA_EVENT_CLOSE then
        return windows.closeHolding(sceneObject)
    end
    if eventId == CS2LUA_EVENT_BACK then
        if menu and menu:back() then
            return true
        end
        print("back pressed after " .. string.format("%.1f", elapsed) .. " s")
    end
    return false
end

return M
