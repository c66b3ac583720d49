-- The sample game's entry module: a camera and a few spinning tiles drawn through engine types as the backdrop,
-- and the main menu (a Lua-bound object template) from which windows open and close.

local Engine = Engine
local windows = require("game.core.windows")
local uiBinder = require("game.core.ui_binder")
local ticker = require("game.core.ticker")
local toast = require("game.ui.toast")
local loginScreen = require("game.ui.login_screen")

local MAIN_MENU = "UI/Screens/main_menu.json"
-- Downloaded content the game shows: a backdrop behind the tiles and the news line in the menu.
local BACKDROP = "Downloads/Backdrops/dusk.png"
local NEWS = "Downloads/news.txt"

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
local loads = {}   -- content handles still loading, each with what to do with its result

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
    ticker.clear()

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
    M.load(BACKDROP, Orvik.AddressableHelper.LoadSpriteAsync, function(backdrop)
        local obj = Engine.SceneObject("Backdrop")
        obj.Transform:SetParent(root.Transform)
        local renderer = obj:AddComponent(Engine.SpriteRenderer)
        -- Covers the camera's view (6 units tall, 16:9 wide) whatever the picture's size.
        local r = backdrop.Rect
        local ppu = math.min(r.Height / 6.2, r.Width / 11)
        renderer.Sprite = Engine.Sprite.Create(backdrop.Texture, r, Engine.Rect(0.5, 0.5, 0, 0).Position, ppu)
        renderer.SortingOrder = -1
    end, true)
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
    M.load(NEWS, Orvik.AddressableHelper.LoadAssetAsync, function(news)
        local line = tostring(news.Text):match("[^\n]*") or ""
        if menu then
            menu:showNews(line)
        end
    end)
end

-- Loads a downloaded asset and hands it to `use` once loaded. Only what the content update has already downloaded
-- is shown: the game starts no download of its own. The handle is released then, unless `keep` (what was loaded
-- stays in use, as the backdrop's texture does, until the game restarts).
local kept = {}

function M.load(key, loader, use, keep)
    -- Content without it (or not downloaded yet) simply shows none.
    if not Orvik.AddressableHelper.KeyExsit(key) then
        return
    end
    loads[#loads + 1] = { size = Orvik.AddressableHelper.GetDownloadSizeAsync(key), loader = loader, use = use, key = key, keep = keep }
end

local function pollLoads()
    for i = #loads, 1, -1 do
        local l = loads[i]
        if l.size then
            if l.size.IsDone then
                local missing = l.size.Result
                l.size:Release()
                l.size = nil
                if missing == 0 then
                    l.handle = l.loader(l.key)
                else
                    table.remove(loads, i)
                end
            end
        elseif l.handle.IsDone then
            table.remove(loads, i)
            local result = l.handle.Result
            if result then
                l.use(result)
            else
                print("failed to load " .. l.key)
            end
            if l.keep and result then
                kept[#kept + 1] = l.handle
            else
                l.handle:Release()
            end
        end
    end
end

function M.update(delta)
    if menuPending and Orvik.LuaAdapter.IsAlive then
        menuPending = false
        -- The login screen comes first; the menu opens when the player goes on.
        toast.listen()
        loginScreen.open(M.openMenu)
    end
    toast.update(delta)
    pollLoads()
    elapsed = elapsed + delta
    ticker.update(delta)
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
