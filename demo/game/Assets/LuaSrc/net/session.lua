-- One connection to the sample game's servers: the framed TCP session (log in, chat, pushes, the compressed
-- reply, echo), a UDP ping with its round trip and the HTTP notice. Everything that happens becomes an entry
-- of the session's log; the panel shows the log, tests read it.
--
--   local s = require('net.session').new()        -- addresses from Orvik.LaunchSettings
--   s.onEntry = function(entry) end                 -- { kind = "in"|"out"|"info"|"error"|"udp"|"http", text = ... }
--   s:connect(); s:login("ann"); s:chat("hello"); s:ping(); s:fetchNotice(); s:reconnect(); s:dispose()

local protocol = require 'net.protocol'

local Settings = Orvik.LaunchSettings

local M = {}

M.MAX_ENTRIES = 200

local Session = {}
Session.__index = Session

local function splitHostPort(text)
    if not text then
        return nil
    end
    local host, port = text:match("^%[?(.-)%]?:(%d+)$")
    if not host or host == "" then
        return nil
    end
    return host, tonumber(port)
end

-- opts (all optional): tcp = "host:port", udp = "host:port", http = base URL; by default the launch settings.
function M.new(opts)
    opts = opts or {}
    local self = setmetatable({
        tcpAddress = opts.tcp or Settings.Get(Settings.ServerTcp),
        udpAddress = opts.udp or Settings.Get(Settings.ServerUdp),
        httpBase = opts.http or Settings.Get(Settings.ServerHttp),
        state = "idle",          -- idle, connecting, connected, closed
        name = nil,              -- the name logged in with, kept for a reconnect
        playerId = nil,
        lastIndex = 0,           -- index of the last indexed inbound message
        received = 0,
        entries = {},
        chats = {},              -- { name, text } of every chat broadcast seen
        pingSent = {},           -- ping sequence → send time
        pingSeq = 0,
        lastRoundTrip = nil,     -- seconds
        notice = nil,
        onEntry = nil,
        onChange = nil,
    }, Session)
    return self
end

function Session:_add(kind, text)
    local entry = { kind = kind, text = text, frame = Engine.Time.FrameCount }
    local entries = self.entries
    entries[#entries + 1] = entry
    if #entries > M.MAX_ENTRIES then
        table.remove(entries, 1)
    end
    if self.onEntry then
        self.onEntry(entry)
    end
    return entry
end

function Session:_changed()
    if self.onChange then
        self.onChange(self)
    end
end

-- Drops the current TCP session object: its socket closes and its handlers go, so reports still on their way
-- from that connection (a late "connect timeout", a send that finished after the close) reach nobody.
function Session:_dropTcp()
    local tcp = self.tcp
    if tcp then
        self.tcp = nil
        tcp:Dispose()
        tcp.PullSendMsgFunc = nil
    end
end

-- A fresh TCP session object for each connection.
function Session:_newTcp()
    self:_dropTcp()
    local tcp = Orvik.TcpClient()
    local pending = ""
    tcp.PullSendMsgFunc = function() return pending end
    self._send = function(id, body)
        pending = body
        tcp:Send(id, #body)
        pending = ""
    end
    tcp.ConnectHandler = function()
        self.state = "connected"
        self:_add("info", "connected to " .. self.tcpAddress)
        self:_changed()
        if self._loginOnConnect then
            self._loginOnConnect = false
            self:login(self.name)
        end
    end
    tcp.ErrHandler = function(text)
        -- The session has closed its socket already.
        self.state = "closed"
        self.playerId = nil
        self:_add("error", "disconnected: " .. tostring(text))
        self:_changed()
    end
    tcp.MsgHanderFunc = function(id, len, body, index)
        self:_receive(id, len, body, index)
    end
    -- The sequence parameter the echo reports back: x = (x * a + b) % m.
    tcp:SetParam(5, 3, 65536, 1)
    self.tcp = tcp
    return tcp
end

function Session:connect()
    if self.state == "connecting" or self.state == "connected" then
        return false
    end
    local host, port = splitHostPort(self.tcpAddress)
    if not host then
        self:_add("error", "no game server address" .. (self.tcpAddress and (" in '" .. self.tcpAddress .. "'") or ""))
        return false
    end
    local tcp = self:_newTcp()
    self.state = "connecting"
    local ok, err = pcall(tcp.Connect, tcp, host, port)
    if not ok then
        self.state = "closed"
        self:_add("error", "connect failed: " .. tostring(err))
        self:_changed()
        return false
    end
    self:_add("info", "connecting to " .. self.tcpAddress)
    self:_changed()
    return true
end

function Session:disconnect()
    if self.state == "connected" or self.state == "connecting" then
        self:_dropTcp()
        self.state = "closed"
        self.playerId = nil
        self:_add("info", "disconnected by the player")
        self:_changed()
    end
end

-- Closes the connection when one is open, connects again and logs in again under the same name.
function Session:reconnect()
    self:disconnect()
    self._loginOnConnect = self.name ~= nil
    return self:connect()
end

function Session:send(name, fields)
    if self.state ~= "connected" then
        self:_add("error", "not connected: " .. name .. " not sent")
        return false
    end
    local body = protocol.encode(name, fields)
    self._send(protocol.id(name), body)
    self:_add("out", name .. " (" .. #body .. " bytes, last index " .. Orvik.TcpClient.LastMsgIndex .. ")")
    return true
end

function Session:login(name)
    self.name = name
    return self:send("LOGIN_REQ", { name = name })
end

-- Logs in with the account the SDK bound: the server checks the binding path against its signed token and answers
-- with the account ("type:uid") in `self.account`, or refuses with code 2 and the reason in `self.loginNotice`.
function Session:loginBound(name, bindUri, token)
    self.name = name
    return self:send("LOGIN_REQ", { name = name, bind_uri = bindUri, token = token })
end

function Session:chat(text)
    return self:send("CHAT_REQ", { text = text })
end

function Session:requestPushes(count)
    return self:send("PUSH_REQ", { count = count })
end

function Session:requestBig(lines)
    return self:send("BIG_REQ", { lines = lines or 0 })
end

function Session:echo(payload)
    return self:send("ECHO_REQ", { payload = payload })
end

function Session:_receive(id, len, body, index)
    self.received = self.received + 1
    if index ~= 0 then
        self.lastIndex = index
    end
    local name = protocol.name(id) or ("#" .. id)
    local msg, err = protocol.decode(id, body)
    local prefix = (index ~= 0 and ("[" .. index .. "] ") or "") .. name .. " "
    if not msg then
        self:_add("error", prefix .. "(" .. len .. " bytes) undecodable: " .. tostring(err))
        return
    end
    local text
    if name == "LOGIN_ACK" then
        self.loginCode, self.loginNotice, self.account = msg.code or 0, msg.notice, msg.account
        if (msg.code or 0) == 0 then
            self.playerId = msg.player_id
            text = "logged in as " .. tostring(msg.name) .. " (player " .. tostring(msg.player_id) .. "): " .. tostring(msg.notice or "")
        else
            text = "login refused (code " .. tostring(msg.code) .. ")"
        end
    elseif name == "CHAT_NOTIFY" then
        self.chats[#self.chats + 1] = { name = msg.name, text = msg.text or "" }
        text = tostring(msg.name) .. ": " .. tostring(msg.text or "")
    elseif name == "PUSH_NOTIFY" then
        text = "push " .. tostring(msg.seq or 0) .. ": " .. tostring(msg.text or "")
    elseif name == "BIG_ACK" then
        local lines = msg.lines or {}
        text = #lines .. " lines in " .. len .. " bytes unzipped" .. (lines[1] and (", first: " .. lines[1]) or "")
    elseif name == "ECHO_ACK" then
        text = "payload '" .. tostring(msg.payload or "") .. "', server read index " .. tostring(msg.last_index or 0)
            .. " and sequence " .. tostring(msg.seq or 0)
    else
        text = len .. " bytes"
    end
    self:_add("in", prefix .. text)
    self:_changed()
end

-- UDP: the server echoes every datagram; the echo's sequence number gives the round trip.
function Session:ping()
    local host, port = splitHostPort(self.udpAddress)
    if not host then
        self:_add("error", "no UDP address")
        return false
    end
    if not self.udp then
        local udp = Orvik.UdpNet()
        udp.RecvCallback = function(message, address, fromPort)
            local seq = tonumber(message:match("^ping (%d+)$"))
            local sent = seq and self.pingSent[seq]
            if sent then
                self.pingSent[seq] = nil
                self.lastRoundTrip = Engine.Time.RealtimeSinceStartup - sent
                self:_add("udp", string.format("ping %d back from %s:%d in %.1f ms", seq, address, fromPort, self.lastRoundTrip * 1000))
            else
                self:_add("udp", "datagram from " .. address .. ":" .. fromPort .. ": " .. message)
            end
            self:_changed()
        end
        local ok, err = pcall(udp.Client, udp, host, port)
        if not ok then
            udp:Dispose()
            self:_add("error", "UDP failed: " .. tostring(err))
            return false
        end
        self.udp = udp
    end
    self.pingSeq = self.pingSeq + 1
    self.pingSent[self.pingSeq] = Engine.Time.RealtimeSinceStartup
    self.udp:Send("ping " .. self.pingSeq)
    self:_add("udp", "ping " .. self.pingSeq .. " sent to " .. self.udpAddress)
    return true
end

-- HTTP: GET api/notice of the server's HTTP API.
function Session:fetchNotice()
    if not self.httpBase then
        self:_add("error", "no HTTP address")
        return false
    end
    local url = self.httpBase .. "api/notice"
    self._noticeRequest = Orvik.LuaHttp.Instance:Get(url, function(body)
        self._noticeRequest = nil
        self.notice = tostring(body)
        self:_add("http", "notice: " .. self.notice)
        self:_changed()
    end, function(err, code)
        self._noticeRequest = nil
        self:_add("error", "notice failed (" .. tostring(code) .. "): " .. tostring(err))
        self:_changed()
    end, 8)
    self:_add("http", "GET " .. url)
    return true
end

-- Closes the sockets and drops every handler the host holds, so nothing outlives the Lua environment.
function Session:dispose()
    if self._noticeRequest then
        Orvik.LuaHttp.Instance:CancelCallback(self._noticeRequest)
        self._noticeRequest = nil
    end
    self:_dropTcp()
    if self.udp then
        self.udp:Dispose()
        self.udp = nil
    end
    self.state = "closed"
    self.onEntry = nil
    self.onChange = nil
end

M.splitHostPort = splitHostPort

return M
