-- Chat: the game server's chat broadcasts in a looping list. Only the lines that fill the view exist; lines
-- scrolled out are reused for the ones scrolling in. Typing a line and pressing Send (or Return) broadcasts it.

local class = require("game.core.class")
local Screen = require("game.core.screen")
local ticker = require("game.core.ticker")
local sessionModule = require("net.session")

local ChatWindow = class("ChatWindow", Screen)

local SPEED = 4000

function ChatWindow:_start()
    self.lines = {}
    self.list.UpdateCell = function(cell, line, index)
        if line then
            line:show(self.lines[index + 1] or "")
        end
    end
    self.session = sessionModule.new()
    self.session.onChange = function()
        self:refresh()
    end
    self.seen = 0
    self.state.Value = "connecting…"
    self.session:connect()
    self.tick = function()
        self:poll()
    end
    ticker.add(self.tick)
end

function ChatWindow:_destroy()
    ticker.remove(self.tick)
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
    self.state.Value = s.state == "connected" and ("online as " .. (s.name or "…")) or s.state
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
        self.lines[#self.lines + 1] = "<b>" .. tostring(c.name) .. "</b>: " .. tostring(c.text)
    end
    self.seen = #s.chats
    local wasAtEnd = self.list:GetTotalCount() == 0 or self.list.ItemTypeEnd >= self.list:GetTotalCount()
    self.list.TotalCount = #self.lines
    self.list:RefreshCells()
    if wasAtEnd then
        self.list:SrollToCell(#self.lines - 1, SPEED)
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
