#!/usr/bin/env python3
"""Generates the shipped balance tables of MergeLane.

Writes data/Config/<Table>.json (normal play) and data/Config_Audit/<Table>.json (review mode)
and tools/tablegen/SPRITES.txt. Run from anywhere:  python3 tools/tablegen/gen.py
The localisation texts (zhhans.txt, zhhans_audit.txt) are hand-written files in data/Config.
"""
import json
import math
import os
import random
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from schema import SCHEMA  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "data", "Config")
OUT_AUDIT = os.path.join(ROOT, "data", "Config_Audit")

MAX_HERO = 72
GRID_CELLS = 12          # balance assumption: 3 x 4 merge grid
ROAD_LENGTH = 2000.0     # balance assumption: road length in world units
SPEED_SCALE = 70.0       # enemy speed = moveSpeed x 70 (battle rule)

SPRITES = {}             # name -> comment group


def sprite(name, group):
    if name:
        SPRITES.setdefault(name, group)
    return name


def sig(x, digits=3):
    """Round to a number of significant digits (for readable attack values)."""
    if x < 1000:
        return int(round(x))
    e = int(math.floor(math.log10(x))) - (digits - 1)
    return int(round(x / 10 ** e)) * 10 ** e


# ---------------------------------------------------------------- heroes
TIERS = ["见习", "青铜", "白银", "黄金", "铂金", "钻石", "星耀", "王者", "传说", "神话", "不朽", "至尊"]
ROLES = [  # name, AttackSpeed, Critical, FireType, BulletType, BulletSpeed
    ("剑士", 1.0, 5, 0, 0, 1000.0),
    ("弓手", 0.6, 10, 1, 0, 1300.0),
    ("法师", 1.2, 5, 2, 1, 900.0),
    ("骑士", 1.0, 8, 0, 0, 1000.0),
    ("枪兵", 0.8, 6, 1, 1, 1100.0),
    ("刺客", 0.5, 15, 2, 2, 1400.0),
]


def attack_ratio(level):
    """Attack of level+1 divided by attack of level: 2.0 at the start, 1.2 at the top."""
    return 2.0 - 0.8 * (level - 1) / 70.0


def raw_attacks():
    a = [0.0, 10.0]
    for lv in range(1, MAX_HERO):
        a.append(a[-1] * attack_ratio(lv))
    return a


BUY_GAPS = [(5, 3), (9, 4), (15, 5), (23, 6), (35, 7), (51, 8)]   # (from hero level, levels below it)


def buy_range(p):
    if p <= 3:
        return 1, 1
    gap = 2
    for limit, gp in BUY_GAPS:
        if p >= limit:
            gap = gp
    hi = max(1, p - gap)
    lo = max(1, hi - (1 if p < 20 else 2))
    return lo, hi


def heroes():
    raw = raw_attacks()
    rows = []
    prev = 0
    for lv in range(1, MAX_HERO + 1):
        tier = (lv - 1) // 6
        role = ROLES[(lv - 1) % 6]
        atk = sig(raw[lv])
        if atk <= prev:
            atk = prev + 1
        prev = atk
        lo, hi = buy_range(lv)
        fly_min = int(round(20 + 1.2 * (lv - 1)))
        rp_min = int(round(100 + 4 * (lv - 1)))
        rows.append({
            "Level": lv,
            "Name": TIERS[tier] + role[0],
            "ImageName": str(lv),
            "Attack": atk,
            "AttackSpeed": role[1],
            "Critical": role[2] + tier,
            "FireType": role[3],
            "BulletType": role[4],
            "BulletSpeed": role[5],
            "AttackVoice": "",
            "BuyFSAdRate": 0 if lv < 6 else min(10, 1 + (lv - 6) // 6),
            "MergeFSAdPro": 0 if lv < 4 else min(15, 2 + (lv - 4) // 5),
            "MergeRedPocketPro": 20 + (lv * 10) // MAX_HERO,
            "LittleRedPocketPro": min(20, lv // 3),
            "MergeRedPocketMin": rp_min,
            "MergeRedPocketMax": int(round(rp_min * 1.6)),
            "BuyLevelMin": lo,
            "BuyLevelMax": hi,
            "MergeFlyRedPocketMin": fly_min,
            "MergeFlyRedPocketMax": fly_min * 2,
        })
        sprite(str(lv), "hero sprite (grid drag image), by hero level")
        sprite(str(lv) + "_3", "hero icon variant _3 (buy button, handbook), by hero level")
    return rows


# ---------------------------------------------------------------- enemies and levels
ENEMIES = [  # type, ImageName, baseHealth, moveSpeed, healthRadio, isBoss
    (1, "enemy_1", 6.0, 1.0, 1, 0),
    (2, "enemy_2", 4.5, 1.4, 1, 0),
    (3, "enemy_3", 11.0, 0.75, 1, 0),
    (4, "enemy_4", 7.5, 1.1, 1, 0),
    (5, "enemy_5", 5.0, 1.7, 1, 0),
    (6, "enemy_6", 14.0, 0.65, 1, 0),
    (7, "enemy_7", 7.5, 1.2, 1, 0),
    (8, "enemy_8", 12.0, 0.8, 1, 0),
    (9, "boss_1", 9.0, 0.55, 10, 1),
    (10, "boss_2", 10.0, 0.55, 10, 1),
    (11, "boss_3", 10.5, 0.5, 10, 1),
    (12, "boss_4", 10.5, 0.5, 10, 1),
]
ENEMY_BY_TYPE = {e[0]: e for e in ENEMIES}


def enemies():
    rows = []
    for t, img, hp, spd, radio, boss in ENEMIES:
        rows.append({"type": t, "ImageName": img, "baseHealth": hp, "moveSpeed": spd,
                     "healthRadio": radio, "isBoss": boss})
        sprite(img, "enemy figure (skeleton folder data/hero/<name>/)")
    return rows


def level_composition(g):
    """Spawn rows (type, num) of table level g (1..50)."""
    b = (g - 1) // 5          # block 0..9
    p = (g - 1) % 5 + 1       # position in block 1..5
    avail = list(range(1, min(8, 2 + b) + 1))
    total = (2 + p) if b == 0 else (5 + p + b // 3)
    kinds = min(len(avail), 1 + (p + 1) // 2 + (1 if b >= 3 else 0))
    picks = []
    for i in range(kinds):
        t = avail[(g * 3 + i * 5) % len(avail)]
        while t in picks:
            t = avail[(avail.index(t) + 1) % len(avail)]
        picks.append(t)
    # newest unlocked type appears first in every block
    if avail[-1] not in picks:
        picks[-1] = avail[-1]
    rows = []
    left = total
    for i, t in enumerate(picks):
        n = left if i == len(picks) - 1 else max(1, total // len(picks))
        left -= n
        rows.append((t, n))
    if p == 5:
        rows.append((9 + b % 4, 1))
    return rows


def levels():
    rows = []
    for g in range(1, 51):
        e_level = 1 + (g - 1) // 5
        comp = level_composition(g)
        pro = 0.3 if g % 5 else 0.6
        for w, (t, n) in enumerate(comp, start=1):
            rows.append({"id": g, "wave": w, "type": t, "num": n, "level": e_level, "redPocektPro": pro})
    return rows


# ---------------------------------------------------------------- battle estimate
def grid_multiplier(p, atk):
    """Total DPS of a steady grid plus the big hero, in units of Attack(p)."""
    lo, _ = buy_range(p)
    counts = [1, 2, 3, 3, 3]   # heroes at p-1 .. p-5 (12 cells)
    m = 1.0                   # big hero
    for k, n in enumerate(counts, start=1):
        lvl = max(lo, p - k, 1)
        if lvl >= p:
            lvl = max(1, p - 1)
        m += n * atk[lvl] / atk[p]
    return m


def simulate(comp, e_level, dps, atk, seed, eff=0.7):
    """True when the level is won with a constant damage per second on the front enemy."""
    rnd = random.Random(seed)
    pool = [[t, n] for t, n in comp]
    alive = []
    t = 0.0
    spawn_t = 0.0
    dt = 0.05
    while True:
        if t >= spawn_t and pool:
            i = rnd.randrange(len(pool))
            typ = pool[i][0]
            pool[i][1] -= 1
            if pool[i][1] < 1:
                pool.pop(i)
            e = ENEMY_BY_TYPE[typ]
            hp = e[2] * atk[e_level] * e[4]
            alive.append([0.0, hp, e[3] * SPEED_SCALE])
            spawn_t += 1.0
        dmg = dps * eff * dt
        while dmg > 0 and alive:
            front = max(alive, key=lambda x: x[0])
            take = min(dmg, front[1])
            front[1] -= take
            dmg -= take
            if front[1] <= 1e-9:
                alive.remove(front)
        for a in alive:
            a[0] += a[2] * dt
            if a[0] >= ROAD_LENGTH:
                return False
        if not alive and not pool:
            return True
        t += dt
        if t > 600:
            return False


def needed_dps(comp, e_level, atk):
    lo, hi = 0.01 * atk[e_level], 200.0 * atk[e_level]
    for _ in range(30):
        mid = (lo + hi) / 2
        wins = sum(simulate(comp, e_level, mid, atk, s) for s in range(5))
        if wins >= 4:
            hi = mid
        else:
            lo = mid
    return hi


def balance_report(hero_rows):
    atk = [0] + [h["Attack"] for h in hero_rows]
    lines = ["# Battle estimate (generated by gen.py; assumptions: %d grid cells, road %d units,"
             " 70%% damage efficiency, focus on the front enemy)" % (GRID_CELLS, ROAD_LENGTH),
             "# need = damage per second needed to win 4 of 5 random spawn orders, in units of"
             " Attack(enemy level E);",
             "# P=E+k columns = steady player DPS (big hero + 12 grid heroes) at hero level E+k,"
             " same units.", "",
             "level  E  enemies  need   P=E   P=E+1  P=E+2"]
    for g in range(1, 51):
        e_level = 1 + (g - 1) // 5
        comp = level_composition(g)
        need = needed_dps(comp, e_level, atk) / atk[e_level]
        cols = []
        for k in range(3):
            p = min(MAX_HERO, e_level + k)
            cols.append(grid_multiplier(p, atk) * atk[p] / atk[e_level])
        n = sum(c[1] for c in comp)
        lines.append("%5d %2d %8d %6.2f %6.2f %6.2f %6.2f%s" % (g, e_level, n, need, cols[0], cols[1], cols[2],
                                                               "  boss" if g % 5 == 0 else ""))
    return "\n".join(lines) + "\n"


# ---------------------------------------------------------------- player levels and adverts
def level_ups(audit):
    rows = []
    n = 60
    for lv in range(1, n + 1):
        exp = 40 + 25 * (lv - 1) + 2 * (lv - 1) ** 2
        reward = lv >= 2 and lv % 2 == 0
        rtype = 0
        if reward:
            rtype = 2 if audit else 1
        rows.append({"Level": lv, "LevelUpExp": exp, "LevelUpRewardType": rtype,
                     "LevelUpRewardCount": (300 + 50 * lv) if reward else 0,
                     "LevelUpAddExp": (20 + 2 * lv) if reward else 0})
    return rows


def ad_coins():
    need = [0, 10, 30, 60, 100, 160, 240, 350, 500, 700, 1000, 1500]
    rows = []
    for i, nn in enumerate(need, start=1):
        lo = max(100, 500 - 35 * (i - 1))
        rows.append({"id": i, "needNum": nn, "getNumMin": lo, "getNumMax": lo + 200})
    return rows


def pig_levels():
    need = [10, 20, 30, 50, 80, 120, 160, 220, 300, 400]
    cost = [1, 1, 2, 2, 3, 3, 4, 4, 5, 5]
    rows = []
    for i in range(10):
        rows.append({"level": i + 1, "needAdCoin": need[i], "costAdCoin": cost[i],
                     "pigIcon": sprite("ui_icon_pig_%d" % (i + 1), "piggy-bank level icon (pigIcon, not read by code)"),
                     "money": 100 * (i + 1)})
    return rows


def bonus_rows():
    rnd = random.Random(20201225)
    rows = []
    total = 0.0
    for day in range(1, 1101):
        today = round(rnd.uniform(30000, 90000) * (1 + 0.002 * min(day, 365)), 2)
        total = round(total + today, 2)
        rows.append({"day": day,
                     "dailyEachOneBonus": round(rnd.uniform(0.8, 2.6), 2),
                     "baseBonusPeopleCount": 1000 + 37 * day,
                     "newlyAddBonusPeopleCount": rnd.randint(3, 9),
                     "todayAdIncome": today,
                     "totalAdIncome": total})
    return rows


# ---------------------------------------------------------------- names
NICK_A = ["快乐", "开心", "阳光", "微笑", "清风", "明月", "星辰", "大海", "蓝天", "白云", "小鱼", "飞鸟",
          "晨光", "夏天", "春风", "秋叶", "冬雪", "苹果", "柠檬", "西瓜"]
NICK_B = ["的小王", "少年", "姑娘", "先生", "大叔", "阿姨", "宝宝", "小李", "老张", "同学", "飞侠", "达人"]


def nick_names(count, seed):
    rnd = random.Random(seed)
    seen = []
    while len(seen) < count:
        n = rnd.choice(NICK_A) + rnd.choice(NICK_B)
        if rnd.random() < 0.3:
            n += str(rnd.randint(1, 99))
        if n not in seen:
            seen.append(n)
    return seen


def robots():
    rows = []
    for i, n in enumerate(nick_names(120, 7), start=1):
        rows.append({"id": i, "nickName": n,
                     "photo": sprite("icon_head_%d" % ((i - 1) % 15 + 1), "player / robot avatar")})
    return rows


def winphone_robots():
    return [{"id": str(1000 + i), "nickName": n} for i, n in enumerate(nick_names(60, 11), start=1)]


def winphone_notices(audit):
    if audit:
        items = [("恭喜{0}获得了钻石x500", 30), ("恭喜{0}集齐了一颗龙珠", 20), ("恭喜{0}获得了碎片x5", 30),
                 ("恭喜{0}获得了钻石x1000", 10), ("恭喜{0}获得了碎片x10", 10)]
    else:
        items = [("恭喜{0}抽中了红包x500", 30), ("恭喜{0}集齐了一颗龙珠", 20), ("恭喜{0}抽中了手机碎片x5", 30),
                 ("恭喜{0}抽中了红包碎片x10", 10), ("恭喜{0}成功兑换了一部手机", 5), ("恭喜{0}提现了10元", 5)]
    return [{"id": i, "desc": d, "prob": p} for i, (d, p) in enumerate(items, start=1)]


# ---------------------------------------------------------------- activities
def money_name(audit):
    return "钻石" if audit else "红包"


def money_icon(audit):
    return sprite("ui_icon_zs" if audit else "ui_icon_hb_1", "reward icons")


ICON_ENERGY = "ui_icon_ft"
ICON_GOLD = "ui_icon_jb"


def sign_rows(audit):
    counts = [300, 400, 500, 600, 800, 1000, 2000]
    return [{"day": d, "rewardType": 1, "rewardCount": c, "rewardIcon": money_icon(audit)}
            for d, c in enumerate(counts, start=1)]


def sign_online_rows(audit):
    return [{"min": m, "rewardType": 1, "rewardCount": c, "rewardIcon": money_icon(audit)}
            for m, c in [(5, 200), (15, 300), (30, 450), (60, 800)]]


def online_reward_rows():
    return [{"id": i, "seconds": s, "rewardType": 1, "rewardCount": c}
            for i, (s, c) in enumerate([(60, 50), (180, 80), (300, 100), (600, 150), (900, 200), (1800, 300)],
                                       start=1)]


def roulette_rows(audit):
    sprite(ICON_ENERGY, "reward icons")
    sprite(ICON_GOLD, "reward icons")
    mn = money_name(audit)
    mi = money_icon(audit)
    plan = [  # rewardType, count, weight, ad
        (1, 10, 20, 0), (2, 100, 15, 0), (3, 50, 15, 0), (1, 30, 10, 1),
        (2, 300, 10, 0), (3, 100, 10, 1), (1, 20, 15, 0), (2, 800, 5, 0),
    ]
    rows = []
    for i, (rt, c, w, ad) in enumerate(plan):
        name, icon = {1: ("能量", ICON_ENERGY), 2: (mn, mi), 3: ("金币", ICON_GOLD)}[rt]
        rows.append({"index": i, "rewardType": rt, "count": c, "rewardName": "%sx%d" % (name, c),
                     "icon": icon, "weight": w, "ad": ad})
    return rows


def zhanbu_rows():
    plan = [("1", "30", 20), ("2", "10", 20), ("3", "200", 15), ("1,2", "20,10", 15), ("2,3", "15,300", 10),
            ("1,3", "50,500", 8), ("1,2,3", "50,20,800", 4), ("4", "1", 8)]
    return [{"index": i, "rewardType": t, "count": c, "weight": w, "type": 1}
            for i, (t, c, w) in enumerate(plan, start=1)]


GOAL_ICONS = {1: "ui_icon_goal_1", 2: "ui_icon_goal_2", 3: "ui_icon_goal_3", 4: "ui_icon_goal_4",
              5: "ui_icon_goal_5"}


def seven_goal_rows(audit):
    mn = money_name(audit)
    desc = {1: "观看x次视频", 2: "英雄合成到x级", 3: "在抽手机活动中签到x次" if not audit else "在碎片活动中签到x次",
            4: "转盘或占卜x次", 5: "领取x个" + mn}
    plan = {  # day -> list of (type, maxProgress, score, money)
        1: [(1, 3, 4, 300), (2, 6, 4, 300), (5, 3, 4, 200), (4, 2, 3, 200)],
        2: [(1, 5, 4, 300), (2, 8, 4, 400), (3, 1, 3, 300), (5, 5, 4, 300)],
        3: [(1, 6, 4, 400), (2, 10, 5, 400), (4, 5, 4, 300), (5, 6, 3, 300)],
        4: [(1, 8, 4, 400), (2, 12, 5, 500), (3, 3, 4, 400), (5, 8, 3, 300)],
        5: [(1, 10, 4, 500), (2, 14, 5, 500), (4, 8, 4, 400), (5, 10, 3, 400)],
        6: [(1, 12, 4, 500), (2, 16, 5, 600), (3, 5, 4, 500), (5, 12, 3, 400)],
        7: [(1, 15, 5, 600), (2, 18, 6, 800), (4, 12, 5, 500), (5, 15, 4, 500)],
    }
    rows = []
    for day in range(1, 8):
        for t, mx, sc, m in plan[day]:
            rows.append({"day": day, "type": t, "desc": desc[t],
                         "icon": sprite(GOAL_ICONS[t], "seven-day goal icons (by goal type)"),
                         "maxProgress": mx, "score": sc, "money": m})
    return rows


def seven_withdraw_rows():
    return [{"id": 1, "maxProgress": 100, "amount": 5.0, "actualAmount": 5.0}]


def task_rows(audit):
    mn = money_name(audit)
    mi = money_icon(audit)
    rows = []
    reward_meta = {1: (mn, mi), 2: ("金币", ICON_GOLD), 3: ("能量", ICON_ENERGY)}

    def chain(prefix, tab, ttype, steps, fmt, window, sort_base):
        prev = ""
        for i, (need, rtype, rcount) in enumerate(steps, start=1):
            tid = "%s_%d" % (prefix, i)
            name, icon = reward_meta[rtype]
            rows.append({"taskId": tid, "preTaskId": prev, "tabType": tab, "taskType": ttype, "needCount": need,
                         "desc": fmt % need, "rewardType": rtype, "rewardCount": rcount, "rewardIcon": icon,
                         "rewardName": "%sx%d" % (name, rcount), "window": window, "sort": sort_base + i})
            prev = tid

    # daily tasks (tab 1)
    chain("d_ad", 1, 2, [(3, 1, 200), (8, 1, 400), (15, 1, 800)], "观看%d次视频", "ui_withDrawVideo", 100)
    chain("d_merge", 1, 4, [(20, 3, 10), (50, 1, 300), (100, 1, 500)], "合成英雄%d次", "", 200)
    chain("d_kill", 1, 6, [(50, 2, 30), (150, 1, 300), (300, 1, 500)], "击败%d个敌人", "", 300)
    chain("d_buy", 1, 10, [(20, 3, 10), (60, 2, 50), (120, 1, 400)], "召唤英雄%d次", "", 400)
    chain("d_roulette", 1, 3, [(3, 2, 50), (8, 1, 300)], "转盘或占卜%d次", "ui_zhanbu", 500)
    chain("d_sign", 1, 5, [(1, 3, 10)], "完成%d次每日签到", "ui_sign", 600)
    chain("d_energy", 1, 1, [(2, 2, 30), (5, 1, 300)], "看视频领取能量%d次", "ui_getFreeEnergy", 700)
    chain("d_daily", 1, 9, [(5, 1, 300), (10, 1, 600)], "领取%d个每日任务奖励", "", 800)
    # achievements (tab 2)
    chain("a_lv", 2, 7, [(5, 3, 20), (10, 1, 500), (15, 1, 800), (20, 1, 1000), (25, 1, 1200), (30, 1, 1500),
                         (35, 1, 1800), (40, 1, 2000), (50, 1, 2500), (60, 1, 3000), (72, 1, 5000)],
          "英雄合成到%d级", "", 1000)
    chain("a_money", 2, 8, [(10000, 2, 100), (50000, 1, 500), (100000, 1, 800), (300000, 1, 1200),
                            (1000000, 1, 2000)], "累计获得%d" + mn, "", 1100)
    chain("a_ad", 2, 2, [(10, 1, 300), (30, 1, 500), (60, 1, 800), (100, 1, 1000), (200, 1, 1500),
                         (500, 1, 3000)], "累计观看%d次视频", "ui_withDrawVideo", 1200)
    chain("a_kill", 2, 6, [(500, 2, 100), (2000, 1, 500), (5000, 1, 1000), (10000, 1, 2000)], "累计击败%d个敌人",
          "", 1300)
    chain("a_merge", 2, 4, [(100, 3, 30), (500, 1, 500), (1000, 1, 1000), (3000, 1, 2000)], "累计合成英雄%d次", "",
          1400)
    # bonus tasks (tab 3)
    chain("b_ad", 3, 2, [(20, 1, 1000), (50, 1, 2000)], "今日起累计观看%d次视频", "ui_withDrawVideo", 1500)
    chain("b_buy", 3, 10, [(500, 3, 50), (2000, 1, 1500)], "累计召唤英雄%d次", "", 1600)
    return rows


def research_rows():
    base = [30, 40, 40, 30, 50, 50]
    rows = []
    for lv in range(1, 31):
        vals = [int(round(b * (1 + 0.35 * (lv - 1)) / 10.0) * 10) for b in base]
        rows.append({"Level": lv, "AtkUpConsume": vals[0], "CritProbConsime": vals[1], "CritDmgConsume": vals[2],
                     "AtkSpeedConsume": vals[3], "MoveDown": vals[4], "HPDown": vals[5]})
    for i in range(1, 7):
        sprite("ui_icon_yj_0%d" % i, "research line icons (ui_icon_yj_0 + id)")
    return rows


def research_value_rows():
    return [{"AtkUp": 2.0, "CritProb": 1.0, "CritDmg": 5.0, "AtkSpeed": 1.0, "MoveDown": 1.0, "HPDown": 1.0}]


def technology_rows(audit):
    place = ["幽暗森林", "荒芜沙漠", "冰封雪山", "熔岩峡谷", "远古遗迹", "天空之城"]
    plan = [  # seconds, AwardType, AwardCount, LookAdvertising, WatchCount
        (300, 0, 10, 0, 5), (900, 1, 300, 1, 3), (1800, 0, 25, 1, 3),
        (3600, 1, 600, 1, 2), (7200, 1, 1000, 0, 2), (14400, 1, 2000, 1, 1),
    ]
    rows = []
    for i, (sec, at, ac, ad, wc) in enumerate(plan, start=1):
        what = "能量" if at == 0 else money_name(audit)
        rows.append({"TechID": i, "Desc": "派遣小队探索%s，带回%s" % (place[i - 1], what),
                     "IconName": sprite("ui_icon_tech_%d" % i, "expedition icons (Technology IconName)"),
                     "PerNeedTime": sec, "AwardType": at, "AwardCount": ac, "LookAdvertising": ad,
                     "WatchCount": wc, "ResourcesPicture": ""})
    sprite("ui_icon_ft_1", "reward icons")
    return rows


def study_skill_rows(audit):
    plan = [("剑术精通", "提升近战英雄的战斗技巧"), ("箭术精通", "提升远程英雄的射击技巧"),
            ("法术精通", "提升法师英雄的施法技巧"), ("坚韧意志", "提升英雄的战斗意志"),
            ("疾风步法", "提升英雄的身法"), ("致命一击", "提升英雄的暴击技巧")]
    prices = [500.0, 600.0, 700.0, 800.0, 900.0, 1000.0]
    rows = []
    for i, (name, desc) in enumerate(plan, start=1):
        rows.append({"TechID": i, "Desc": name,
                     "IconName": sprite("ui_icon_skill_%d" % i, "study-skill icons (TheStudySkill IconName)"),
                     "PerNeedTime": 0, "AwardType": 0, "AwardCount": prices[i - 1], "LookAdvertising": 0,
                     "WatchCount": 0, "ResourcesPicture": desc})
    return rows


def hero_upgrade_rows():
    plan = [("10", "白银骑士", 2000), ("20", "黄金弓手", 4000), ("30", "铂金刺客", 6000),
            ("40", "钻石骑士", 8000), ("50", "星耀弓手", 10000), ("60", "王者刺客", 12000)]
    rows = []
    for i, (skel, name, cost) in enumerate(plan, start=1):
        rows.append({"id": i, "roleSkeleton": skel, "roleName": name,
                     "type1": "攻击力", "value1": float(100 * i), "add1": float(10 * i),
                     "type2": "攻击间隔", "value2": 1.0, "add2": -0.02,
                     "type3": "暴击率", "value3": 0.05, "add3": 0.01,
                     "type4": "暴击伤害", "value4": 1.5, "add4": 0.05,
                     "cost": cost})
    return rows


def winphone_misc(audit):
    return [{"openFunction": not audit, "addTurnCountStartLevel": 5, "startTime": "2026-01-01 00:00:00",
             "endTime": "2036-12-31 23:59:59", "huaWeiChipMax": 60, "RMBChipMax": 90,
             "signPhoneChipStr": "10,8,6,5,4,3,2"}]


def winphone_turntable(audit):
    mn = money_name(audit)
    phone = "碎片" if audit else "手机碎片"
    chip = "星星" if audit else "红包碎片"
    rounds = {
        1: [(1, 5, 20, 3), (3, 200, 20, -1), (2, 5, 15, 3), (4, 1, 10, 2),
            (1, 10, 5, 1), (3, 500, 15, 2), (2, 10, 10, 1), (1, 30, 0, 0)],
        2: [(1, 3, 20, 3), (3, 150, 25, -1), (2, 4, 15, 3), (4, 1, 10, 2),
            (1, 5, 5, 1), (3, 400, 10, 2), (2, 8, 10, 1), (1, 30, 0, 0)],
        3: [(1, 1, 20, 5), (3, 100, 30, -1), (2, 2, 15, 5), (4, 1, 8, 2),
            (1, 2, 5, 2), (3, 300, 10, 3), (2, 5, 5, 2), (1, 30, 0, 0)],
    }
    rows = []
    for r in (1, 2, 3):
        for idx, (rt, c, w, mx) in enumerate(rounds[r]):
            name = {1: phone, 2: chip, 3: mn, 4: "龙珠"}[rt]
            rows.append({"round": r, "rewardIndex": idx, "rewardType": rt, "rewardName": "%sx%d" % (name, c),
                         "count": c, "weight": w, "maxDrawCount": mx})
    return rows


def withdraw_rows():
    rows = [
        # single-use cash entries (ids 1..99), taken in id order
        (1, 0.3, "0", "0", 1, "0", 1),
        (2, 1.0, "1,2", "20,8", 1, "20", 1),
        (3, 5.0, "1,2", "100,20", 1, "100", 1),
        # repeatable cash entries (ids 101..), one condition group and one cost per use
        (101, 0.5, "1,2*1,2*1,2*1,2*1,2", "10,5*20,6*30,7*40,8*50,9", 5, "10,20,30,40,50", 1),
        (102, 2.0, "1,2*1,2*1,2", "60,12*90,15*120,18", 3, "60,90,120", 1),
        (103, 10.0, "1,2*1,2", "200,30*300,40", 2, "200,300", 1),
        # advert-coin money entries (drawType 2), unlimited, one per day (DailyMaxCount)
        (201, 0.3, "0", "0", -1, "3000", 2),
        (202, 1.0, "0", "0", -1, "10000", 2),
        (203, 3.0, "0", "0", -1, "30000", 2),
    ]
    return [{"id": i, "amount": a, "actualAmount": a, "limitType": lt, "limitCount": lc, "count": c,
             "needCoin": nc, "flag": True, "drawType": dt} for i, a, lt, lc, c, nc, dt in rows]


def withdraw_video_rows(audit):
    if audit:
        return []   # review mode: the screen keeps only its free-energy button, no cash-out bars
    return [{"id": 1, "amount": 0.3, "randomRatioMin": 0.08, "randomRatioMax": 0.15, "number": 3},
            {"id": 2, "amount": 0.5, "randomRatioMin": 0.03, "randomRatioMax": 0.08, "number": 2},
            {"id": 3, "amount": 1.0, "randomRatioMin": 0.01, "randomRatioMax": 0.04, "number": 1}]


# ---------------------------------------------------------------- key-value settings
CONFIG_KEYS = [
    ("NewPlayerEnergy", "40", "新玩家初始能量"),
    ("EnergyDailyCount", "50", "看视频提现页每日可领取能量次数"),
    ("CreateEnergyTime", "12", "每产出1点能量所需秒数"),
    ("MaxEnergy", "50", "自动产出能量的上限"),
    ("ADCD", "3", "两次激励视频之间的冷却秒数"),
    ("LevelUpExp_1", "10", "经验: 看完一次激励视频"),
    ("LevelUpExp_2", "20", "经验: 领取任务奖励"),
    ("LevelUpExp_3", "2", "经验: 每次合成"),
    ("LevelUpExp_4", "20", "经验: 合成出新的最高等级英雄"),
    ("LevelUpExp_5", "3", "经验: 领取红包"),
    ("LevelUpExp_6", "5", "经验: 转盘"),
    ("LevelUpExp_7", "30", "经验: 签到"),
    ("bossMoneyMin", "100", "关卡阶段红包下限(含)"),
    ("bossMoneyMax", "500", "关卡阶段红包上限(不含)"),
    ("gameLevelUpMoneyMin", "100", "过关红包下限(含)"),
    ("gameLevelUpMoneyMax", "500", "过关红包上限(不含)"),
    ("GuideStopSeconds", "5", "空闲多少秒后显示购买/合成提示"),
    ("GuideMaxLevel", "6", "英雄等级不超过此值时显示提示"),
    ("RewardEnergLevel", "8", "合成出高于此等级的新英雄时奖励5能量"),
    ("PackageMoneyTimeMin", "40", "格子红包出现间隔下限(秒,含)"),
    ("PackageMoneyTimeMax", "90", "格子红包出现间隔上限(秒,不含)"),
    ("MaxLevelEnergy", "20", "两个满级英雄合成奖励的能量"),
    ("MergeEnergy", "2", "合成触发免费能量时的能量数"),
    ("FreeEnergy", "800", "合成触发免费能量的概率(万分比)"),
    ("RedBagMoreMin", "100", "格子红包不超过2个时金额下限(含)"),
    ("RedBagMoreMax", "300", "格子红包不超过2个时金额上限(不含)"),
    ("RedBagLessMin", "30", "格子红包超过2个时金额下限(含)"),
    ("RedBagLessMax", "80", "格子红包超过2个时金额上限(不含)"),
    ("LevelRewardCoe", "1.0", "击杀红包系数: 金额=系数x(3x(敌人等级/5)+5)"),
    ("LevelRewardMax", "50", "击杀红包上限"),
    ("FlyRedPocketDailyCount", "10", "每日飘落红包次数"),
    ("FlyRedPocketCD", "60", "飘落红包间隔秒数"),
    ("FlyRedPocketMoneyMin", "100", "飘落红包金额下限(含)"),
    ("FlyRedPocketMoneyMax", "300", "飘落红包金额上限(含)"),
    ("FreeEnergyCount", "20", "看视频领取的免费能量"),
    ("FreeGold", "50", "看视频领取的免费金币"),
    ("ComInteractionAdPro", "0.3", "道具列表弹窗插屏概率(0~1)"),
    ("RewardViewInteractionAdPro", "0.2", "奖励弹窗插屏概率(0~1)"),
    ("RewardViewInteractionAdDelaySeconds", "1.0", "奖励弹窗插屏延迟秒数"),
    ("AdGetMoneyLimit", "500", "红包金额达到此值需看视频领取"),
    ("FeedAdDelaySeconds", "2.5", "信息流广告展示后按钮可点的延迟秒数"),
    ("RouletteCount", "5", "每个时段转盘次数"),
    ("RouletteAdCountList", "3,5", "需要看视频的转盘次序"),
    ("ZhanBuCostGold", "3000", "审核模式每次占卜消耗的钻石(红包单位)"),
    ("EnergyDailyFLAchieveBtnCD", "30", "看视频提现页领取能量按钮冷却秒数"),
    ("EnergyFSADPro", "0.3", "领取能量后插屏概率(0~1)"),
    ("MaxLv", "72", "英雄最高等级(图鉴进度分母, 提现等级上限)"),
    ("DailyMaxCount", "1", "视频币提现每日次数"),
]


def config_rows():
    return [{"key": k, "value": v, "desc": d} for k, v, d in CONFIG_KEYS]


# ---------------------------------------------------------------- output
def tables(audit):
    hero_rows = heroes()
    t = {
        "AdCoin": ad_coins(),
        "Bonus": bonus_rows(),
        "Config": config_rows(),
        "Enemy": enemies(),
        "Hero": hero_rows,
        "HeroUpgrade": hero_upgrade_rows(),
        "Level": levels(),
        "LevelUp": level_ups(audit),
        "OnlineReward": online_reward_rows(),
        "PigLevel": pig_levels(),
        "Research": research_rows(),
        "ResearchValue": research_value_rows(),
        "Robot": robots(),
        "Roulette": roulette_rows(audit),
        "SevenGoal": seven_goal_rows(audit),
        "SevenGoalWithDrawItem": seven_withdraw_rows(),
        "SignOnlineReward": sign_online_rows(audit),
        "Sign": sign_rows(audit),
        "Task": task_rows(audit),
        "Technology": technology_rows(audit),
        "TheStudySkill": study_skill_rows(audit),
        "WinPhoneMisc": winphone_misc(audit),
        "WinPhoneNoticeConfig": winphone_notices(audit),
        "WinPhoneRobotConfig": winphone_robots(),
        "WinPhoneTurntableRewards": winphone_turntable(audit),
        "WithDraw": withdraw_rows(),
        "WithDrawVideo": withdraw_video_rows(audit),
        "ZhanBu": zhanbu_rows(),
    }
    for hu in t["HeroUpgrade"]:
        sprite(hu["roleSkeleton"], "hero figure used by HeroUpgrade.roleSkeleton (same as hero level figure)")
    return t


def dump(rows, name):
    fields = [f for f, _ in SCHEMA[name]]
    parts = []
    for r in rows:
        assert list(r.keys()) == fields, (name, list(r.keys()))
        parts.append(json.dumps(r, ensure_ascii=False, separators=(", ", ": ")))
    if not parts:
        return "[]\n"
    return "[\n" + ",\n".join(parts) + "\n]\n"


def main():
    for audit, folder in ((False, OUT), (True, OUT_AUDIT)):
        os.makedirs(folder, exist_ok=True)
        for name, rows in tables(audit).items():
            with open(os.path.join(folder, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
                f.write(dump(rows, name))
    # fixed sprites referenced by code paths that read these tables
    for s in ["ui_icon_hb", "ui_icon_hb_1", "ui_icon_zs", "ui_icon_ft", "ui_icon_ft_1", "ui_icon_jb",
              "ui_icon_spb", "ui_icon_xx", "ui_icon_sj", "ui_icon_hl_1"]:
        sprite(s, "reward icons")
    groups = {}
    for n, g in SPRITES.items():
        groups.setdefault(g, []).append(n)
    here = os.path.dirname(os.path.abspath(__file__))
    with open(os.path.join(here, "SPRITES.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write("# Sprite and figure names referenced by the balance tables (generated by gen.py).\n")
        for g, names in groups.items():
            f.write("# " + g + "\n")
            for n in names:
                f.write(n + "\n")
    if "--balance" in sys.argv:
        import io
        import contextlib
        import progress_sim
        buf = io.StringIO()
        with contextlib.redirect_stdout(buf):
            progress_sim.main()
        with open(os.path.join(here, "BALANCE.txt"), "w", encoding="utf-8", newline="\n") as f:
            f.write(balance_report(heroes()))
            f.write("\n# Play-through estimate (progress_sim.py): %d cells, buys at once, merges at once\n" % GRID_CELLS)
            f.write(buf.getvalue())
    print("tables written")


if __name__ == "__main__":
    main()
