-- The stages, in order: each names its place and sets the enemy formation (how many units, their hit points and
-- colour). The player's side is always nine units of three hit points, and both sides fire at the same rate, so the
-- later stages, whose enemies have more hit points in all, are lost.

local M = {
    { name = "Mossy Gate", enemies = 5, hp = 2, colour = "E74C3C" },
    { name = "Ember Road", enemies = 6, hp = 2, colour = "E67E22" },
    { name = "Glass Marsh", enemies = 7, hp = 2, colour = "1ABC9C" },
    { name = "Sunken Keep", enemies = 7, hp = 3, colour = "8E44AD" },
    { name = "Storm Spire", enemies = 8, hp = 3, colour = "F1C40F" },
    { name = "Salt Flats", enemies = 9, hp = 3, colour = "BDC3C7" },
    { name = "Ivory Wood", enemies = 9, hp = 4, colour = "D35400" },
    { name = "Last Light", enemies = 9, hp = 5, colour = "C0392B" },
}

-- The stage of a 1-based index; out of range (or none) gives the first.
function M.get(index)
    return M[index] or M[1]
end

return M
