-- Runs once per state when luaex opens. Receives the pending-error marker and a few base functions,
-- installs the luaex table, and returns the helpers the host keeps in the registry.
local S, error, type, pcall, rawget, tostring, gmatch, traceback, sethook, getinfo, getupvalue, upvaluejoin = ...
local H = {}

-- a host function signals a pending error by returning the marker, the error value and true
local function chk(...)
  local a, b = ...
  if a == S then error(b, 0) end
  return ...
end
H.wrap = function(cf)
  return function(...) return chk(cf(...)) end
end

-- Generated index functions: the first statement reads the upvalues in their documented order, so they are
-- upvalues 1..n of the closure, and each call reads them again (a replaced upvalue takes effect at once).
H.obj_index = function(members, getters, indexer, base, reg, arrindexer)
  return function(obj, key)
    local m, g, ix, b, r, ai = members, getters, indexer, base, reg, arrindexer
    if ai ~= nil and type(key) == 'number' then return ai(obj, key) end
    if m ~= nil then local v = m[key] if v ~= nil then return v end end
    if g ~= nil then local f = g[key] if f ~= nil then return f(obj) end end
    if ix ~= nil then local ok, v = ix(obj, key) if ok then return v end end
    if b ~= nil then local f = r[b] if f ~= nil then return f(obj, key) end end
    return nil
  end
end
H.obj_newindex = function(setters, newindexer, base, reg, arrnewindexer)
  return function(obj, key, val)
    local s, nix, b, r, an = setters, newindexer, base, reg, arrnewindexer
    if an ~= nil and type(key) == 'number' then an(obj, key, val) return end
    if s ~= nil then local f = s[key] if f ~= nil then f(obj, val) return end end
    if nix ~= nil and nix(obj, key, val) then return end
    if b ~= nil then local f = r[b] if f ~= nil then return f(obj, key, val) end end
    error("cannot set field '" .. tostring(key) .. "' of " .. tostring(obj), 2)
  end
end
H.cls_index = function(getters, cls, base, reg)
  return function(t, key)
    local g, c, b, r = getters, cls, base, reg
    if g ~= nil then local f = g[key] if f ~= nil then return f() end end
    if c ~= nil and c ~= t then local v = rawget(c, key) if v ~= nil then return v end end
    if b ~= nil then local f = r[b] if f ~= nil then return f(t, key) end end
    return nil
  end
end
H.cls_newindex = function(setters, base, reg)
  return function(t, key, val)
    local s, b, r = setters, base, reg
    if s ~= nil then local f = s[key] if f ~= nil then f(val) return end end
    if b ~= nil then local f = r[b] if f ~= nil then return f(t, key, val) end end
    error("cannot set static field '" .. tostring(key) .. "'", 2)
  end
end

H.pget = function(t, k) return t[k] end
H.pset = function(t, k, v) t[k] = v end
H.pget_path = function(t, path)
  for seg in gmatch(path, "[^%.]+") do t = t[seg] end
  return t
end
H.pset_path = function(t, path, v)
  local last
  for seg in gmatch(path, "[^%.]+") do
    if last ~= nil then t = t[last] end
    last = seg
  end
  t[last] = v
end

-- message handler: non-string error values pass through unchanged
H.msgh = function(msg)
  if type(msg) == 'string' then return traceback(msg, 2) end
  return msg
end

H.setfenv = function(fn, env)
  local i = 1
  while true do
    local name = getupvalue(fn, i)
    if name == '_ENV' then
      upvaluejoin(fn, i, function() return env end, 1)
      break
    elseif not name then
      break
    end
    i = i + 1
  end
  return fn
end

local luaex = {}
luaex.sethook = function(func, mask, count)
  if func == nil then return sethook() end
  sethook(function(ev)
    local info = getinfo(2, 'nS')
    local title = info and ((info.short_src or '?') .. ':' .. (info.name or '?') .. ':' .. (info.linedefined or 0))
    func(ev == 'return' and 'return' or 'call', title, info and info.source)
  end, mask, count or 0)
end
_G.luaex = luaex

return H
