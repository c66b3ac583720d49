-- The sample game's TCP messages (demo/game/Protos/demo.proto): frame ids and pb encoding of the bodies.
-- The descriptor set is built from the protos with the content and ships as the built-in resource
-- "protos/demo.pb".

local pb = require 'pb'

local M = {}

M.DESCRIPTOR = "protos/demo.pb"

-- Frame id name → message type of its body.
local messages = {
    LOGIN_REQ = "demo.LoginReq", LOGIN_ACK = "demo.LoginAck",
    ECHO_REQ = "demo.EchoReq", ECHO_ACK = "demo.EchoAck",
    CHAT_REQ = "demo.ChatReq", CHAT_NOTIFY = "demo.ChatNotify",
    PUSH_REQ = "demo.PushReq", PUSH_NOTIFY = "demo.PushNotify",
    BIG_REQ = "demo.BigReq", BIG_ACK = "demo.BigAck",
}

local loaded = false
local ids = {}      -- name → id
local names = {}    -- id → name

-- Loads the descriptor set once per Lua state; raises when it is missing or not a descriptor set.
function M.load()
    if loaded then
        return
    end
    local asset = Engine.BuiltinResources.LoadText(M.DESCRIPTOR)
    if not asset then
        error("Failed to load '" .. M.DESCRIPTOR .. "': it is not among the built-in resources.")
    end
    local ok, offset, err = pb.load(asset.Bytes)
    if not ok then
        error("Failed to load '" .. M.DESCRIPTOR .. "': " .. tostring(err or ("bad schema at offset " .. tostring(offset))))
    end
    for name in pairs(messages) do
        local id = pb.enum("demo.MsgId", name)
        if not id then
            error("Failed to load '" .. M.DESCRIPTOR .. "': demo.MsgId has no " .. name .. ".")
        end
        ids[name] = id
        names[id] = name
    end
    loaded = true
end

-- The frame id of a message name ("CHAT_REQ").
function M.id(name)
    M.load()
    return ids[name] or error("Failed to find message '" .. tostring(name) .. "': it is not in demo.MsgId.")
end

-- The message name of a frame id, or nil for ids the protocol does not know.
function M.name(id)
    M.load()
    return names[id]
end

function M.encode(name, fields)
    M.load()
    return pb.encode(messages[name], fields or {})
end

-- The decoded body of a frame, or nil and a reason.
function M.decode(id, body)
    M.load()
    local name = names[id]
    if not name then
        return nil, "unknown message id " .. tostring(id)
    end
    local ok, msg = pcall(pb.decode, messages[name], body)
    if not ok then
        return nil, msg
    end
    return msg
end

return M
