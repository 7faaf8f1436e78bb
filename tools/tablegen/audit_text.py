#!/usr/bin/env python3
"""Keeps data/Config/zhhans_audit.txt (review-mode texts) in step with data/Config/zhhans.txt.

The review texts as they stand are the designers' (edited by hand after the first build): every key they hold
keeps its text. A key that zhhans.txt gained is added at the end with a review text made from the normal one
(money wording becomes neutral rewards: red pockets -> diamonds, cash-out -> exchange, the phone event becomes a
shard event, dividends become lucky-tree income; keys whose whole text must change are listed in OVERRIDES);
a key that zhhans.txt lost is removed. A made text that still holds a word of the review word list
(data/Config_Audit/review/money_words.txt) is reported and the run fails: write that text by hand.

    python3 tools/tablegen/audit_text.py           # update zhhans_audit.txt
    python3 tools/tablegen/audit_text.py --check   # change nothing; exit 1 when an update is due
"""
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SRC = os.path.join(ROOT, "data", "Config", "zhhans.txt")
DST = os.path.join(ROOT, "data", "Config", "zhhans_audit.txt")
WORDS_FILE = os.path.join(ROOT, "data", "Config_Audit", "review", "money_words.txt")

OVERRIDES = {
    "money_rule": "{0}",
    "usercenter_rmb": "{0}",
    "redpocket_to_rmb_tex": "{0}",
    "guide_4": "完成引导即可领取奖励，快来试试吧",
    "message_des_money": "恭喜获得钻石",
    "message_des_moneyChip": "恭喜获得星星",
    "message_des_phoneChip": "恭喜获得碎片",
    "more_lz": "已拥有这颗龙珠，额外获得{0}钻石",
    "roulette_message": "消耗钻石即可抽奖，奖品多多",
    "zanbu_desc": "每次占卜消耗钻石，好运就在眼前",
    "zanbu_ZuanSiNotEnough": "钻石不足",
    "zhanbu_cost_des_audit": "每次占卜消耗{0}钻石",
    "win_phone_phone_name": "碎片",
    "win_phone_redpocket_name": "星星",
    "exchange_alltips": "收集更多碎片，敬请期待",
    "win_phone_turntable_title": "英雄达到{0}级后，每升一级可抽奖一次",
    "qrmb_8": "目标积分不足，完成更多目标即可领取",
    "withdraw_success": "领取成功",
    "withdraw_fail": "领取失败，请稍后再试",
    "withdraw_failcode": "暂时无法领取，请稍后再试",
    "BindedWeChat_Fail": "绑定失败，请重试",
    "BindedWeChat_Success": "绑定成功",
    "withdrawvideo_showProgressText": "{0}",
    "withdrawvideo_showtip": "感谢观看，继续加油",
    "pig_fenhong": "昨日单棵幸运树收益：{0}",
    "bouns_fenhong": "单棵收益{0}",
    "bouns_detail_notice3_desc": "每日收益根据前一日的活跃度计算，按幸运树数量平均分配",
    "choose_money": "请选择兑换档位",
    "bouns_get": "种下了幸运树",
    "redRecord_10": "兑换",
    "redRecord_13": "新人兑换",
    "redRecord_14": "看视频兑换",
}

WORDS = [
    ("看视频提现", "看视频领奖"),
    ("提现到微信", "兑换奖励"),
    ("提现", "兑换"),
    ("红包碎片", "星星"),
    ("手机碎片", "碎片"),
    ("抽手机活动", "碎片活动"),
    ("抽手机", "碎片活动"),
    ("红包余额", "钻石余额"),
    ("红包", "钻石"),
    ("分红币", "幸运币"),
    ("摇钱树", "幸运树"),
    ("分红", "收益"),
    ("微信", ""),
    ("元", ""),
]


def convert(key, value):
    if key in OVERRIDES:
        return OVERRIDES[key]
    for a, b in WORDS:
        value = value.replace(a, b)
    return value


def key_of(line):
    """The key of a key=value line as the game reads it, or None."""
    line = line.lstrip("".join(chr(c) for c in range(0x20)))
    if not line or line.startswith("//") or "=" not in line:
        return None
    key, value = line.split("=", 1)
    return key.strip() if key.strip() and value.strip() else None


def money_words():
    if not os.path.exists(WORDS_FILE):
        return []
    with open(WORDS_FILE, encoding="utf-8") as f:
        return [w.strip() for w in f if w.strip() and not w.strip().startswith("//") and not w.strip().startswith("#")]


def main():
    check = "--check" in sys.argv[1:]
    with open(SRC, encoding="utf-8") as f:
        normal = f.read().split("\n")
    with open(DST, encoding="utf-8") as f:
        current = f.read()
    review = current.split("\n")
    normal_keys = {}
    for line in normal:
        k = key_of(line)
        if k is not None:
            normal_keys.setdefault(k, line.split("=", 1)[1].strip())
    out = [line for line in review if key_of(line) is None or key_of(line) in normal_keys]
    have = {key_of(line) for line in out if key_of(line) is not None}
    added = [k for k in normal_keys if k not in have]
    words = money_words()
    bad = []
    if added:
        while out and out[-1] == "":
            out.pop()
        out.append("// ---- 新增（由 audit_text.py 生成，请核对）")
        for k in added:
            value = convert(k, normal_keys[k])
            bad += ["%s: %s" % (k, w) for w in words if w in value]
            out.append(k + "=" + value)
        out.append("")
    result = "\n".join(out)
    removed = len(review) - len([line for line in review if key_of(line) is None or key_of(line) in normal_keys])
    for b in bad:
        print("review text still holds a money word, write it by hand: " + b)
    if check:
        if result != current:
            print("zhhans_audit.txt is not in step with zhhans.txt: %d key(s) to add, %d to remove" % (len(added), removed))
            return 1
        print("audit text in step")
        return 1 if bad else 0
    if result != current:
        with open(DST, "w", encoding="utf-8", newline="\n") as f:
            f.write(result)
    print("audit text written: %d key(s) added, %d removed" % (len(added), removed))
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
