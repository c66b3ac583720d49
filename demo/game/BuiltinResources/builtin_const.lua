-- Constants every later script may rely on. Runs before bootstrap.lua.

CS2LUA_EVENT_CLOSE = 1
CS2LUA_EVENT_BACK = 2

-- The game's entry module, required from the bundles once the content system is ready.
GAME_MAIN_MODULE = "game.main"

-- The content update, run before the game once the content system is ready.
UPDATE_MODULE = "update.main"
