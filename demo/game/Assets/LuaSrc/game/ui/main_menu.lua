-- The main menu: a canvas with one button per entry of game.ui.menu_entries; each opens its window, a second press
-- closes it again. Windows are made under the menu's window layer, above the buttons.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local windows = require("game.core.windows")
local entries = require("game.ui.menu_entries")

local BUTTON_TEMPLATE = "UI/Screens/menu_button.json"
local BUTTON_SPACING = 64

local MainMenu = class("MainMenu", Screen)

function MainMenu:_awake()
    -- Injected by the template: `entries` (where the buttons go), `windowLayer`, `status` (the status line panel).
    windows.setParent(self.windowLayer)
    self.buttons = {}
end

-- Children (the status panel, and the buttons made under `entries`) wake only once this object's activation is
-- done, so they are first used here.
function MainMenu:_start()
    if Orvik.AddressableHelper.KeyExsit(BUTTON_TEMPLATE) then
        for i, entry in ipairs(entries) do
            local go = Orvik.SyncAddressable.Instantiate(BUTTON_TEMPLATE, self.entries)
            go.Transform:Translate(0, -(i - 1) * BUTTON_SPACING, 0)
            local button = Orvik.LuaAdapter.GetLuaModule(go)
            button:setup(entry.title, function()
                self:toggle(entry)
            end)
            self.buttons[#self.buttons + 1] = button
        end
    end
    self.status:show("Pick a screen")
    -- Scene option: the global openAtStart (an entry's address, set by the data folder's debugable.lua) opens that
    -- window at once, as tests and screenshots need.
    for _, entry in ipairs(entries) do
        if entry.address == openAtStart then
            self:toggle(entry)
        end
    end
end

function MainMenu:toggle(entry)
    if windows.isOpen(entry.address) then
        for _ = 1, windows.count() do
            if not windows.isOpen(entry.address) then
                break
            end
            windows.closeTop()
        end
        self.status:show(entry.title .. " closed")
        return
    end
    local window = windows.open(entry.address)
    if window then
        window.menuStatus = self.status
        self.status:show(entry.title .. " opened")
    end
end

function MainMenu:onClick_btnQuit()
    Engine.Application.Quit()
end

-- Back closes the top window; with none open the game quits.
function MainMenu:back()
    if windows.closeTop() then
        self.status:show("closed")
        return true
    end
    return false
end

return MainMenu
