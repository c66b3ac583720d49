-- Push messages as toasts: each data message shows for a few seconds at the top of the window, one after another.
-- A message's "title" and "body" entries are shown when present, otherwise its pairs.
--
--   require("game.ui.toast").listen()   -- once the SDK bridge is started; toast.update(delta) every frame
--   toast.post("Mira is online.")        -- a toast of the game's own, queued with the pushes

local B = require("game.core.ui_build")
local sdk = require("game.sdk")

local UI = Engine.UI

local M = {}

M.SECONDS = 4
M.MAX_TEXT = 240
M.MAX_QUEUED = 20

local queue = {}
local view = nil
local shownFor = 0
local listening = false

local function describe(data)
    if data.title or data.body then
        return (data.title and ("<b>" .. data.title .. "</b>  ") or "") .. (data.body or "")
    end
    local keys = {}
    for k in pairs(data) do
        if k ~= "event" then
            keys[#keys + 1] = k
        end
    end
    table.sort(keys)
    local parts = {}
    for i = 1, math.min(#keys, 6) do
        parts[#parts + 1] = keys[i] .. " = " .. data[keys[i]]
    end
    if #keys > 6 then
        parts[#parts + 1] = "… " .. (#keys - 6) .. " more"
    end
    return table.concat(parts, ", ")
end

-- Cut at a character, not a byte: a Chinese or Japanese character is three bytes of UTF-8. Text that is not
-- valid UTF-8 is cut by bytes.
local function cut(text)
    local ok, n = pcall(utf8.len, text)
    if not ok or not n then
        return #text > M.MAX_TEXT and text:sub(1, M.MAX_TEXT) .. "…" or text
    end
    if n > M.MAX_TEXT then
        text = text:sub(1, utf8.offset(text, M.MAX_TEXT + 1) - 1) .. "…"
    end
    return text
end

-- The text a message shows, cut to MAX_TEXT characters.
function M.text(data)
    return cut(describe(data))
end

local function close()
    if view then
        Engine.SceneObject.DestroyImmediate(view.root)
        view = nil
    end
end

local function show(text)
    close()
    local root = Engine.SceneObject("Push Toast", UI.UIRect)
    local canvas = root:AddComponent(UI.Canvas)
    canvas.RenderMode = 0
    canvas.SortingOrder = 300
    local scaler = root:AddComponent(UI.CanvasScaler)
    scaler.UIScaleMode = 1
    scaler.ReferenceResolution = B.v2(960, 600)
    scaler.MatchWidthOrHeight = 0.5
    local boxObj, box = B.node("Box", root.Transform, 0.5, 1, 0.5, 1, 0.5, 1, 0, -16, 640, 64)
    B.image(boxObj, Engine.Color(0.10, 0.12, 0.18, 0.94))
    local _, label = B.fill("Text", box, 10)
    view = { root = root, text = B.text(label.SceneObject, text, 17, Engine.Color(0.95, 0.96, 0.98, 1)) }
    shownFor = 0
end

function M.listen()
    if listening then
        return
    end
    listening = true
    sdk.on("firebaseMsgToken", function()
        print("push registered")
    end)
    sdk.on("firebaseMsgRecv", function(data)
        local text = M.text(data)
        print("push message: " .. text)
        M.post(text)
    end)
end

-- Queues a text to show after those before it, cut to MAX_TEXT characters (a full queue drops it).
function M.post(text)
    if #queue < M.MAX_QUEUED then
        queue[#queue + 1] = cut(text)
    end
end

function M.update(delta)
    if view then
        shownFor = shownFor + delta
        if shownFor >= M.SECONDS then
            close()
        end
    end
    if not view and #queue > 0 then
        show(table.remove(queue, 1))
    end
end

function M.current()
    return view and view.text.Value or nil
end

return M
