-- Chat: the game server's chat broadcasts in a looping list. Only the lines that fill the view exist; lines
-- scrolled out are reused for the ones scrolling in. Typing a line and pressing Send (or Return) broadcasts it.
-- The server's messages are plain: each line shows the sender's name in its colour, :coin: and :gem: as icons and
-- #heroes or #stages as links that open those windows; a tapped name says the player is online (a toast).

local class = require("game.core.class")
local Screen = require("game.core.screen")
local ticker = require("game.core.ticker")
local area = require("game.core.window_area")
local sessionModule = require("net.session")
local lang = require("game.ui.lang")
local rich = require("game.ui.rich_text")
local toast = require("game.ui.toast")
local skin = require("game.core.skin")

local ChatWindow = class("ChatWindow", Screen)

local SPEED = 4000

function ChatWindow:texts()
    return { self.title, self.sendLabel, self.closeLabel }
end

-- The line the window opens with, in the current language.
local function welcome()
    local text = lang.text("Welcome! Win :coin: in the %s and spend :gem: on your %s.")
    text = rich.format(text):format(rich.link("stages", lang.text("stages")), rich.link("heroes", lang.text("heroes")))
    return "<b><color=" .. skin.richColour("gold") .. ">" .. lang.text("System") .. "</color></b>: " .. text
end

-- The markup of a line: { welcome = true } or a broadcast's { name, text }.
local function markup(line)
    if line.welcome then
        return welcome()
    end
    return rich.message(line.name, line.text)
end

function ChatWindow:_start()
    self.lines = { { welcome = true } }
    self.list.UpdateCell = function(cell, line, index)
        local entry = self.lines[index + 1]
        if line and entry then
            line:show(markup(entry), function(name)
                self:onLink(name, entry)
            end)
        end
    end
    self.list.TotalCount = #self.lines
    self.list:RefreshCells()
    lang.refresh(self:texts())
    self.stopListening = lang.listen(function()
        lang.refresh(self:texts())
        self.list:RefreshCells()
    end)
    self.session = sessionModule.new()
    self.session.onChange = function()
        self:refresh()
    end
    self.seen = 0
    self.state.Value = lang.text("connecting…")
    self.session:connect()
    self.tick = function()
        self:poll()
    end
    ticker.add(self.tick)
end

-- Its size at every screen shape (game.core.window_area places it beside the menu, or over it when upright).
local SIZE = { wide = { 624, 464 }, tall = { 624, 464 } }

function ChatWindow:_awake()
    area.follow(self, self.transform, SIZE)
end

function ChatWindow:_destroy()
    area.stop(self)
    ticker.remove(self.tick)
    if self.stopListening then
        self.stopListening()
    end
    if self.session then
        self.session:dispose()
        self.session = nil
    end
    Screen._destroy(self)
end

function ChatWindow:poll()
    local s = self.session
    if not s then
        return
    end
    if s.state == "connected" and not self.greeted then
        self.greeted = true
        s:login("Traveller")
        s:chat("joined the chat")
    end
    self.state.Value = s.state == "connected" and lang.text("online as %s"):format(rich.plain(s.name or "…"))
        or lang.text(s.state)
    if #s.chats ~= self.seen then
        self:refresh()
    end
end

function ChatWindow:refresh()
    local s = self.session
    if not s or #s.chats == self.seen then
        return
    end
    for i = self.seen + 1, #s.chats do
        local c = s.chats[i]
        self.lines[#self.lines + 1] = { name = tostring(c.name), text = tostring(c.text) }
    end
    self.seen = #s.chats
    local wasAtEnd = self.list:GetTotalCount() == 0 or self.list.ItemTypeEnd >= self.list:GetTotalCount()
    self.list.TotalCount = #self.lines
    self.list:RefreshCells()
    if wasAtEnd then
        self.list:SrollToCell(#self.lines - 1, SPEED)
    end
end

-- A tapped link: a window it names opens; the sender's name tells who is online.
function ChatWindow:onLink(name, entry)
    if rich.open(name) then
        return
    end
    if name == "player" and entry.name then
        toast.post(lang.text("%s is online."):format(rich.plain(entry.name)))
    end
end

function ChatWindow:send()
    local text = self.input.Text
    if text ~= "" and self.session and self.session.state == "connected" then
        self.session:chat(text)
        self.input.Text = ""
    end
end

function ChatWindow:onClick_btnSend()
    self:send()
end

function ChatWindow:onEndEdit_input()
    self:send()
end

function ChatWindow:onClick_btnClose()
    self.closeSelf()
end

return ChatWindow
