-- The network panel: the game's session with the servers. Connect, log in, chat, request pushes and the
-- compressed reply, disconnect and reconnect; a UDP ping with its round trip; the HTTP notice. Every inbound
-- message is listed with its index, errors and disconnects in red.
--
--   require('net.panel').open()              -- an overlay of its own; also close(), toggle(), isOpen()
--   panel.attach(transform, onClose)         -- inside a window (the menu's "UI/Screens/net_panel.json")
--   panel.session(), panel.shutdown()
--
-- One panel shows at a time; the session outlives it, so closing the panel keeps the connection.

local Engine = Engine
local UI = Engine.UI
local Session = require 'net.session'
local skin = require 'game.core.skin'

local M = {}

local REFERENCE_W, REFERENCE_H = 960, 600
local MAX_LOG_LINES = 120

local colours = {
    backdrop = Engine.Color(0, 0, 0, 0.6),
    button = skin.colours.primary,
    field = skin.colours.field,
    fieldText = skin.colours.dark,
    hint = skin.colours.muted,
    text = skin.colours.text,
    title = skin.colours.titleText,
}

-- The panel sprite's shadow lies outside its face: the panel's rect reaches this far past the area it covers.
local SHADOW = 12

local kindColours = {
    ["in"] = "#A9DFBF", out = "#85C1E9", info = "#D5DBDB", error = "#F1948A", udp = "#F8C471", http = "#D7BDE2",
}

local view = nil       -- the open panel's objects
local session = nil    -- kept while the panel is closed, so the connection stays
local ownEventSystem = nil

local B = require 'game.core.ui_build'
local v2, node, box, fill, image = B.v2, B.node, B.box, B.fill, B.image

local function text(obj, value, size, colour, alignment)
    return B.text(obj, value, size, colour, alignment or UI.TextAnchor.MiddleLeft)
end

-- UI events the open panel listens to; closing empties them, so no delegate bound to Lua stays behind.
local events = {}

local function listen(event, f)
    event:AddListener(f)
    events[#events + 1] = event
end

local function track(event)
    events[#events + 1] = event
end

local function button(parent, label, x, y, w, onClick, tone)
    local obj, rect = box("Button " .. label, parent, x, y, w, 34)
    local img = image(obj, colours.button)
    local b = obj:AddComponent(UI.Button)
    b.TargetGraphic = img
    skin.button(b, tone, track)
    listen(b.OnClick, onClick)
    local labelObj = fill("Label", rect)
    text(labelObj, label, 16, colours.text, UI.TextAnchor.MiddleCenter)
    return b
end

local function inputField(parent, x, y, w, hint, initial, limit)
    local obj, rect = box("Input " .. hint, parent, x, y, w, 34)
    skin.panel(image(obj, colours.field), "field").Color = colours.field
    local field = obj:AddComponent(UI.InputField)
    local textObj = fill("Text", rect, 6)
    local t = text(textObj, "", 16, colours.fieldText)
    local hintObj = fill("Placeholder", rect, 6)
    local h = text(hintObj, "<i>" .. hint .. "</i>", 16, colours.hint)
    field.TextComponent = t
    field.Placeholder = h
    field.CharacterLimit = limit or 64
    field.Text = initial or ""
    return field
end

local function stateText(s)
    local line = "state: " .. s.state
    if s.playerId then
        line = line .. "  player " .. tostring(s.playerId) .. " (" .. tostring(s.name) .. ")"
    end
    line = line .. "  |  received " .. s.received .. ", last index " .. s.lastIndex
    return line
end

local function refresh()
    if not view then
        return
    end
    local s = session
    view.status.Value = stateText(s)
    view.address.Value = "TCP " .. tostring(s.tcpAddress or "—") .. "   UDP " .. tostring(s.udpAddress or "—")
        .. "   HTTP " .. tostring(s.httpBase or "—")
    view.ping.Value = s.lastRoundTrip and string.format("round trip %.1f ms", s.lastRoundTrip * 1000) or "no ping yet"
    view.notice.Value = s.notice or "no notice yet"
end

local function escape(line)
    -- Rich text is on for the colours; a '<' of the server's text must not open a tag.
    return (line:gsub("<", "\u{2039}"))
end

local function appendLog(entry)
    if not view then
        return
    end
    local lines = view.lines
    lines[#lines + 1] = "<color=" .. (kindColours[entry.kind] or "#FFFFFF") .. ">" .. entry.kind .. "</color>  " .. escape(entry.text)
    if #lines > MAX_LOG_LINES then
        table.remove(lines, 1)
    end
    view.log.Value = table.concat(lines, "\n")
    -- The content grows with the text and the view follows the newest line.
    local height = math.max(view.log.PreferredHeight + 12, view.viewportHeight)
    view.content:SetSizeWithCurrentAnchors(1, height)
    view.scroll.VerticalNormalizedPosition = 0
end

local function ensureEventSystem()
    if UI.EventSystem.Current == nil then
        ownEventSystem = Engine.SceneObject("EventSystem")
        ownEventSystem:AddComponent(UI.EventSystem)
    end
end

-- The panel's content under the UI rect `panel` of width w and height h (its shadow margin included): a title
-- line, the status, the servers, then rows of controls that wrap to the width, and the log below them.
local function buildContent(panel, w, h, v)
    local margin, gap, rowHeight = 16 + SHADOW, 8, 34
    local top = SHADOW
    skin.title(image(box("Title Bar", panel, margin - 8, top + 4, 196, 48), skin.colours.amber))
    text(box("Title", panel, margin, top + 10, 180, 34), "<b>Network</b>", 24, colours.title, UI.TextAnchor.MiddleCenter)
    button(panel, "Close", w - margin - 70, top + 10, 70, function() M.close() end, "neutral")
    v.status = text(box("Status", panel, margin, top + 56, w - 2 * margin, 26), "", 16, colours.text)
    v.address = text(box("Address", panel, margin, top + 82, w - 2 * margin, 22), "", 13, colours.hint)

    local x, y = margin, top + 112
    local function place(width)
        if x > margin and x + width > w - margin then
            x, y = margin, y + rowHeight + gap
        end
        local px, py = x, y
        x = x + width + gap
        return px, py
    end
    local function newRow()
        if x > margin then
            x, y = margin, y + rowHeight + gap
        end
    end
    local function add(label, width, onClick)
        local px, py = place(width)
        return button(panel, label, px, py, width, onClick)
    end

    local px, py = place(170)
    v.name = inputField(panel, px, py, 170, "name", "player", 16)
    add("Connect", 100, function() session:connect() end)
    add("Log in", 90, function() session:login(v.name.Text ~= "" and v.name.Text or "player") end)
    add("Disconnect", 110, function() session:disconnect() end)
    add("Reconnect", 110, function() session:reconnect() end)
    add("Push 3", 84, function() session:requestPushes(3) end)
    add("Big", 60, function() session:requestBig() end)
    add("Echo", 70, function() session:echo("hello") end)

    -- Chat: the field takes the row's width; return in the field sends too.
    newRow()
    local sendWidth = 96
    px, py = place(w - 2 * margin - sendWidth - gap)
    v.chat = inputField(panel, px, py, w - 2 * margin - sendWidth - gap, "chat message", "", 200)
    local function sendChat()
        local line = v.chat.Text
        if line ~= "" and session:chat(line) then
            v.chat.Text = ""
        end
    end
    add("Send", sendWidth, sendChat)
    listen(v.chat.OnEndEdit, function() if Engine.Input.GetKey(Engine.KeyCode.Return) then sendChat() end end)

    newRow()
    add("UDP ping", 110, function() session:ping() end)
    px, py = place(200)
    v.ping = text(box("Ping", panel, px, py, 200, rowHeight), "", 16, colours.text)
    if x + 130 + gap + 300 > w - margin then
        newRow()
    end
    add("HTTP notice", 130, function() session:fetchNotice() end)
    local noticeWidth = w - margin - x
    px, py = place(noticeWidth)
    v.notice = text(box("Notice", panel, px, py, noticeWidth, rowHeight), "", 16, colours.text)

    -- The log: a scroll view over one text that grows.
    local logTop = y + rowHeight + gap + 4
    local viewportHeight = h - logTop - margin
    local logObj, logRect = box("Log", panel, margin, logTop, w - 2 * margin, viewportHeight)
    skin.panel(image(logObj, skin.colours.well), "well")
    logObj:AddComponent(UI.RectMask)
    local scroll = logObj:AddComponent(UI.ScrollRect)
    scroll.Horizontal = false
    local _, content = node("Content", logRect, 0, 1, 1, 1, 0.5, 1, 0, 0, 0, viewportHeight)
    scroll.Content = content
    scroll.Viewport = logRect
    local logTextObj = node("Lines", content, 0, 1, 1, 1, 0.5, 1, 0, -6, -20, 20000)
    local logText = text(logTextObj, "", 15, colours.text, UI.TextAnchor.UpperLeft)
    logText.SupportRichText = true
    v.log = logText
    v.content = content
    v.scroll = scroll
    v.viewportHeight = viewportHeight
end

-- An overlay canvas of its own, over everything else.
local function buildOverlay()
    ensureEventSystem()
    local root = Engine.SceneObject("Network Panel", UI.UIRect)
    local canvas = root:AddComponent(UI.Canvas)
    canvas.RenderMode = 0
    canvas.SortingOrder = 100
    local scaler = root:AddComponent(UI.CanvasScaler)
    scaler.UIScaleMode = 1
    scaler.ReferenceResolution = v2(REFERENCE_W, REFERENCE_H)
    scaler.MatchWidthOrHeight = 0.5
    root:AddComponent(UI.GraphicRaycaster)
    -- Dims the game and keeps presses from reaching what lies under the panel.
    image(fill("Backdrop", root.Transform), colours.backdrop)
    local w, h = 920 + 2 * SHADOW, 570 + 2 * SHADOW
    local panelObj, panel = node("Panel", root.Transform, 0.5, 0.5, 0.5, 0.5, 0.5, 0.5, 0, 0, w, h)
    skin.panel(image(panelObj, skin.colours.panel))
    local v = { root = root, lines = {} }
    buildContent(panel, w, h, v)
    return v
end

-- Inside `parent` (a window's rect), filling it.
local function buildInside(parent)
    local rect = parent.Rect
    local w, h = rect.Width + 2 * SHADOW, rect.Height + 2 * SHADOW
    local panelObj, panel = fill("Network Panel", parent, -SHADOW)
    skin.panel(image(panelObj, skin.colours.panel))
    local v = { root = panelObj, lines = {} }
    buildContent(panel, w, h, v)
    return v
end

local function show(v)
    local s = M.session()
    view = v
    for _, entry in ipairs(s.entries) do
        appendLog(entry)
    end
    s.onEntry = appendLog
    s.onChange = refresh
    refresh()
end

-- The panel's session, made on first use.
function M.session()
    if not session then
        session = Session.new()
    end
    return session
end

function M.isOpen()
    return view ~= nil
end

function M.open()
    if view then
        return
    end
    show(buildOverlay())
end

-- Shows the panel inside `parent`; the panel's close button calls onClose (which should end in detach).
function M.attach(parent, onClose)
    M.close()
    local v = buildInside(parent)
    v.parent = parent
    v.onClose = onClose
    show(v)
end

-- Forgets the panel shown inside `parent`, which is going away with its objects.
function M.detach(parent)
    if view and view.parent == parent then
        M.close(true)
    end
end

-- Hides the panel (a window's panel asks its window to close); the connection stays.
function M.close(keepObjects)
    local v = view
    if not v then
        return
    end
    view = nil
    if session then
        session.onEntry = nil
        session.onChange = nil
    end
    for _, event in ipairs(events) do
        event:RemoveAllListeners()
    end
    events = {}
    if not keepObjects then
        -- At the end of the frame: the close button that asked for this is still handling its click.
        Engine.SceneObject.Destroy(v.root)
    end
    if v.onClose and not keepObjects then
        v.onClose()
    end
end

function M.toggle()
    if view then
        M.close()
    else
        M.open()
    end
end

-- Closes the panel and the connection; the host calls this before the Lua environment goes away.
function M.shutdown()
    M.close()
    if ownEventSystem then
        Engine.SceneObject.DestroyImmediate(ownEventSystem)
        ownEventSystem = nil
    end
    if session then
        session:dispose()
        session = nil
    end
end

return M
