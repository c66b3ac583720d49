-- Defines the host-facing globals, binds them, then starts the content system and the game.

local LuaAdapter = Orvik.LuaAdapter

local game = nil

function update(delta, unscaledDelta)
    if game and game.update then
        game.update(delta, unscaledDelta)
    end
end

function lateUpdate()
    if game and game.lateUpdate then
        game.lateUpdate()
    end
end

function fixedUpdate(fixedDelta)
    if game and game.fixedUpdate then
        game.fixedUpdate(fixedDelta)
    end
end

function onApplicationPause(paused)
    if game and game.onApplicationPause then
        game.onApplicationPause(paused)
    end
end

function cs2LuaEvent(eventId, sceneObject, params)
    if game and game.onEvent and game.onEvent(eventId, sceneObject, params) then
        return
    end
    if eventId == CS2LUA_EVENT_BACK then
        Engine.Application.Quit()
    end
end

function onApplicationQuit()
    if game and game.onQuit then
        game.onQuit()
    end
end

function onLateAppQuit()
    print("bye")
end

LuaAdapter.InitLuaEventBridage()

local function startGame()
    local ok, result = pcall(require, GAME_MAIN_MODULE)
    if not ok then
        error("Failed to start '" .. GAME_MAIN_MODULE .. "': " .. tostring(result))
    end
    game = result
    if game.start then
        game.start()
    end
end

LuaAdapter.InitPipeLineNotify = function(succeeded)
    if not succeeded then
        print("content system failed to initialise; only development overrides can load")
        startGame()
        return
    end
    -- The content update runs first and receives the frame calls until it starts the game.
    local ok, updater = pcall(require, UPDATE_MODULE)
    if not ok then
        print("no content update: " .. tostring(updater))
        startGame()
        return
    end
    game = updater
    updater.run(startGame)
end

LuaAdapter.InitAssetPipeline()
