-- The login screen before the main menu: sign in with an account or a social account through the SDK bridge, then
-- bind the account with the game server, which checks the signed token. Cancel and failure keep the screen; the
-- player may always go on as a guest.
--
--   require("game.ui.login_screen").open(onContinue)   -- onContinue() once the player goes on

local class = require("game.core.class")
local Screen = require("game.core.screen")
local sdk = require("game.sdk")
local skin = require("game.core.skin")

local TEMPLATE = "UI/Screens/login_screen.json"
local BIND_TYPE = "main"

local LoginScreen = class("LoginScreen", Screen)

-- Opens the screen; returns false (and calls onContinue at once) without SDK modules or without the screen.
function LoginScreen.open(onContinue)
    sdk.start()
    if not sdk.enabled() then
        -- The development editor starts no SDK module: there is nothing to sign in with.
        onContinue()
        return false
    end
    if not Orvik.AddressableHelper.KeyExsit(TEMPLATE) then
        print("login screen is not in the content")
        onContinue()
        return false
    end
    local previous = Engine.SceneManager.Find("Login Screen")
    if previous then
        Engine.SceneObject.DestroyImmediate(previous)
    end
    if Engine.UI.EventSystem.Current == nil then
        Engine.SceneObject("EventSystem"):AddComponent(Engine.UI.EventSystem)
    end
    local go = Orvik.SyncAddressable.Instantiate(TEMPLATE)
    go.Name = "Login Screen"
    Orvik.LuaAdapter.GetLuaModule(go).onContinue = onContinue
    skin.show(go.Transform, 0)
    return true
end

function LoginScreen:_awake()
    skin.cover(self.transform:Find("Backdrop"))
    self.pending = nil
    self.offLogin = sdk.on("login", function(result)
        self:onLogin(result)
    end)
end

function LoginScreen:show(text)
    self.status.Value = text
end

function LoginScreen:startLogin(type, what)
    if self.pending then
        return
    end
    self.pending = type
    self:show("Waiting for " .. what .. "…")
    local ok, err = pcall(sdk.login, type, BIND_TYPE)
    if not ok then
        self.pending = nil
        self:show("Could not start the sign-in: " .. tostring(err))
    end
end

function LoginScreen:onClick_btnAccount()
    self:startLogin("google", "the account sign-in")
end

function LoginScreen:onClick_btnSocial()
    self:startLogin("facebook", "the social login")
end

function LoginScreen:onLogin(result)
    self.pending = nil
    if result.res ~= "success" then
        print("login failed")
        self:show("<color=#F1948A>Sign-in was cancelled or failed.</color>\nTry again, or play as a guest.")
        return
    end
    print("login uri: " .. tostring(result.uri))
    self:show("Checking the account with the game server…")
    self:bind(result.uri, result.token)
end

-- Logs in to the game server with the binding path and its token; the server's answer decides.
function LoginScreen:bind(uri, token)
    if self.session then
        self.session:dispose()
    end
    local session = require("net.session").new()
    self.session = session
    local uid = uri:match("account_uid=(.*)$") or "?"
    local name = "player" .. uid:sub(-4)
    session.onChange = function(s)
        if s ~= self.session then
            return
        end
        if s.loginCode == 0 and s.account then
            s.onChange = nil
            self.account = s.account
            print("login bound: " .. s.account)
            self:show("<color=#82E0AA>Account bound</color>\n" .. s.account)
            self.continueLabel.Value = "Continue"
        elseif s.loginCode and s.loginCode ~= 0 then
            s.onChange = nil
            print("login refused: " .. tostring(s.loginNotice))
            self:show("<color=#F1948A>The game server refused the account:</color>\n" .. tostring(s.loginNotice))
        elseif s.state == "connected" and not s.loginSent then
            s.loginSent = true
            s:loginBound(name, uri, token or "")
        elseif s.state == "closed" then
            s.onChange = nil
            print("login refused: the game server is not reachable")
            self:show("<color=#F1948A>The game server is not reachable.</color>")
        end
    end
    if not session:connect() then
        self:show("<color=#F1948A>No game server to bind the account with.</color>")
    end
end

function LoginScreen:onClick_btnContinue()
    -- The screen fades out over the menu; a second press while it does is not a second entry.
    if self.leaving then
        return
    end
    self.leaving = true
    local role = { roleId = self.session and tostring(self.session.playerId or "") or "", name = self.account or "guest" }
    if self.account then
        sdk.enterGame(role)
    end
    local onContinue = self.onContinue
    self.onContinue = nil
    local go = self.sceneObject
    skin.hide(go.Transform, function()
        Engine.SceneObject.Destroy(go)
    end, 0)
    if onContinue then
        onContinue()
    end
end

function LoginScreen:onClosed()
    if self.offLogin then
        self.offLogin()
        self.offLogin = nil
    end
    -- The binding session has done its work; the game opens its own connections.
    if self.session then
        self.session:dispose()
        self.session = nil
    end
end

return LoginScreen
