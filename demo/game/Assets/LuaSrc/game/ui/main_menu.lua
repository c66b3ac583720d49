-- The main menu: a canvas with one button per entry of game.ui.menu_entries; each opens its window, a second press
-- closes it again. Windows are made under the menu's window layer, above the buttons.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local windows = require("game.core.windows")
local skin = require("game.core.skin")
local ticker = require("game.core.ticker")
local area = require("game.core.window_area")
local lang = require("game.ui.lang")
local entries = require("game.ui.menu_entries")
local v2 = require("game.core.ui_build").v2

local BUTTON_TEMPLATE = "UI/Screens/menu_button.json"
-- Space between two buttons, in the canvas's own units: the layout scales with the canvas at every screen size.
local BUTTON_GAP = 8

local MainMenu = class("MainMenu", Screen)

function MainMenu:_awake()
    -- Injected by the template: `entries` (the scrolled list the buttons go in), `windowLayer`, `status` (the status
    -- line panel),
    -- `news` (a text above Quit).
    windows.setParent(self.windowLayer)
    self.buttons = {}
end

-- Children (the status panel, and the buttons made under `entries`) wake only once this object's activation is
-- done, so they are first used here.
function MainMenu:_start()
    if Orvik.AddressableHelper.KeyExsit(BUTTON_TEMPLATE) then
        local bottom = 0
        for i, entry in ipairs(entries) do
            local go = Orvik.SyncAddressable.Instantiate(BUTTON_TEMPLATE, self.entries)
            local rect = go.Transform
            rect.AnchoredPosition = v2(0, -(i - 1) * (rect.SizeDelta.Y + BUTTON_GAP))
            bottom = (i - 1) * (rect.SizeDelta.Y + BUTTON_GAP) + rect.SizeDelta.Y
            local button = Orvik.LuaAdapter.GetLuaModule(go)
            button:setup(lang.text(entry.title), function()
                self:toggle(entry)
            end)
            button.entry = entry
            self.buttons[#self.buttons + 1] = button
        end
        -- More entries than the panel shows scroll (wheel or drag) inside it.
        self.entries.SizeDelta = v2(self.entries.SizeDelta.X, bottom)
    end
    skin.display(self.transform)
    self:relabel()
    self.status:show(lang.text("Pick a screen"))
    self.stopListening = lang.listen(function()
        self:relabel()
    end)
    self:keepToSafeArea()
end

-- The menu's own words in the current language (the entries, the subtitle, Quit).
function MainMenu:relabel()
    for _, button in ipairs(self.buttons) do
        button.label.Value = lang.text(button.entry.title)
    end
    local panel = self.transform:Find("Panel")
    panel:Find("Subtitle").SceneObject:GetComponent(Engine.UI.Text).Value = lang.text("Main menu")
    panel:Find("BtnQuit/Label").SceneObject:GetComponent(Engine.UI.Text).Value = lang.text("Quit")
end

-- The panel stands clear of a notch on the left; the status line clear of one at the bottom. Checked every frame:
-- the screen may turn or the notch move at any time.
function MainMenu:keepToSafeArea()
    local panel, status = self.transform:Find("Panel"), self.transform:Find("Status")
    local panelAt, statusAt = panel.AnchoredPosition, status.AnchoredPosition
    local seenLeft, seenBottom = nil, nil
    self.safeTick = function()
        local l, b = area.insets(self.transform.Rect)
        if l ~= seenLeft or b ~= seenBottom then
            seenLeft, seenBottom = l, b
            panel.AnchoredPosition = v2(panelAt.X + l, panelAt.Y)
            status.AnchoredPosition = v2(statusAt.X, statusAt.Y + b)
        end
    end
    self.safeTick()
    ticker.add(self.safeTick)
end

function MainMenu:_destroy()
    if self.safeTick then
        ticker.remove(self.safeTick)
    end
    if self.stopListening then
        self.stopListening()
    end
    Screen._destroy(self)
end

function MainMenu:toggle(entry)
    if windows.isOpen(entry.address) then
        for _ = 1, windows.count() do
            if not windows.isOpen(entry.address) then
                break
            end
            windows.closeTop()
        end
        self.status:show(lang.text("%s closed"):format(lang.text(entry.title)))
        return
    end
    local window = windows.open(entry.address)
    if window then
        window.menuStatus = self.status
        window.whenClosed = function()
            self.status:show(lang.text("%s closed"):format(lang.text(entry.title)))
        end
        self.status:show(lang.text("%s opened"):format(lang.text(entry.title)))
    end
end

-- The news line of the downloaded content, shown above Quit.
function MainMenu:showNews(line)
    self.news.Value = line
end

function MainMenu:onClick_btnQuit()
    Engine.Application.Quit()
end

-- Back closes the top window (its whenClosed tells the status line); with none open the game quits.
function MainMenu:back()
    return windows.closeTop()
end

return MainMenu
