#!/usr/bin/env python3
"""Rough play-through of the grid and the battle with the generated tables (balance check only).

A steady player buys whenever there is energy and a free cell and merges every equal pair at once.
Energy comes from the timer, merges (free-energy chance), level-up bonuses and, optionally, one free-energy
advert every few minutes. A battle level is won when the grid's damage per second reaches the need of
that level (BALANCE.txt estimate); a loss sends the player back to the first level of the block.
Prints hero level and game level over time, for a steady player and for one who stops buying.
"""
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import gen  # noqa: E402

CELLS = gen.GRID_CELLS


def table_level(g):
    return g if g < 50 else (g - 11) % 40 + 11


def enemy_level(g):
    if g >= 51:
        return min(72, g // 5 + 1)
    return 1 + (g - 1) // 5


_NEED = {}


def needs(atk):
    if not _NEED:
        for tl in range(1, 51):
            comp = gen.level_composition(tl)
            _NEED[tl] = (gen.needed_dps(comp, 1 + (tl - 1) // 5, atk) / atk[1 + (tl - 1) // 5],
                         sum(n for _, n in comp))
    return _NEED


def cfg(key):
    return float(dict((k, v) for k, v, _ in gen.CONFIG_KEYS)[key])


def run(minutes, ad_every=None, stop_buying_at=None, seed=1):
    heroes = gen.heroes()
    atk = [0] + [h["Attack"] for h in heroes]
    need = needs(atk)
    tick = cfg("CreateEnergyTime")
    cap = cfg("MaxEnergy")
    bonus_above = cfg("RewardEnergLevel")
    merge_energy = int(cfg("MergeEnergy"))
    rnd = random.Random(seed)
    grid = [0] * CELLS
    level = 1
    energy = 40
    regen = 0.0
    g = 1
    battle_t = 0.0
    out = []
    wins = losses = 0
    free_energy = cfg("FreeEnergy")
    for sec in range(minutes * 60):
        regen += 1
        if regen >= tick:
            regen = 0
            if energy < cap:
                energy += 1
        if ad_every and sec % (ad_every * 60) == ad_every * 60 - 1:
            energy += 20
        buying = stop_buying_at is None or sec < stop_buying_at * 60
        if buying and energy > 0 and 0 in grid:
            lo, hi = gen.buy_range(level)
            grid[grid.index(0)] = rnd.randint(lo, hi)
            energy -= 1
        merged = True
        while merged and buying:
            merged = False
            for i in range(CELLS):
                if grid[i] == 0 or grid[i] == 72:
                    continue
                for k in range(i + 1, CELLS):
                    if grid[k] == grid[i]:
                        grid[k] += 1
                        grid[i] = 0
                        n = grid[k]
                        if n > level:
                            level = n
                            if n > bonus_above:
                                energy += 5
                            lo, _ = gen.buy_range(level)
                            grid = [max(x, lo) if x else 0 for x in grid]
                        elif rnd.randint(0, 9999) <= free_energy:
                            energy += merge_energy
                        merged = True
                        break
                if merged:
                    break
        battle_t += 1
        tl = table_level(g)
        e = enemy_level(g)
        nd, count = need[tl]
        dur = count + 12
        if battle_t >= dur:
            battle_t = 0
            dps = atk[level] + sum(atk[x] for x in grid if x)
            if dps >= nd * atk[e]:
                g += 1
                wins += 1
            else:
                g = g - (g - 1) % 5
                losses += 1
        if sec % 300 == 299:
            out.append((sec // 60 + 1, level, g, wins, losses))
    return out


def main():
    for title, kw in [("steady, no adverts", {}), ("steady, free-energy advert every 5 min", {"ad_every": 5}),
                      ("stops buying after 30 min", {"stop_buying_at": 30})]:
        rows = run(180, **kw)
        print("# " + title)
        print("  min  hero  game-level  won  lost")
        for m, lv, g, w, lo in rows:
            if m in (5, 10, 15, 20, 30, 45, 60, 90, 120, 150, 180):
                print("  %3d  %4d  %10d  %4d  %4d" % (m, lv, g, w, lo))


if __name__ == "__main__":
    main()
