-- The class library of the game's scripts. A class is a table of methods; `Class.new(...)` makes an instance whose
-- missing keys are looked up in the class, then in its base classes, and runs `ctor(self, ...)` when the class has one.
-- Lua-bound components require a script and call `new()` on what it returns.

local function class(name, base)
    local cls = { __name = name, super = base }
    cls.__index = cls
    if base then
        setmetatable(cls, { __index = base })
    end
    function cls.new(...)
        local self = setmetatable({}, cls)
        if self.ctor then
            self:ctor(...)
        end
        return self
    end
    function cls.isInstance(obj)
        local mt = getmetatable(obj)
        while mt do
            if mt == cls then
                return true
            end
            mt = mt.super
        end
        return false
    end
    return cls
end

return class
