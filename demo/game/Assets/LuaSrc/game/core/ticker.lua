-- Per-frame functions of screens that poll something (loads, the network), run from the game's update.
--
--   local ticker = require 'game.core.ticker'
--   ticker.add(f)      -- f(delta) every frame until removed
--   ticker.remove(f)

local M = {}

local fns = {}

function M.add(f)
    fns[#fns + 1] = f
end

function M.remove(f)
    for i = #fns, 1, -1 do
        if fns[i] == f then
            table.remove(fns, i)
        end
    end
end

function M.update(delta)
    -- A function may remove itself (or another) while the frame runs: walk a copy.
    local current = { table.unpack(fns) }
    for _, f in ipairs(current) do
        f(delta)
    end
end

function M.clear()
    fns = {}
end

return M
