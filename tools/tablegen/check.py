#!/usr/bin/env python3
"""Checks the shipped tables and texts against the rules of INVARIANTS.md. Exit code 1 on any failure."""
import json
import os
import re
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from schema import SCHEMA, INT32, INT64  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
FOLDERS = {"normal": os.path.join(ROOT, "data", "Config"), "audit": os.path.join(ROOT, "data", "Config_Audit")}
TEXTS = {"normal": "zhhans.txt", "audit": "zhhans_audit.txt"}

errors = []


def err(where, msg):
    errors.append("%s: %s" % (where, msg))


# ------------------------------------------------------------------ localisation rules
# key -> number of placeholders the caller passes ({0} .. {n-1}); 0 = plain text
PLACEHOLDERS = {
    "connect_fail": 0, "start_updatepackage": 0, "IdAuthentic_age": 0, "IdAuthentic_fail": 0,
    "IdAuthentic_failMax": 0, "net_error": 0,
    "game_level": 1, "buy_energy": 2, "money_rule": 1, "addValue": 1, "tipsView_full": 0, "tips_fullPackage": 0,
    "seven_end": 0, "usercenter_rmb": 1, "redpocket_to_rmb_tex": 1, "criticalHurt": 1,
    "guide_1": 0, "guide_2": 0, "guide_3": 0, "guide_4": 0,
    "message_des_energy": 0, "message_des_money": 0, "message_des_maxLevel": 0, "message_des_phoneChip": 0,
    "message_des_moneyChip": 0, "message_des_gold": 0, "message_des_lz": 0, "more_lz": 1, "getfree_energy": 0,
    "adcdtiming": 1, "rewardadfail": 0,
    "sign_haveSignToday": 0, "online_timeNotEnough": 0,
    "day": 1, "qrmb_1": 2, "qrmb_3": 0, "qrmb_5": 2, "qrmb_8": 0, "qrmb_9": 1, "qrmb_10": 1,
    "sevengoal_progress": 2,
    "task_progress": 2, "task_cannotreward": 0, "task_rewarded": 0,
    "roulette_nocount": 0, "roulette_message": 0, "zanbu_desc": 0, "zanbu_goldNotEnough": 0,
    "zanbu_ZuanSiNotEnough": 0, "zhanbu_cost_des_audit": 1,
    "win_phone_phone_name": 0, "win_phone_redpocket_name": 0, "win_phoneNotOpen": 0, "winPhone_day": 1,
    "chip_count": 1, "winPhoneSigned": 0, "win_phone_no_drawtimes": 0, "win_phone_noCount": 0,
    "win_phone_turntable_title": 1, "win_phone_left_times": 1, "exchange_alltips": 0,
    "Lv_prefix": 1, "research_no_gold": 0, "research_max_level": 0,
    "leftcountNoEnough": 0, "now_studing": 0, "TheStudySkillNeedMonryNotEnough": 0,
    "TheStudySkillFinishStudyToReward": 1,
    "pig_fenhong": 1, "pig_food": 2, "adCion_NotEnough": 0, "pig_up3": 0, "bouns_fenhong": 1, "bouns_get": 0,
    "bouns_get1": 0, "bouns_title4": 0, "bouns_detail_title": 0, "bouns_detail_notice1_title": 0,
    "bouns_detail_notice1_desc": 0, "bouns_detail_notice2_title": 0, "bouns_detail_notice2_desc": 0,
    "bouns_detail_notice3_title": 0, "bouns_detail_notice3_desc": 0,
    "levelupreward_desc": 1, "levelupreward_exp": 1, "levelupreward_cannotreward": 0,
    "levelupreward_rewarded": 0, "UpgradeCostNoEnoughTips": 0, "handbook_attack": 1, "handbook_critical": 1,
    "withdraw_haveDone": 0, "withdraw_haveNoCount": 0, "withdraw_deposit_tips": 0, "withdraw_needPrior": 0,
    "not_sufficient_funds": 0, "withdraw_adCoinNotEnough": 0, "withdraw_processNotEnough": 0,
    "withdraw_success": 0, "withdraw_fail": 0, "withdraw_failcode": 0, "withdraw_left": 1, "withdraw_left1": 1,
    "withdraw_maxcount": 0, "choose_money": 0, "BindedWeChat_Fail": 0, "BindedWeChat_Success": 0,
    "withdrawvideo_cd": 1, "withdrawvideo_rewardenergy": 0, "withdrawvideo_showProgressText": 1,
    "withdrawvideo_showtip": 0,
}
for i in range(1, 7):
    PLACEHOLDERS["research_name_%d" % i] = 0
    PLACEHOLDERS["research_des_%d" % i] = 1
for i in range(1, 20):
    PLACEHOLDERS["redRecord_%d" % i] = 0
REQUIRED_KEYS = set(PLACEHOLDERS)
MONEY_WORDS = ["红包", "提现", "元", "微信", "分红", "手机"]
PH = re.compile(r"\{(\d+)(?::[^}]*)?\}")


def gb2312_ok(s):
    for ch in s:
        if ord(ch) < 0x20:
            return False, ch
        try:
            b = ch.encode("gb2312")
        except UnicodeEncodeError:
            return False, ch
        if len(b) == 2 and b[0] >= 0xD8:   # level-2 hanzi: rare, kept out of the font subset
            return False, ch
    return True, None


def read_text(path, where):
    with open(path, "rb") as f:
        raw = f.read()
    if raw.startswith(b"\xef\xbb\xbf"):
        err(where, "byte-order mark")
    text = raw.decode("utf-8")
    d = {}
    for no, line in enumerate(re.split(r"\r\n|\r|\n", text), start=1):
        line = line.lstrip("".join(chr(c) for c in range(0x20)))
        if not line or line.startswith("//"):
            continue
        if "=" not in line:
            err(where, "line %d has no '='" % no)
            continue
        k, v = line.split("=", 1)
        k, v = k.strip(), v.strip()
        if not k or not v:
            err(where, "line %d has an empty side" % no)
            continue
        if k in d:
            err(where, "duplicate key %s" % k)
        d[k] = v
        ok, ch = gb2312_ok(v.replace("\\n", ""))
        if not ok:
            err(where, "key %s has a character outside GB2312: %r" % (k, ch))
    return d


def check_texts():
    dicts = {}
    for mode, name in TEXTS.items():
        where = name
        path = os.path.join(FOLDERS["normal"], name)
        if not os.path.exists(path):
            err(where, "missing")
            continue
        d = read_text(path, where)
        dicts[mode] = d
        for k in sorted(REQUIRED_KEYS):
            if k not in d:
                err(where, "missing key %s" % k)
                continue
            used = sorted({int(m) for m in PH.findall(d[k])})
            want = PLACEHOLDERS[k]
            if used and max(used) >= want:
                err(where, "key %s uses {%d} but gets %d argument(s)" % (k, max(used), want))
            if "{" in PH.sub("", d[k]) or "}" in PH.sub("", d[k]):
                err(where, "key %s has a stray brace" % k)
        if mode == "audit":
            for k, v in d.items():
                for w in MONEY_WORDS:
                    if w in v:
                        err(where, "key %s has money wording %s" % (k, w))
    if len(dicts) == 2 and set(dicts["normal"]) != set(dicts["audit"]):
        err("texts", "key sets differ: %s" % sorted(set(dicts["normal"]) ^ set(dicts["audit"])))


# ------------------------------------------------------------------ table rules
def kind_ok(v, kind):
    if kind == "int":
        return type(v) is int and INT32[0] <= v <= INT32[1]
    if kind == "long":
        return type(v) is int and INT64[0] <= v <= INT64[1]
    if kind == "float":
        return type(v) in (int, float) and type(v) is not bool
    if kind == "bool":
        return type(v) is bool
    if kind == "text":
        return type(v) is str
    return False


def load_tables(mode):
    folder = FOLDERS[mode]
    tables = {}
    names = sorted(os.listdir(folder))
    for fn in names:
        base, ext = os.path.splitext(fn)
        if mode == "normal" and fn in TEXTS.values():
            continue
        where = "%s/%s" % (os.path.basename(folder), fn)
        if ext != ".json":
            err(where, "not a table file (only .json tables belong here)")
            continue
        if base not in SCHEMA:
            err(where, "no table type %sTbl" % base)
            continue
        try:
            with open(os.path.join(folder, fn), encoding="utf-8") as f:
                rows = json.load(f)
        except Exception as e:  # noqa: BLE001
            err(where, "does not parse: %s" % e)
            continue
        if not isinstance(rows, list):
            err(where, "not a JSON array")
            continue
        fields = SCHEMA[base]
        names_ = [n for n, _ in fields]
        for i, r in enumerate(rows):
            if not isinstance(r, dict):
                err(where, "row %d is not an object" % i)
                continue
            if list(r.keys()) != names_:
                missing = [n for n in names_ if n not in r]
                extra = [n for n in r if n not in names_]
                if missing or extra:
                    err(where, "row %d fields: missing %s extra %s" % (i, missing, extra))
            for n, kind in fields:
                if n in r and not kind_ok(r[n], kind):
                    err(where, "row %d field %s is not %s: %r" % (i, n, kind, r[n]))
                if n in r and kind == "text":
                    ok, ch = gb2312_ok(r[n])
                    if not ok:
                        err(where, "row %d field %s has a character outside GB2312: %r" % (i, n, ch))
        tables[base] = rows
    for t in SCHEMA:
        if t not in tables:
            err(os.path.basename(folder), "table %s missing" % t)
    return tables


def seq(rows, field, start=1):
    return [r[field] for r in rows] == list(range(start, start + len(rows)))


def nondecreasing(vals):
    return all(a <= b for a, b in zip(vals, vals[1:]))


def ints(text):
    try:
        return [int(x) for x in text.split(",")]
    except ValueError:
        return None


VIEW_NAMES = {"ui_sign", "ui_task", "ui_sevengoal", "ui_winPhone", "ui_withdraw", "ui_withDrawVideo", "ui_zhanbu",
              "ui_usercenter", "ui_heroupgrade", "ui_research", "ui_technology", "ui_pig", "ui_getFreeEnergy",
              "ui_getFreeGold"}

CONFIG_TYPES = {}
for k in ["NewPlayerEnergy", "EnergyDailyCount", "CreateEnergyTime", "MaxEnergy", "ADCD", "bossMoneyMin",
          "bossMoneyMax", "gameLevelUpMoneyMin", "gameLevelUpMoneyMax", "GuideStopSeconds", "GuideMaxLevel",
          "RewardEnergLevel", "PackageMoneyTimeMin", "PackageMoneyTimeMax", "MaxLevelEnergy", "MergeEnergy",
          "FreeEnergy", "RedBagMoreMin", "RedBagMoreMax", "RedBagLessMin", "RedBagLessMax", "FlyRedPocketDailyCount",
          "FlyRedPocketCD", "FlyRedPocketMoneyMin", "FlyRedPocketMoneyMax", "FreeEnergyCount", "FreeGold",
          "AdGetMoneyLimit", "RouletteCount", "ZhanBuCostGold", "EnergyDailyFLAchieveBtnCD", "MaxLv",
          "DailyMaxCount"] + ["LevelUpExp_%d" % i for i in range(1, 8)]:
    CONFIG_TYPES[k] = "int"
CONFIG_TYPES["LevelRewardMax"] = "long"
for k in ["LevelRewardCoe", "ComInteractionAdPro", "RewardViewInteractionAdPro",
          "RewardViewInteractionAdDelaySeconds", "FeedAdDelaySeconds", "EnergyFSADPro"]:
    CONFIG_TYPES[k] = "float"
CONFIG_TYPES["RouletteAdCountList"] = "text"


def check_tables(mode, t, sprites):
    w = lambda name: "%s/%s" % ("Config" if mode == "normal" else "Config_Audit", name)  # noqa: E731

    def need(cond, table, msg):
        if not cond:
            err(w(table), msg)

    if any(n not in t for n in SCHEMA):
        return
    if mode == "audit":
        for table, rows in t.items():
            if table == "Config":
                continue
            for r in rows:
                for f, kind in SCHEMA[table]:
                    if kind == "text":
                        for word in MONEY_WORDS:
                            need(word not in r[f], table, "money wording %s in %s: %r" % (word, f, r[f]))
    # sprites
    for table, fields in [("Enemy", ["ImageName"]), ("Hero", ["ImageName"]), ("PigLevel", ["pigIcon"]),
                          ("Robot", ["photo"]), ("Roulette", ["icon"]), ("SevenGoal", ["icon"]),
                          ("Sign", ["rewardIcon"]), ("SignOnlineReward", ["rewardIcon"]), ("Task", ["rewardIcon"]),
                          ("Technology", ["IconName"]), ("TheStudySkill", ["IconName"]),
                          ("HeroUpgrade", ["roleSkeleton"])]:
        for r in t[table]:
            for f in fields:
                need(r[f] in sprites, table, "%s %r not in SPRITES.txt" % (f, r[f]))

    a = t["AdCoin"]
    need(seq(a, "id"), "AdCoin", "ids must be 1..n")
    need(a and a[0]["needNum"] == 0, "AdCoin", "row 1 needNum must be 0")
    need(all(x["needNum"] < y["needNum"] for x, y in zip(a, a[1:])), "AdCoin", "needNum must increase")
    need(all(1 <= r["getNumMin"] <= r["getNumMax"] for r in a), "AdCoin", "1 <= getNumMin <= getNumMax")

    b = t["Bonus"]
    need(seq(b, "day") and len(b) >= 1000, "Bonus", "days must be 1..n with n >= 1000")
    need(all(r["dailyEachOneBonus"] >= 0 and r["todayAdIncome"] >= 0 and r["newlyAddBonusPeopleCount"] >= 0
             for r in b), "Bonus", "negative value")
    need(nondecreasing([r["totalAdIncome"] for r in b]), "Bonus", "totalAdIncome must not decrease")

    cfg = {}
    for r in t["Config"]:
        need(r["key"] not in cfg, "Config", "duplicate key %s" % r["key"])
        cfg.setdefault(r["key"], r["value"])
    for k, kind in CONFIG_TYPES.items():
        if k not in cfg:
            err(w("Config"), "missing key %s" % k)
            continue
        v = cfg[k]
        if kind in ("int", "long"):
            need(re.fullmatch(r"-?\d+", v) is not None, "Config", "%s=%r is not an integer" % (k, v))
        elif kind == "float":
            need(re.fullmatch(r"-?\d+(\.\d+)?", v) is not None, "Config", "%s=%r is not a decimal" % (k, v))
    try:
        c = {k: (float(v) if CONFIG_TYPES.get(k) == "float" else int(v)) for k, v in cfg.items()
             if CONFIG_TYPES.get(k) in ("int", "long", "float")}
        for lo, hi, strict in [("bossMoneyMin", "bossMoneyMax", True), ("gameLevelUpMoneyMin", "gameLevelUpMoneyMax", True),
                               ("PackageMoneyTimeMin", "PackageMoneyTimeMax", False),
                               ("RedBagMoreMin", "RedBagMoreMax", False), ("RedBagLessMin", "RedBagLessMax", False),
                               ("FlyRedPocketMoneyMin", "FlyRedPocketMoneyMax", False)]:
            need(c[lo] < c[hi] if strict else c[lo] <= c[hi], "Config", "%s must be below %s" % (lo, hi))
        need(c["CreateEnergyTime"] >= 1 and c["MaxEnergy"] >= 1, "Config", "CreateEnergyTime, MaxEnergy >= 1")
        need(0 <= c["FreeEnergy"] <= 9999, "Config", "FreeEnergy in 0..9999")
        for k in ["ComInteractionAdPro", "RewardViewInteractionAdPro", "EnergyFSADPro"]:
            need(0 <= c[k] <= 1, "Config", "%s in 0..1" % k)
        need(c["MaxLv"] == 72, "Config", "MaxLv must be 72")
        need(ints(cfg["RouletteAdCountList"]) is not None, "Config", "RouletteAdCountList must be integers")
    except (KeyError, ValueError):
        pass

    enemy = {r["type"]: r for r in t["Enemy"]}
    need(len(enemy) == len(t["Enemy"]), "Enemy", "types must be unique")
    hero = t["Hero"]
    top_attack = hero[-1]["Attack"] if hero else 0
    for r in t["Enemy"]:
        need(r["baseHealth"] > 0 and r["moveSpeed"] > 0 and r["healthRadio"] >= 1 and r["isBoss"] in (0, 1),
             "Enemy", "bad values in type %d" % r["type"])
        need(r["baseHealth"] * r["healthRadio"] * top_attack < 9.2e18, "Enemy", "health overflow, type %d" % r["type"])
    need({r["isBoss"] for r in t["Enemy"]} == {0, 1}, "Enemy", "needs normal and boss rows")

    need(seq(hero, "Level") and len(hero) == 72, "Hero", "levels must be 1..72")
    for r in hero:
        lv = r["Level"]
        need(r["ImageName"] == str(lv), "Hero", "ImageName of %d must be %r" % (lv, str(lv)))
        need(r["Name"] != "", "Hero", "empty name at %d" % lv)
        need(r["AttackSpeed"] > 0 and r["BulletSpeed"] > 0, "Hero", "speeds must be positive at %d" % lv)
        need(0 <= r["Critical"] <= 100, "Hero", "Critical at %d" % lv)
        need(r["FireType"] in (0, 1, 2) and r["BulletType"] in (0, 1, 2), "Hero", "Fire/BulletType at %d" % lv)
        for f in ["BuyFSAdRate", "MergeFSAdPro", "MergeRedPocketPro", "LittleRedPocketPro"]:
            need(0 <= r[f] <= 100, "Hero", "%s at %d" % (f, lv))
        need(1 <= r["MergeRedPocketMin"] <= r["MergeRedPocketMax"], "Hero", "MergeRedPocket range at %d" % lv)
        need(1 <= r["MergeFlyRedPocketMin"] <= r["MergeFlyRedPocketMax"], "Hero", "MergeFlyRedPocket range at %d" % lv)
        need(1 <= r["BuyLevelMin"] <= r["BuyLevelMax"] and (r["BuyLevelMax"] < lv if lv >= 4 else r["BuyLevelMax"] <= lv),
             "Hero", "buy range at %d" % lv)
    for x, y in zip(hero, hero[1:]):
        ratio = y["Attack"] / max(1, x["Attack"])
        need(1.15 <= ratio <= 2.05, "Hero", "attack ratio %.3f at %d" % (ratio, y["Level"]))
    for f in ["BuyFSAdRate", "MergeFSAdPro", "MergeRedPocketPro", "LittleRedPocketPro", "MergeRedPocketMin",
              "MergeRedPocketMax", "MergeFlyRedPocketMin", "MergeFlyRedPocketMax", "BuyLevelMin", "BuyLevelMax"]:
        need(nondecreasing([r[f] for r in hero]), "Hero", "%s must not decrease" % f)

    hu = t["HeroUpgrade"]
    need(seq(hu, "id") and hu, "HeroUpgrade", "ids must be 1..n")
    for r in hu:
        need(r["roleSkeleton"] in {h["ImageName"] for h in hero}, "HeroUpgrade", "roleSkeleton %r" % r["roleSkeleton"])
        need(all(r["type%d" % i] for i in range(1, 5)) and r["cost"] >= 1, "HeroUpgrade", "row %d" % r["id"])

    lv_rows = t["Level"]
    ids = [r["id"] for r in lv_rows]
    need(set(ids) == set(range(1, 51)), "Level", "ids must cover exactly 1..50")
    need(all(ids[i] <= ids[i + 1] for i in range(len(ids) - 1)), "Level", "rows of an id must be contiguous, ascending")
    for g in range(1, 51):
        rows = [r for r in lv_rows if r["id"] == g]
        if not rows:
            continue
        bosses = sum(1 for r in rows if enemy.get(r["type"], {}).get("isBoss") == 1)
        need(bosses == (1 if g % 5 == 0 else 0), "Level", "level %d has %d boss rows" % (g, bosses))
        need(all(r["type"] in enemy for r in rows), "Level", "level %d names an unknown enemy type" % g)
        need(all(r["num"] >= 1 for r in rows), "Level", "level %d num < 1" % g)
        need(all(r["level"] == 1 + (g - 1) // 5 for r in rows), "Level", "level %d enemy level" % g)
        need([r["wave"] for r in rows] == list(range(1, len(rows) + 1)), "Level", "level %d waves" % g)
        need(len({r["redPocektPro"] for r in rows}) == 1 and 0 <= rows[0]["redPocektPro"] <= 1, "Level",
             "level %d redPocektPro" % g)

    lu = t["LevelUp"]
    need(seq(lu, "Level"), "LevelUp", "levels must be 1..n")
    need(all(r["LevelUpExp"] >= 1 for r in lu) and nondecreasing([r["LevelUpExp"] for r in lu]), "LevelUp",
         "LevelUpExp must be >= 1 and not decrease")
    want_type = 1 if mode == "normal" else 2
    reward = [r for r in lu if r["LevelUpRewardType"] >= 1]
    need(len(reward) >= 30, "LevelUp", "needs at least 30 reward rows")
    for r in lu:
        if r["LevelUpRewardType"] >= 1:
            need(r["LevelUpRewardType"] == want_type and r["LevelUpRewardCount"] >= 1 and r["LevelUpAddExp"] >= 1,
                 "LevelUp", "reward row %d" % r["Level"])
        else:
            need(r["LevelUpRewardType"] == 0 and r["LevelUpRewardCount"] == 0 and r["LevelUpAddExp"] == 0, "LevelUp",
                 "row %d" % r["Level"])

    o = t["OnlineReward"]
    need(seq(o, "id") and o, "OnlineReward", "ids must be 1..n")
    need(all(x["seconds"] < y["seconds"] for x, y in zip(o, o[1:])) and all(r["seconds"] > 0 for r in o),
         "OnlineReward", "seconds must increase")
    need(all(r["rewardType"] == 1 and r["rewardCount"] >= 1 for r in o), "OnlineReward", "money rows only")

    p = t["PigLevel"]
    need(seq(p, "level") and len(p) >= 2, "PigLevel", "levels must be 1..n, n >= 2")
    need(all(r["needAdCoin"] >= 1 and r["costAdCoin"] >= 1 for r in p), "PigLevel", "needAdCoin, costAdCoin >= 1")

    rs = t["Research"]
    need(seq(rs, "Level") and rs, "Research", "levels must be 1..n")
    for f in ["AtkUpConsume", "CritProbConsime", "CritDmgConsume", "AtkSpeedConsume", "MoveDown", "HPDown"]:
        need(all(r[f] >= 1 for r in rs) and nondecreasing([r[f] for r in rs]), "Research", f)
    need(len(t["ResearchValue"]) == 1 and all(v >= 0 for v in t["ResearchValue"][0].values()), "ResearchValue",
         "exactly one row of non-negative values")

    rb = t["Robot"]
    need(len(rb) >= 100 and len({r["id"] for r in rb}) == len(rb) and all(r["id"] >= 1 and r["nickName"] for r in rb),
         "Robot", "needs >= 100 unique rows with names")

    ro = t["Roulette"]
    need([r["index"] for r in ro] == list(range(8)), "Roulette", "index must be 0..7")
    need(all(r["rewardType"] in (1, 2, 3) and r["count"] >= 1 and r["weight"] >= 0 and r["ad"] in (0, 1) for r in ro),
         "Roulette", "bad row")
    need(sum(r["weight"] for r in ro) > 0, "Roulette", "weights sum to 0")

    sg = t["SevenGoal"]
    pairs = [(r["day"], r["type"]) for r in sg]
    need(len(set(pairs)) == len(pairs), "SevenGoal", "(day, type) must be unique")
    need({r["day"] for r in sg} == set(range(1, 8)), "SevenGoal", "days 1..7 must all have goals")
    need(all(r["type"] in range(1, 6) and "x" in r["desc"] and r["maxProgress"] >= 1 and r["score"] >= 0
             and r["money"] >= 1 for r in sg), "SevenGoal", "bad row")
    sw = t["SevenGoalWithDrawItem"]
    need(len(sw) >= 1 and all(r["maxProgress"] >= 1 and r["amount"] > 0 for r in sw), "SevenGoalWithDrawItem", "bad rows")
    if sw:
        need(sum(r["score"] for r in sg) >= sw[0]["maxProgress"], "SevenGoal", "scores cannot reach the target")

    so = t["SignOnlineReward"]
    need(len(so) >= 4 and all(so[i]["min"] < so[i + 1]["min"] for i in range(3)) and so[0]["min"] > 0,
         "SignOnlineReward", "needs 4 rows with increasing min")
    need(all(r["rewardType"] == 1 and r["rewardCount"] >= 1 for r in so), "SignOnlineReward", "money rows only")
    si = t["Sign"]
    need(len(si) >= 7 and [r["day"] for r in si[:7]] == list(range(1, 8)), "Sign", "needs days 1..7")
    need(all(r["rewardType"] == 1 and r["rewardCount"] >= 1 for r in si), "Sign", "money rows only")

    tk = t["Task"]
    by_id = {}
    for r in tk:
        need(r["taskId"] and r["taskId"] not in by_id, "Task", "taskId %r empty or duplicate" % r["taskId"])
        by_id[r["taskId"]] = r
    sorts = [r["sort"] for r in tk]
    need(len(set(sorts)) == len(sorts), "Task", "sort values must be unique")
    succ = {}
    heads = {}
    for i, r in enumerate(tk):
        need(r["tabType"] in (1, 2, 3) and r["taskType"] in range(1, 11) and r["needCount"] >= 1
             and r["rewardType"] in (1, 2, 3) and r["rewardCount"] >= 1, "Task", "bad row %s" % r["taskId"])
        need(r["window"] == "" or r["window"] in VIEW_NAMES, "Task", "unknown window %r" % r["window"])
        key = (r["tabType"], r["taskType"])
        if r["preTaskId"] == "":
            need(key not in heads, "Task", "two chain heads for tab/type %s" % (key,))
            heads[key] = r["taskId"]
        else:
            pre = by_id.get(r["preTaskId"])
            need(pre is not None and tk.index(pre) < i, "Task", "preTaskId %r of %s" % (r["preTaskId"], r["taskId"]))
            if pre is not None:
                need((pre["tabType"], pre["taskType"]) == key, "Task", "%s chains across tab/type" % r["taskId"])
                need(pre["sort"] < r["sort"], "Task", "%s sort not above its predecessor" % r["taskId"])
                need(pre["needCount"] <= r["needCount"], "Task", "%s needCount below its predecessor" % r["taskId"])
                need(r["preTaskId"] not in succ, "Task", "%s has two successors" % r["preTaskId"])
                succ[r["preTaskId"]] = r["taskId"]
    for r in tk:
        need((r["tabType"], r["taskType"]) in heads, "Task", "no chain head for %s" % r["taskId"])

    te = t["Technology"]
    need(seq(te, "TechID") and te, "Technology", "TechID must be 1..n")
    need(all(r["PerNeedTime"] >= 1 and r["AwardType"] in (0, 1) and r["AwardCount"] >= 1
             and r["LookAdvertising"] in (0, 1) and r["WatchCount"] >= 0 for r in te), "Technology", "bad row")
    ss = t["TheStudySkill"]
    need(seq(ss, "TechID") and len(ss) == 6, "TheStudySkill", "TechID must be 1..6")
    need(all(r["AwardCount"] >= 1 and r["WatchCount"] >= 0 and r["Desc"] for r in ss), "TheStudySkill", "bad row")

    wm = t["WinPhoneMisc"]
    need(len(wm) >= 1, "WinPhoneMisc", "needs a first row")
    if wm:
        m = wm[0]
        dt = re.compile(r"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$")
        need(dt.match(m["startTime"]) and dt.match(m["endTime"]) and m["startTime"] < m["endTime"], "WinPhoneMisc",
             "start/end time")
        chips = ints(m["signPhoneChipStr"]) if m["signPhoneChipStr"] else None
        need(chips is not None and all(c >= 1 for c in chips) and len(chips) <= 7, "WinPhoneMisc", "signPhoneChipStr")
        need(1 <= m["huaWeiChipMax"] <= 99 and 1 <= m["RMBChipMax"] <= 99, "WinPhoneMisc", "chip limits")
        if chips:
            need(m["huaWeiChipMax"] + sum(chips) <= 99, "WinPhoneMisc", "phone chips could reach 100")
        need(1 <= m["addTurnCountStartLevel"] <= 72, "WinPhoneMisc", "addTurnCountStartLevel")
        need(m["openFunction"] == (mode == "normal"), "WinPhoneMisc", "openFunction must be %s" % (mode == "normal"))
    wn = t["WinPhoneNoticeConfig"]
    need(wn and all(r["prob"] >= 1 and "{0}" in r["desc"] and not re.search(r"\{[1-9]", r["desc"]) for r in wn),
         "WinPhoneNoticeConfig", "bad rows")
    wr = t["WinPhoneRobotConfig"]
    need(len(wr) >= 2 and len({r["id"] for r in wr}) == len(wr) and all(r["nickName"] for r in wr),
         "WinPhoneRobotConfig", "needs >= 2 unique named rows")
    wt = t["WinPhoneTurntableRewards"]
    rounds = [r["round"] for r in wt]
    need(nondecreasing(rounds) and rounds and rounds[0] == 1, "WinPhoneTurntableRewards", "rounds must be grouped")
    if rounds:
        for rd in range(1, max(rounds) + 1):
            rows = [r for r in wt if r["round"] == rd]
            need([r["rewardIndex"] for r in rows] == list(range(8)), "WinPhoneTurntableRewards",
                 "round %d needs rewardIndex 0..7" % rd)
            need(any(r["rewardType"] == 3 and r["maxDrawCount"] < 0 for r in rows), "WinPhoneTurntableRewards",
                 "round %d needs an unlimited money prize" % rd)
        need(max(rounds) >= 3, "WinPhoneTurntableRewards", "needs rounds 1..3 at least")
    for r in wt:
        need(r["rewardType"] in (1, 2, 3, 4) and r["count"] >= 1 and r["weight"] >= 0
             and (r["maxDrawCount"] == -1 or r["maxDrawCount"] >= 0), "WinPhoneTurntableRewards", "bad row")
        need(r["weight"] > 0 or r["maxDrawCount"] == 0, "WinPhoneTurntableRewards",
             "weight 0 needs maxDrawCount 0 (round %d index %d)" % (r["round"], r["rewardIndex"]))

    wd = t["WithDraw"]
    need(len({r["id"] for r in wd}) == len(wd), "WithDraw", "ids must be unique")
    max1 = max([r["id"] for r in wd if r["drawType"] == 1] or [0])
    for r in wd:
        tag = "entry %d" % r["id"]
        need(r["id"] != 100 and r["id"] >= 1, "WithDraw", tag + ": id 100 or below 1")
        need(r["drawType"] in (1, 2) and r["flag"] is True and r["amount"] > 0, "WithDraw", tag + ": drawType/flag/amount")
        if r["drawType"] == 2:
            need(r["id"] > max1, "WithDraw", tag + ": drawType 2 ids must follow every drawType 1 id")
        single = r["id"] < 100
        if single:
            need(r["count"] == 1, "WithDraw", tag + ": single-use entries have count 1")
        else:
            need(r["count"] == -1 or r["count"] >= 1, "WithDraw", tag + ": count")
        coins = ints(r["needCoin"])
        need(coins is not None, "WithDraw", tag + ": needCoin not integers")
        if coins is not None:
            if r["count"] == -1:
                need(len(coins) == 1, "WithDraw", tag + ": count -1 needs one needCoin")
            else:
                need(len(coins) == r["count"], "WithDraw", tag + ": needCoin must list count costs")
            if r["drawType"] == 2:
                need(coins[0] == int(round(r["amount"] * 10000)), "WithDraw", tag + ": Yuanbao cost must equal amount")
        if r["limitType"] in ("", "0"):
            need(r["limitCount"] in ("", "0"), "WithDraw", tag + ": limitCount without limitType")
        else:
            gt, gc = r["limitType"].split("*"), r["limitCount"].split("*")
            need(len(gt) == len(gc), "WithDraw", tag + ": group counts differ")
            if r["count"] >= 1:
                need(len(gt) >= r["count"], "WithDraw", tag + ": fewer condition groups than count")
            for a_, c_ in zip(gt, gc):
                ka, kc = ints(a_), ints(c_)
                need(ka is not None and kc is not None and len(ka) == len(kc) and all(k in (1, 2, 3) for k in ka),
                     "WithDraw", tag + ": bad group %r/%r" % (a_, c_))
                if ka and kc and len(ka) == len(kc):
                    for k, v in zip(ka, kc):
                        if k == 2:
                            need(v <= len(lu), "WithDraw", tag + ": level %d beyond LevelUp rows" % v)
    need(sum(1 for r in wd if r["drawType"] == 1) <= 6 and sum(1 for r in wd if r["drawType"] == 2) <= 6, "WithDraw",
         "at most 6 rows per drawType")

    wv = t["WithDrawVideo"]
    need((wv or mode == "audit") and len({r["id"] for r in wv}) == len(wv), "WithDrawVideo",
         "ids must be unique (rows required in normal play)")
    need(all(r["id"] >= 1 and r["amount"] > 0 and 0 < r["randomRatioMin"] <= r["randomRatioMax"] <= 1 and r["number"] >= 1
             for r in wv), "WithDrawVideo", "bad row")

    zb = t["ZhanBu"]
    need(len({r["index"] for r in zb}) == len(zb), "ZhanBu", "index must be unique")
    for r in zb:
        ids_, cnt = ints(r["rewardType"]), ints(r["count"])
        need(ids_ is not None and cnt is not None and len(ids_) == len(cnt) and all(i in (1, 2, 3, 4) for i in ids_)
             and all(c >= 1 for c in cnt) and r["weight"] >= 0 and r["type"] == 1, "ZhanBu", "bad row %d" % r["index"])
    need(sum(r["weight"] for r in zb) > 0, "ZhanBu", "weights sum to 0")


def read_sprites():
    path = os.path.join(HERE, "SPRITES.txt")
    names = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.strip()
            if line and not line.startswith("#"):
                names.add(line)
    return names


def main():
    sprites = read_sprites()
    loaded = {}
    for mode in FOLDERS:
        loaded[mode] = load_tables(mode)
        check_tables(mode, loaded[mode], sprites)
    check_texts()
    if errors:
        for e in errors:
            print("FAIL " + e)
        print("%d problem(s)" % len(errors))
        sys.exit(1)
    print("all tables and texts pass (%d tables per folder)" % len(SCHEMA))


if __name__ == "__main__":
    main()
