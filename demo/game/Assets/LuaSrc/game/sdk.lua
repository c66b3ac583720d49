-- The game's side of the SDK bridge: one result callback for the whole game, listeners per result "event", and
-- the role events. Results that arrive before the game listens are kept by the host and handed over by start().
--
--   local sdk = require("game.sdk")
--   sdk.start()                                        -- once; again after a restart of the scripts
--   local off = sdk.on("login", function(result) end)  -- off() removes the listener
--   sdk.login("google", "main"); sdk.enterGame({ roleId = "1", name = "Ann" })

local SDK = Orvik.SDKManager

local M = {}

local listeners = {}
local started = false
local entered = false

local function dispatch(result)
    local event = result.event
    print("sdk: " .. tostring(event) .. (result.res and (" " .. result.res) or ""))
    for _, fn in ipairs(listeners[event] or {}) do
        fn(result)
    end
end

function M.start()
    if started then
        return
    end
    started = true
    SDK.SetCallbackFunc(dispatch)
    SDK.ReqInit()
end

function M.enabled()
    return SDK.Enabled
end

function M.on(event, fn)
    local list = listeners[event] or {}
    listeners[event] = list
    list[#list + 1] = fn
    return function()
        for i, f in ipairs(list) do
            if f == fn then
                table.remove(list, i)
                return
            end
        end
    end
end

-- type: "google" or "facebook"; the outcome arrives as the "login" result.
function M.login(type, bindType)
    SDK.ReqLogin({ type = type, bindType = bindType })
end

-- The player entered the game with a role: reported once per run.
function M.enterGame(role)
    if entered then
        return
    end
    entered = true
    SDK.EvCreateRole(role)
    SDK.EvRoleEnterGame(role)
    print("sdk: role events reported for " .. tostring(role.name))
end

return M
