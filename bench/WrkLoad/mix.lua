-- wrk script: an even mix of "syncadcount" (bare URL, header url) and "addadcount" (enciphered body) over the
-- players of players.lua (written by WrkLoad prepare). Each thread walks the players from its own offset.
-- The server counts one impression once (a repeat is a resend), so every thread sends its own slice of each
-- player's impressions, in turn, and counts those it sends for the first time ("new_impressions").
-- Environment: PLAYERS_LUA (path of players.lua), SLICE (first slice of this wrk process, default 0), SLICES (slices
-- over all wrk processes, default the thread count given in THREADS or 1), MODE=sync (warm-up without adverts).
-- Usage: wrk -t T -c C -d 10s --latency -s mix.lua http://127.0.0.1:PORT

local threads = {}
local counter = 0

function setup(thread)
  thread:set("id", counter)
  counter = counter + 1
  table.insert(threads, thread)
end

function init(args)
  dofile(os.getenv("PLAYERS_LUA") or "players.lua")
  n = #players
  i = (id * 7919) % n
  adds, syncs, replies, bad, long, fresh = 0, 0, 0, 0, 0, 0
  flip = id % 2
  sync_only = os.getenv("MODE") == "sync"
  local slices = tonumber(os.getenv("SLICES") or os.getenv("THREADS") or "1")
  local slice = tonumber(os.getenv("SLICE") or "0") + id
  local k = #players[1].b
  size = math.max(1, math.floor(k / slices))
  base = (slice % slices) * size
  sent = {}
end

function request()
  i = i % n + 1
  local p = players[i]
  flip = 1 - flip
  if flip == 0 or sync_only then
    syncs = syncs + 1
    return wrk.format("POST", "/game/", { ["url"] = "syncadcount", ["token"] = p.t,
      ["Content-Type"] = "application/json;charset=utf-8", ["Content-Length"] = "0" }, "")
  end
  adds = adds + 1
  local s = sent[i] or 0
  sent[i] = s + 1
  if s < size then fresh = fresh + 1 end
  return wrk.format("POST", "/game/addadcount", { ["token"] = p.t,
    ["Content-Type"] = "application/json;charset=utf-8" }, p.b[base + (s % size) + 1])
end

function response(status, headers, body)
  replies = replies + 1
  if status ~= 200 then bad = bad + 1 elseif #body > maxok then long = long + 1 end
end

function done(summary, latency, requests)
  local a, s, r, b, l, f = 0, 0, 0, 0, 0, 0
  for _, t in ipairs(threads) do
    a = a + t:get("adds"); s = s + t:get("syncs"); r = r + t:get("replies")
    b = b + t:get("bad"); l = l + t:get("long"); f = f + t:get("fresh")
  end
  local e = summary.errors
  io.write(string.format("RESULT requests=%d rps=%.0f p50=%.2f p90=%.2f p99=%.2f p999=%.2f max=%.2f adds_sent=%d new_impressions=%d syncs_sent=%d replies=%d non200=%d error_envelopes=%d socket_errors=%d\n",
    summary.requests, summary.requests / (summary.duration / 1e6),
    latency:percentile(50) / 1000, latency:percentile(90) / 1000, latency:percentile(99) / 1000,
    latency:percentile(99.9) / 1000, latency.max / 1000, a, f, s, r, b, l,
    e.connect + e.read + e.write + e.timeout))
end
