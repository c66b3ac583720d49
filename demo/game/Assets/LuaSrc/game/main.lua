-- The sample game's entry module: a camera over the backdrop (the downloaded picture, or the built-in night sky),
-- and the main menu (a Lua-bound object template) from which windows open and close.

local Engine = Engine
local windows = require("game.core.windows")
local uiBinder = require("game.core.ui_binder")
local ticker = require("game.core.ticker")
local toast = require("game.ui.toast")
local loginScreen = require("game.ui.login_screen")
local skin = require("game.core.skin")
local tour = require("game.core.tour")

local MAIN_MENU = "UI/Screens/main_menu.json"
-- Downloaded content the game shows: the backdrop behind the menu and the news line in the menu.
local BACKDROP = "Downloads/Backdrops/dusk.png"
local NEWS = "Downloads/news.txt"

-- Lua-bound components hand their injected UI components here (see game.core.ui_binder).
function uiCallbackBinder(module, component, componentType, indexKey)
    uiBinder.bind(module, component, componentType, indexKey)
end
Orvik.LuaAdapter.InitLuaEventBridage()

local M = {}

local elapsed = 0
local menu = nil
local menuPending = false
local loads = {}   -- content handles still loading, each with what to do with its result

-- The camera shows VIEW_HEIGHT units from top to bottom; the backdrop covers that and the screen's width.
local VIEW_HEIGHT = 6
local backdrop = nil   -- { transform, width, height (in units at scale 1), aspect (fitted for) }

-- Scales the backdrop to cover the view without stretching; the screen may turn or resize at any frame.
local function fitBackdrop()
    if not backdrop then
        return
    end
    local aspect = Engine.Screen.Width / math.max(1, Engine.Screen.Height)
    if backdrop.aspect == aspect then
        return
    end
    backdrop.aspect = aspect
    local w = skin.coverSize(VIEW_HEIGHT * aspect, VIEW_HEIGHT, backdrop.width / backdrop.height)
    -- A little over, so no edge shows through rounding.
    local scale = w / backdrop.width * 1.02
    backdrop.transform.LocalScale = Engine.Vector3(scale, scale, 1)
end

local function showBackdrop(root, picture)
    local previous = root.Transform:Find("Backdrop")
    if previous then
        Engine.SceneObject.DestroyImmediate(previous.SceneObject)
    end
    local obj = Engine.SceneObject("Backdrop")
    obj.Transform:SetParent(root.Transform)
    local renderer = obj:AddComponent(Engine.SpriteRenderer)
    local r = picture.Rect
    local ppu = r.Height / VIEW_HEIGHT
    renderer.Sprite = Engine.Sprite.Create(picture.Texture, r, Engine.Rect(0.5, 0.5, 0, 0).Position, ppu)
    renderer.SortingOrder = -1
    backdrop = { transform = obj.Transform, width = r.Width / ppu, height = VIEW_HEIGHT }
    fitBackdrop()
end

function M.start()
    -- A restart boots the scripts again in the same scene: replace what the previous run built.
    local previous = Engine.SceneManager.Find("Game")
    if previous then
        Engine.SceneObject.DestroyImmediate(previous)
    end
    local root = Engine.SceneObject("Game")
    ticker.clear()
    backdrop = nil

    local cameraObject = Engine.SceneObject("Main Camera")
    cameraObject.Transform:SetParent(root.Transform)
    cameraObject.Tag = Engine.Camera.MainCameraTag
    local camera = cameraObject:AddComponent(Engine.Camera)
    camera.Orthographic = true
    camera.OrthographicSize = VIEW_HEIGHT / 2
    camera.BackgroundColor = Engine.Color(0.055, 0.075, 0.133, 1)
    cameraObject.Transform:Translate(0, 0, -10)

    -- The built-in night sky stands until the downloaded backdrop has loaded (or for good, offline without it).
    local sky = skin.sprite("backdrop")
    if sky then
        showBackdrop(root, sky)
    end
    M.load(BACKDROP, Orvik.AddressableHelper.LoadSpriteAsync, function(picture)
        showBackdrop(root, picture)
    end, true)
    print("game started")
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
        -- A development run may ask for a tour of the screens (set in the data folder's debugable.lua).
        if SCREEN_TOUR then
            tour.start(SCREEN_TOUR)
        end
        loginScreen.open(M.openMenu)
    end
    tour.update()
    toast.update(delta)
    pollLoads()
    elapsed = elapsed + delta
    ticker.update(delta)
    fitBackdrop()
    skin.fitCovers()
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
